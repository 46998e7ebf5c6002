using Platform;
using QorvexUtils;

namespace QorvexAd;

/// <summary>
/// The network side of rewarded videos, which <see cref="QorAdController"/> forwards to the game. No mediation
/// network is connected yet, so the default network answers every request as not available on the next frame;
/// a test (or, later, the mediation wrapper) installs another <see cref="Network"/>.
/// </summary>
public static class QorAdRewarded
{
    private static readonly QorLog _log = new("QorAdController", DebugLevels.Debug);

    static QorAdRewarded()
    {
        Runner.Register(new EngineReset());
    }

    public static event Action<AdFormat, AdNetworkResult>? AdRequestResult;

    public static event Action<AdFormat>? AdStarted;

    public static event Action<AdFormat, AdUserResult>? AdFinished;

    public static event Action<string, AdUserResult>? RewardedVideoFinished;

    /// <summary>The source of rewarded videos; never null.</summary>
    public static IRewardedVideoNetwork Network { get; set; } = new NoRewardedVideoNetwork();

    public static void ReportRequestResult(AdNetworkResult result) => AdRequestResult?.Invoke(AdFormat.RewardedVideo, result);

    public static void ReportStarted() => AdStarted?.Invoke(AdFormat.RewardedVideo);

    /// <summary>Ends a rewarded video: <see cref="AdFinished"/>, then <see cref="RewardedVideoFinished"/>.</summary>
    public static void ReportFinished(string reason, AdUserResult result)
    {
        AdFinished?.Invoke(AdFormat.RewardedVideo, result);
        RewardedVideoFinished?.Invoke(reason, result);
    }

    private sealed class EngineReset : IRunnerSystem
    {
        public void Reset() => Network = new NoRewardedVideoNetwork();
    }

    /// <summary>No network: nothing is ever ready, and each request ends as not available one frame later.</summary>
    private sealed class NoRewardedVideoNetwork : IRewardedVideoNetwork
    {
        public bool IsReady => false;

        public void Show(string reason)
        {
            _log.Warning("Rewarded Video is NOT available!", "StartAd");
            CoroutineController.DoAfterFixedUpdate(() => ReportFinished(reason, AdUserResult.NotAvailable));
        }
    }
}
