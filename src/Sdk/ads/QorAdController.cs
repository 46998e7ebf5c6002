using Platform;
using QorvexUtils;

namespace QorvexAd;

/// <summary>
/// The game-facing ad service: interstitial pacing, the banner, and the rewarded videos, whose events it re-raises
/// from the network side (<see cref="QorAdRewarded"/>) so screens never talk to the network. No ad network is
/// connected yet: interstitial requests fail and every rewarded request ends as not available.
/// </summary>
public class QorAdController : SingletonBehaviour<QorAdController>
{
    private static readonly QorLog _log = new("QorAdController", DebugLevels.Debug);

    static QorAdController()
    {
        // The network side is static (no SDK object to sit beside), so the events are forwarded once for the process:
        // rewarded buttons hear their results even in a scene that has not created the service yet.
        QorAdRewarded.AdRequestResult += (format, result) => _adRequestResult.Raise(format, result);
        QorAdRewarded.AdStarted += format => _adStarted.Raise(format);
        QorAdRewarded.AdFinished += (format, result) => _adFinished.Raise(format, result);
        QorAdRewarded.RewardedVideoFinished += (reason, result) => _rewardedVideoFinished.Raise(reason, result);
    }

    private static readonly EngineEvent<AdFormat, AdNetworkResult> _adRequestResult = new();
    private static readonly EngineEvent<AdFormat> _adStarted = new();
    private static readonly EngineEvent<AdFormat, AdUserResult> _adFinished = new();
    private static readonly EngineEvent<string, AdUserResult> _rewardedVideoFinished = new();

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

    /// <summary>Whether the network holds a rewarded video that can show at once.</summary>
    public static bool IsRewardedVideoReady => QorAdRewarded.Network.IsReady;

    /// <summary>The last answer of <see cref="StartInterstitial"/>.</summary>
    public string LastStartInterstitialResult { get; private set; } = string.Empty;

    /// <summary>Shows a rewarded video for <paramref name="reason"/>; the outcome arrives as <see cref="AdFinished"/> and <see cref="RewardedVideoFinished"/>.</summary>
    public static void StartRewarded(string reason)
    {
        _log.Info("Starting rewarded video with reason: " + reason, "StartAd");
        QorAdRewarded.Network.Show(reason);
    }

    /// <summary>Asks for an interstitial; answers one of the <see cref="StartInterstitialResult"/> texts.</summary>
    public string StartInterstitial()
    {
        _log.Error("Interstitial is NOT available yet!", nameof(StartInterstitial));
        LastStartInterstitialResult = StartInterstitialResult.AdFailed;
        return LastStartInterstitialResult;
    }

    public void StartBanner()
    {
        _log.Debug("Starting Banner");
    }

    protected override void OnAwake()
    {
        DontDestroyOnLoad(gameObject);
    }
}
