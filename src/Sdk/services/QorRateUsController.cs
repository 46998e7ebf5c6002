/*
 * Counts requests for a store rating in PlayerPrefs and starts the review flow when the remote
 * cadence lets one through. A request that passes goes to a connection probe, whose callback
 * starts one coroutine to fetch the review information and, if that succeeds, a second one to
 * launch the flow with it. _reviewInfo carries the information between the two coroutines. The
 * counter and the first-ask flag are written before the probe, so a failed probe does not restore
 * them.
 */
using System.Collections;
using Platform;
using Platform.Storage;
using QorvexGM;
using QorvexUtils;

namespace QorvexAnalytics;

/// <summary>
/// Decides at every game-over whether to ask the player for a store rating, on a remote cadence counted across
/// sessions, and runs the store's review flow (through the installed <see cref="IStoreReviewClient"/>) when the
/// connection probe answers in time.
/// </summary>
public static class QorRateUsController
{
    public const string TotalTryCountKey = "rateUsTotalTryCount";
    public const string InGameInitialShownKey = "rateUsInGameInitialShown";
    public const string RateUsShownKey = "qorvexRateUsShown";

    private static readonly QorLog _log = new("QorRateUsController", DebugLevels.Debug);
    private static readonly EngineValue<IStoreReviewClient?> _reviewClient = new(initial: null);
    private static readonly EngineValue<StoreReviewInfo?> _reviewInfo = new(initial: null);
    private static readonly Action<bool> _onPinged = OnPinged;
    private static readonly Action<bool> _onRequestInfoFinished = OnRequestInfoFinished;
    /// <summary>
    /// Null until Initialize; the request methods call that first, which is what makes their
    /// `_cadence!` hold.
    /// </summary>
    private static Cadence? _cadence;

    // The remote switches follow the provider of one engine run; the next run makes its own.
    static QorRateUsController() => EngineScope.OnReset(() =>
    {
        _cadence?.Dispose();
        _cadence = null;
    });

    /// <summary>
    /// Set as soon as the probe succeeds and before the store is asked, so true means a review was
    /// started, not that a dialog appeared or a rating was given.
    /// </summary>
    public static bool RateUsShown
    {
        get => PlayerPrefs.GetInt(RateUsShownKey, 0) == 1;
        set => PlayerPrefs.SetInt(RateUsShownKey, value ? 1 : 0);
    }

    /// <summary>
    /// Selects the rule in ShowRateUs: the initial threshold while false, the repeating interval
    /// once true.
    /// </summary>
    public static bool RateUsInitialShown
    {
        get => PlayerPrefs.GetInt(InGameInitialShownKey, 0) == 1;
        set => PlayerPrefs.SetInt(InGameInitialShownKey, value ? 1 : 0);
    }

    public static int RateUsTotalTryCount
    {
        get => PlayerPrefs.GetInt(TotalTryCountKey, 0);
        set => PlayerPrefs.SetInt(TotalTryCountKey, value);
    }

    /// <summary>Creates the remote switches for this run; later calls do nothing.</summary>
    public static void Initialize() => _cadence ??= new Cadence();

    /// <summary>Installs the store's review flow; without one every request ends in a logged error.</summary>
    public static void UseReviewClient(IStoreReviewClient? client) => _reviewClient.Value = client;

    /// <summary>The counted request of a game-over.</summary>
    public static void ShowRateUs()
    {
        Initialize();
        var cadence = _cadence!;
        // The batch covers only the counter and flag writes: the using block also closes on the
        // early returns, and it closes before the probe starts.
        using (PlayerPrefs.Batch())
        {
            // Counted before the checks, so game-overs also add up while the backend is not ready
            // or rate-us is switched off.
            var count = RateUsTotalTryCount + 1;
            RateUsTotalTryCount = count;
            if (!QorGm.IsInitialized || !cadence.Enabled)
            {
                return;
            }

            if (RateUsInitialShown)
            {
                // The count is not reset on this path: with an interval of 3, requests pass at 3,
                // 6, 9 and so on.
                if (!Passes(count, cadence.Interval))
                {
                    return;
                }
            }
            else
            {
                // The count must be a multiple of the threshold, not merely reach it: with a
                // threshold of 5 and rate-us enabled only after count 7, the first ask comes at
                // 10.
                if (!Passes(count, cadence.InitialThreshold))
                {
                    return;
                }

                // Restarts the count so that the interval is measured from the first ask; with an
                // interval of 3 the next one is due three game-overs later.
                RateUsTotalTryCount = 0;
                RateUsInitialShown = true;
            }
        }

        PingAndInitiate();
    }

