/*
 * Checks that a filled banner is the one ad request result a connector reports, as the custom
 * event BannerWatched. The cases are built from both enums, and each is checked against the event
 * name the base class returns and the lines the engine connector writes.
 */
using QorvexAd;
using QorvexAnalytics;

namespace Sdk.Tests.Analytics;

/// <summary>What a connector reports for an ad request's result, for every format and result it may be given.</summary>
public sealed class AdRequestResultReportTests
{
    /// <summary>
    /// Expects null, meaning no event, for every pair but Banner with Fill; new enum members join
    /// as pairs that must stay silent.
    /// </summary>
    public static TheoryData<AdFormat, AdNetworkResult, string?> EveryFormatAndResult()
    {
        var data = new TheoryData<AdFormat, AdNetworkResult, string?>();
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            foreach (var result in Enum.GetValues<AdNetworkResult>())
            {
                data.Add(format, result, format == AdFormat.Banner && result == AdNetworkResult.Fill ? "BannerWatched" : null);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryFormatAndResult))]
    public void OnlyAFilledBanner_IsReported_AsBannerWatched(AdFormat format, AdNetworkResult result, string? expected)
    {
        using var rig = new AnalyticsRig();
        // The rig may already have written lines at its start, so only those after this count
        // belong to the call.
        var before = rig.Lines(QorEngineAnalyticsConnector.ServiceName).Count;

        rig.Hub.Connectors[SupportedAnalyticsTools.EngineAnalytics].OnAdRequestResult(format, result);

        Assert.Equal(expected, QorAnalyticsConnectorBase.AdRequestEventName(format, result));
        var sent = rig.Lines(QorEngineAnalyticsConnector.ServiceName).Skip(before).ToArray();
        Assert.Equal(expected is null ? [] : new[] { "customEvent:" + expected }, sent);
    }
}
