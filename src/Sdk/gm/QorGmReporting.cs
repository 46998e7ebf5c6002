using QorvexUtils;

namespace QorvexGM;

/// <summary>
/// The event reporter of the backend client (attribution, push, A/B-test and advertiser-id reports). It sends
/// nothing yet: no report is queued or claimed as sent until the reporting calls are built.
/// </summary>
public sealed class QorGmReporting
{
    public QorLog Log { get; } = new("QorGmReporting", DebugLevels.Debug);
}
