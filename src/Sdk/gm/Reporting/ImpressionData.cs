namespace QorvexGM;

/// <summary>Ad impressions of one network and ad unit; the one-letter names are the JSON names.</summary>
public sealed class ImpressionData
{
    /// <summary>Ad group type; not filled by this program.</summary>
    public string? g;

    /// <summary>Ad network, "NaN" for counted impressions without network data.</summary>
    public string? n;

    /// <summary>Ad unit: "banner", "interstitial" or "rewarded_video".</summary>
    public string? f;

    /// <summary>Number of impressions.</summary>
    public int c;

    /// <summary>Summed revenue in the unit the ad wrapper supplies.</summary>
    public double r;

    public ImpressionData()
    {
    }

    public ImpressionData(string? adGroupType, string? adNetwork, string? adUnitFormat, int watchCount, double adRevenue)
    {
        g = adGroupType;
        n = adNetwork;
        f = adUnitFormat;
        c = watchCount;
        r = adRevenue;
    }

    public string? AdGroupType => g;

    public string? AdNetwork => n;

    public string? AdUnitFormat => f;

    public int WatchCount => c;

    public double AdRevenue => r;
}
