using Platform;
using QorvexUtils;

namespace QorvexAd;

/// <summary>
/// The source of rewarded videos behind <see cref="QorAdController"/>, and the rewarded events the controller
/// publishes. By default the source is the mediation wrapper <see cref="QorAd"/> of the scene (without one, every
/// request ends as not available on the next step); a test installs another <see cref="Network"/>, which reports
/// back through the Report methods.
/// </summary>
public static class QorAdRewarded
{
    private static readonly QorLog _log = new("QorAdController", DebugLevels.Debug);
    private static readonly EngineEvent<AdFormat, AdNetworkResult> _adRequestResult = new();
    private static readonly EngineEvent<AdFormat> _adStarted = new();
    private static readonly EngineEvent<AdFormat, AdUserResult> _adFinished = new();
    private static readonly EngineEvent<string, AdUserResult> _rewardedVideoFinished = new();
    private static readonly EngineValue<IRewardedVideoNetwork> _network = new(static () => new WrapperNetwork());

    public static event Action<AdFormat, AdNetworkResult>? AdRequestResult
    {
        add => _adRequestResult.Add(value);
        remove => _adRequestResult.Remove(value);
    }

    public static event Action<AdFormat>? AdStarted
    {
        add => _adStarted.Add(value);
        remove => _adStarted.Remove(value);
    }

    public static event Action<AdFormat, AdUserResult>? AdFinished
    {
        add => _adFinished.Add(value);
        remove => _adFinished.Remove(value);
    }

    public static event Action<string, AdUserResult>? RewardedVideoFinished
    {
        add => _rewardedVideoFinished.Add(value);
        remove => _rewardedVideoFinished.Remove(value);
    }

    /// <summary>The source of rewarded videos; never null.</summary>
    public static IRewardedVideoNetwork Network
    {
        get => _network.Value;
        set => _network.Value = value;
    }

    /// <summary>Whether the installed source is the scene's wrapper (not one a test put in).</summary>
    public static bool IsWrapperNetwork => _network.Value is WrapperNetwork;

    public static void ReportRequestResult(AdNetworkResult result) => _adRequestResult.Raise(AdFormat.RewardedVideo, result);

    public static void ReportStarted() => _adStarted.Raise(AdFormat.RewardedVideo);

    /// <summary>Ends a rewarded video: <see cref="AdFinished"/>, then <see cref="RewardedVideoFinished"/>.</summary>
    public static void ReportFinished(string reason, AdUserResult result)
    {
        _adFinished.Raise(AdFormat.RewardedVideo, result);
        _rewardedVideoFinished.Raise(reason, result);
    }

    internal static void RaiseRequestResult(AdFormat format, AdNetworkResult result) => _adRequestResult.Raise(format, result);

    internal static void RaiseStarted(AdFormat format) => _adStarted.Raise(format);

    internal static void RaiseFinished(AdFormat format, AdUserResult result) => _adFinished.Raise(format, result);

    internal static void RaiseRewardedVideoFinished(string reason, AdUserResult result) => _rewardedVideoFinished.Raise(reason, result);

    /// <summary>The scene's mediation wrapper; without one nothing is ever ready and each request ends as not available one step later.</summary>
    private sealed class WrapperNetwork : IRewardedVideoNetwork
    {
        public bool IsReady => QorAdController.Instance?.Wrapper is { } wrapper && wrapper.IsRewardedVideoReady();

        public void Show(string reason)
        {
            if (QorAdController.Instance?.Wrapper is { } wrapper)
            {
                wrapper.StartRewardedVideo(reason);
                return;
            }

            _log.Warning("Rewarded Video is NOT available!", "StartAd");
            CoroutineController.DoAfterFixedUpdate(() => ReportFinished(reason, AdUserResult.NotAvailable));
        }
    }
}
