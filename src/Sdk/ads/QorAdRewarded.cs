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
    private static readonly EngineEvent<AdFormat, AdNetworkResult> _adRequestResult = new();
    private static readonly EngineEvent<AdFormat> _adStarted = new();
    private static readonly EngineEvent<AdFormat, AdUserResult> _adFinished = new();
    private static readonly EngineEvent<string, AdUserResult> _rewardedVideoFinished = new();
    private static readonly EngineValue<IRewardedVideoNetwork> _network = new(static () => new NoRewardedVideoNetwork());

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

    public static void ReportRequestResult(AdNetworkResult result) => _adRequestResult.Raise(AdFormat.RewardedVideo, result);

    public static void ReportStarted() => _adStarted.Raise(AdFormat.RewardedVideo);

    /// <summary>Ends a rewarded video: <see cref="AdFinished"/>, then <see cref="RewardedVideoFinished"/>.</summary>
    public static void ReportFinished(string reason, AdUserResult result)
    {
        _adFinished.Raise(AdFormat.RewardedVideo, result);
        _rewardedVideoFinished.Raise(reason, result);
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
