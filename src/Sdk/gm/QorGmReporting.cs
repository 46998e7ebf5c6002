using QorvexAd;
using QorvexUtils;

namespace QorvexGM;

/// <summary>
/// The event reporter of the backend client (attribution, push, A/B-test and advertiser-id reports). It sends
/// nothing yet: no report is queued or claimed as sent until the reporting calls are built.
/// </summary>
public sealed class QorGmReporting
{
    public QorLog Log { get; } = new("QorGmReporting", DebugLevels.Debug);

    /// <summary>Counts one shown ad of <paramref name="adFormat"/>; the hand-off to session reporting, which keeps nothing yet.</summary>
    public void SaveAdWatched(AdFormat adFormat) => Log.Debug("Ad watched: " + adFormat, nameof(SaveAdWatched));

    /// <summary>Adds one impression record; the hand-off to session reporting, which keeps nothing yet.</summary>
    public void SaveAdWatched(ImpressionData impressionData) => Log.Debug("Impression: " + impressionData, nameof(SaveAdWatched));
}
