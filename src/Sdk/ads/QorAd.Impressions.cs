/*
 * Turns the revenue report the network sends for an impression into two outputs: a static event
 * for listeners, and ad-watched records for the backend. OnImpression is hooked to the network
 * during start-up and does all the work, raising the event first and then checking the fields the
 * backend record needs.
 */
using Platform;
using QorvexGM;

namespace QorvexAd;

public sealed partial class QorAd
{
    public const string Currency = "USD";

    private static readonly EngineEvent<QorImpressionData> _impressionTracked = new();

    /// <summary>Every impression as the network reported it (revenue in US dollars, unscaled).</summary>
    public static event Action<QorImpressionData>? ImpressionTracked
    {
        add => _impressionTracked.Add(value);
        remove => _impressionTracked.Remove(value);
    }

    /// <summary>
    /// Missing revenue counts as 0. The event goes out before the checks, so listeners also receive
    /// impressions with an empty unit or network.
    /// </summary>
    private void OnImpression(SimulatedImpression impression)
    {
        double revenue = 0;
        if (impression.Revenue is { } value)
        {
            _log.Debug("Setting Revenue!");
            revenue = value;
        }

        _impressionTracked.Raise(new QorImpressionData(impression.AdUnit, impression.AdNetwork, revenue, Currency, impression.InstanceName));
        _log.Debug("Impression Data: " + impression);
        if (string.IsNullOrEmpty(impression.AdUnit))
        {
            _log.Error("AdUnit is NULL or EMPTY!", nameof(OnImpression));
            return;
        }

        // Banners are counted here; interstitials and rewarded videos are counted when they open.
        if (impression.AdUnit == SimulatedMediation.BannerUnit)
        {
            QorGm.Reporting.SaveAdWatched(AdFormat.Banner);
        }

        if (string.IsNullOrEmpty(impression.AdNetwork))
        {
            _log.Error("AdNetwork is NULL or EMPTY!", nameof(OnImpression));
            return;
        }

        // An instance name containing "bidding" in any case adds a suffix to the network name.
        var network = impression.InstanceName.Contains("bidding", StringComparison.OrdinalIgnoreCase)
            ? impression.AdNetwork + "advancedbidding"
            : impression.AdNetwork;
        QorGm.Reporting.SaveAdWatched(new ImpressionData(null, network, impression.AdUnit, 1, revenue * 10000));
    }
}
