using QorvexUtils;

namespace QorvexAd;

/// <summary>
/// The game-facing ad service. No ad network is connected yet: interstitial requests fail and the banner
/// request is only logged.
/// </summary>
public sealed class QorAdController : SingletonBehaviour<QorAdController>
{
    private readonly QorLog _log = new("QorAdController", DebugLevels.Debug);

    /// <summary>The last answer of <see cref="StartInterstitial"/>.</summary>
    public string LastStartInterstitialResult { get; private set; } = string.Empty;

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
