/*
 * Holds the tracking-authorization state and passes requests on to whoever listens, with a status
 * fixed at NotNecessary. TryToInitiateAuthorization stores the caller's callback and runs it
 * before returning. TriggerRequestAuthorization either raises the custom-UI event or goes straight
 * to RequestAuthorization, depending on a remote switch. The requested flag, try count and
 * first-shown flag persist in PlayerPrefs, while the callback is held only in memory.
 */
using Platform;
using Platform.Storage;
using QorvexUtils;

namespace QorvexGM;

/// <summary>
/// Tracking authorization. Only iOS asks the user; on this platform none is ever needed, so the status stays
/// <see cref="IDFAAuthorizationStatus.NotNecessary"/>, callbacks run at once and the native prompt never shows.
/// </summary>
public static class QorGmIDFAController
{
    public const string IDFAAuthorizationRequestedKey = "idfaAuthorizationRequested";
    public const string IDFAAuthorizationTotalTryCountKey = "idfaAuthorizationTotalTryCount";
    public const string IDFAAuthorizationInGameInitialShownKey = "idfaAuthorizationInGameInitialShown";

    private static readonly EngineEvent<IDFAAuthorizationStatus> _authorizationStatusChanged = new();
    private static readonly EngineEvent<bool, bool> _customUiAuthorizationInitiated = new();
    private static readonly EngineEvent<bool, bool, int> _nativeUiAuthorizationInitiated = new();
    /// <summary>
    /// A single slot: a new TryToInitiateAuthorization replaces a callback that has not run yet,
    /// and passing null empties the slot.
    /// </summary>
    private static readonly EngineValue<Action?> _callback = new(initial: null);
    private static readonly QorLog _log = new("QorGmIDFAController", DebugLevels.Debug);
    /// <summary>
    /// The four switches stay null until Initialize; methods that read them call it first.
    /// </summary>
    private static RemoteInt? _authorizationInterval;
    private static RemoteInt? _authorizationInitialThreshold;
    private static RemoteBool? _authorizationEnabled;
    private static RemoteBool? _authorizationWithCustomUi;

    public static event Action<IDFAAuthorizationStatus>? AuthorizationStatusChanged
    {
        add => _authorizationStatusChanged.Add(value);
        remove => _authorizationStatusChanged.Remove(value);
    }

    public static event Action<bool, bool>? IDFACustomUiAuthorizationInitiated
    {
        add => _customUiAuthorizationInitiated.Add(value);
        remove => _customUiAuthorizationInitiated.Remove(value);
    }

    public static event Action<bool, bool, int>? IDFANativeUiAuthorizationInitiated
    {
        add => _nativeUiAuthorizationInitiated.Add(value);
        remove => _nativeUiAuthorizationInitiated.Remove(value);
    }

    public static IDFAAuthorizationStatus IDFAAuthorizationStatus => IDFAAuthorizationStatus.NotNecessary;

    /// <summary>
    /// Stored as 1 or 0, and only 1 reads as true. Once set, it makes each later
    /// RequestAuthorization return early.
    /// </summary>
    public static bool IDFAAuthorizationRequested
    {
        get => PlayerPrefs.GetInt(IDFAAuthorizationRequestedKey) == 1;
        set => PlayerPrefs.SetInt(IDFAAuthorizationRequestedKey, value ? 1 : 0);
    }

    public static int IDFAAuthorizationTotalTryCount
    {
        get => PlayerPrefs.GetInt(IDFAAuthorizationTotalTryCountKey);
        set => PlayerPrefs.SetInt(IDFAAuthorizationTotalTryCountKey, value);
    }

    public static bool IDFAAuthorizationInGameInitialShown
    {
        get => PlayerPrefs.GetInt(IDFAAuthorizationInGameInitialShownKey) == 1;
        set => PlayerPrefs.SetInt(IDFAAuthorizationInGameInitialShownKey, value ? 1 : 0);
    }

    /// <summary>Creates the remote switches (once per process: they follow the one provider).</summary>
    public static void Initialize()
    {
        // `??=` keeps a switch that already exists, so repeated calls create no second one.
        _authorizationInterval ??= new RemoteInt(QorRemoteKeys.IdfaAuthorizationInterval);
        _authorizationInitialThreshold ??= new RemoteInt(QorRemoteKeys.IdfaAuthorizationInitialThreshold);
        _authorizationEnabled ??= new RemoteBool(QorRemoteKeys.IdfaAuthorizationEnabled);
        _authorizationWithCustomUi ??= new RemoteBool(QorRemoteKeys.IdfaAuthorizationWithCustomUi);
    }

    public static bool IsAuthorizationNeeded()
    {
        _log.Debug("Request Authorization is ONLY avaliable in iOS");
        return false;
    }

    /// <summary>Keeps <paramref name="callback"/>, finds no authorization needed and runs it at once.</summary>
    public static void TryToInitiateAuthorization(bool overrideInterval, bool atStart, Action? callback = null)
    {
        _callback.Value = callback;
        // The answer is not used; the call only leaves its debug line, and the callback runs in
        // either case.
        IsAuthorizationNeeded();
        ExecuteCallback();
    }

    public static void TriggerRequestAuthorization(bool atStart, bool isInitial)
    {
        Initialize();
        // The leading `!` negates the switch, converted to bool, while the trailing one only tells
        // the compiler that it is not null after Initialize.
        if (!_authorizationWithCustomUi!)
        {
            RequestAuthorization(false, false);
            return;
        }

        // Only announces the request: showing the overlay is up to the subscribers, and the
        // requested flag stays unset until RequestAuthorization is called.
        _customUiAuthorizationInitiated.Raise(atStart, isInitial);
    }

    public static void RequestAuthorization(bool atStart, bool isInitial)
    {
        Initialize();
        // Passes at most once while the stored flag remains: the first enabled call sets it, and a
        // call made while the switch is off leaves it unset, so a later one can still pass.
        if (!_authorizationEnabled! || IDFAAuthorizationRequested)
        {
            return;
        }

        IDFAAuthorizationRequested = true;
        IsAuthorizationNeeded();
    }

    public static void ExecuteCallback()
    {
        var callback = _callback.Value;
        // Emptied before the call, so the callback runs once and may itself store a new one;
        // clearing afterwards would wipe that out.
        _callback.Value = null;
        callback?.Invoke();
    }
}
