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

    // The network side is static (no SDK object to sit beside), so these are its own events: rewarded buttons
    // hear their results even in a scene that has not created the service yet.
    public static event Action<AdFormat, AdNetworkResult>? AdRequestResult
    {
        add => QorAdRewarded.AdRequestResult += value;
        remove => QorAdRewarded.AdRequestResult -= value;
    }

    public static event Action<AdFormat>? AdStarted
    {
        add => QorAdRewarded.AdStarted += value;
        remove => QorAdRewarded.AdStarted -= value;
    }

    public static event Action<AdFormat, AdUserResult>? AdFinished
    {
        add => QorAdRewarded.AdFinished += value;
        remove => QorAdRewarded.AdFinished -= value;
    }

    public static event Action<string, AdUserResult>? RewardedVideoFinished
    {
        add => QorAdRewarded.RewardedVideoFinished += value;
        remove => QorAdRewarded.RewardedVideoFinished -= value;
    }

    /// <summary>
    /// Where rewarded videos come from, for this engine run (a reset puts back the default, which has none).
    /// Tests, and later the ad network, install their own here.
    /// </summary>
    public static IRewardedVideoNetwork RewardedSource
    {
        get => QorAdRewarded.Network;
        set => QorAdRewarded.Network = value ?? throw new ArgumentNullException(nameof(value), "a rewarded source is required; install the default by resetting the engine");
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
