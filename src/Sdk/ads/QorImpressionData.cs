namespace QorvexAd;

/// <summary>One ad impression with its revenue, as the analytics hub receives it.</summary>
public sealed record QorImpressionData(string AdUnit, string AdNetwork, double Revenue, string Currency, string AdFormat);
