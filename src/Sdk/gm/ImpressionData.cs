namespace QorvexGM;

/// <summary>One impression record of session reporting: ad group type, network, ad unit, count and revenue (US dollars × 10000).</summary>
public sealed record ImpressionData(string? AdGroupType, string AdNetwork, string AdUnitFormat, int WatchCount, double AdRevenue);
