namespace QorvexAd;

/// <summary>
/// Where rewarded videos come from (the mediation wrapper unless a test installs another). A source reports back
/// through <see cref="QorAdRewarded"/>'s Report methods, on the main thread, some time after <see cref="Show"/>.
/// </summary>
public interface IRewardedVideoNetwork
{
    /// <summary>Whether a video is loaded and can show at once.</summary>
    bool IsReady { get; }

    void Show(string reason);
}