    /// <summary>A request that ignores the cadence (still only with the backend initialized and rate-us enabled).</summary>
    public static void ShowRateUsWithoutIntervals()
    {
        Initialize();
        var enabled = _cadence!.Enabled;
        _log.Debug("Showing rate us without depending on intervals");
        _log.Debug("Rate us enabled: " + (enabled ? "True" : "False"));
        if (!QorGm.IsInitialized || !enabled)
        {
            return;
        }

        _log.Debug("QorGM initialized and Rate us enabled.");
        // A forced first ask uses up the initial one just as the cadence would; after that, the
        // count is left as it is, so forced requests do not shift the regular rhythm.
        if (RateUsInitialShown)
        {
            _log.Debug("First rate us is already shown.");
        }
        else
        {
            _log.Debug("Showing rate us for the first time.");
            using (PlayerPrefs.Batch())
            {
                RateUsTotalTryCount = 0;
                RateUsInitialShown = true;
            }
        }

        PingAndInitiate();
    }

    /// <summary>-1 passes every time, 0 never, any other n when the count is a multiple of it.</summary>
    internal static bool Passes(int count, int every) => every switch
    {
        -1 => true,
        0 => false,
        _ => count % every == 0,
    };

    private static void PingAndInitiate()
    {
        _log.Debug("Executing ping and initiate rate us.");
        InternetConnectionController.PingGoogle(_onPinged);
    }

    private static void OnPinged(bool reachable)
    {
        if (!reachable)
        {
            _log.Error("Ping not successful");
            return;
        }

        Initiate();
    }

    private static void Initiate()
    {
        _log.Debug("Inititating rate us.");
        RateUsShown = true;
        _log.Debug("Initiate Rate Us Android");
        CoroutineController.StartCoroutine(RequestReviewInfo(), onFinished: _onRequestInfoFinished);
    }

    private static IEnumerator RequestReviewInfo()
    {
        const string Operation = "RequestReviewInfo";
        _log.Debug("Start", Operation);
        // Without a client this yields a request that is already complete, so the routine does not
        // wait and takes the same error path as a failure from the store.
        var request = _reviewClient.Value?.RequestReviewFlow() ?? StoreReviewRequest.Failed(StoreReviewError.NoReviewClient);
        yield return request;
        if (request.Error != StoreReviewError.NoError)
        {
            _log.Error("Request Review Info Error: " + request.Error, Operation);
            yield return null;
        }

        // Also reached after an error, where Result is null; that overwrites information left from
        // an earlier request and keeps OnRequestInfoFinished from launching.
        _reviewInfo.Value = request.Result;
        _log.Debug("Finished", Operation);
    }

    private static void OnRequestInfoFinished(bool stopped)
    {
        var info = _reviewInfo.Value;
        _log.Debug("Request Info Finished. Is PlayReviewInfo null ? " + (info is null ? "True" : "False"));
        // Both tests are needed: a stopped routine may not have reached its assignment, so
        // _reviewInfo could still hold an older value.
        if (!stopped && info is not null)
        {
            CoroutineController.StartCoroutine(LaunchReviewFlow());
        }
    }

    private static IEnumerator LaunchReviewFlow()
    {
        const string Operation = "LaunchReviewFlow";
        _log.Debug("Start", Operation);
        var info = _reviewInfo.Value;
        if (info is null)
        {
            _log.Error("Play Review Info is NULL!", Operation);
            yield break;
        }

        var flow = _reviewClient.Value?.LaunchReviewFlow(info) ?? StoreReviewRequest.Failed(StoreReviewError.NoReviewClient);
        yield return flow;
        // Cleared whether or not the launch failed, so one piece of review information serves one
        // launch.
        _reviewInfo.Value = null;
        if (flow.Error != StoreReviewError.NoError)
        {
            _log.Error("Launch Review Flow Error: " + flow.Error, Operation);
        }

        _log.Debug("Finished", Operation);
    }

    /// <summary>The three remote switches of the cadence.</summary>
    private sealed class Cadence : IDisposable
    {
        private readonly RemoteInt _interval = new(QorRemoteKeys.RateUsInterval);
        private readonly RemoteBool _enabled = new(QorRemoteKeys.RateUsEnabled);
        private readonly RemoteInt _initialThreshold = new(QorRemoteKeys.RateUsInitialThreshold);

        /// <summary>
        /// The three properties convert the remote switch on each read instead of keeping a copy
        /// made at construction.
        /// </summary>
        public int Interval => _interval;

        public bool Enabled => _enabled;

        public int InitialThreshold => _initialThreshold;

        public void Dispose()
        {
            _interval.Dispose();
            _enabled.Dispose();
            _initialThreshold.Dispose();
        }
    }
}
