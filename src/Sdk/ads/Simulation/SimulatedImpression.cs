using System.Globalization;

namespace QorvexAd;

/// <summary>One impression as the simulated network reports it: ad unit, network, instance and revenue (US dollars, when known).</summary>
public sealed record SimulatedImpression(string AdUnit, string AdNetwork, string InstanceName, double? Revenue)
{
    public override string ToString() =>
        $"adUnit: {AdUnit}, adNetwork: {AdNetwork}, instanceName: {InstanceName}, revenue: {(Revenue is { } r ? r.ToString(CultureInfo.InvariantCulture) : "none")}";
}
