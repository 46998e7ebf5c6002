using System.Text.Json;
using Platform;
using Platform.App;
using QorvexGM;

namespace Sdk.Tests.Gm;

/// <summary>The attribution controller's conversion data, its deeplink flags and the local stand-in's answers.</summary>
public sealed class AttributionTests
{
    private static readonly string[] _excluded =
    [
        "click_time", "is_branded_link", "ts", "agency", "http_referrer", "af_cpi", "cost_cents_USD", "is_universal_link", "install_time",
        "iscache", "af_click_lookback", "af_r", "clickid", "is_first_launch", "redirect_response_data", "orig_cost", "match_type",
        "retargeting_conversion_type", "af_message",
    ];

    [Fact]
    public void FirstLaunchConversionData_IsStoredWithoutTheExcludedKeys_AndWithTheInstallId()
    {
        using var save = new TestSave();
        QorGm.Config = new QorGmConfig(1, "key");
        var controller = Start(campaign: null, delay: 1000f);
        var flags = new List<bool>();
        QorGMAppsFlyerController.DeeplinkCheckCompleted += flags.Add;

        var fields = new Dictionary<string, object> { ["af_status"] = "Non-organic", ["media_source"] = "video" };
        foreach (var key in _excluded)
        {
            fields[key] = key == "is_first_launch" ? true : "x";
        }

        controller.onConversionDataSuccess(JsonSerializer.Serialize(fields));

        using var stored = JsonDocument.Parse(QorGm.Config.ConversionData!);
        var keys = stored.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Empty(keys.Intersect(_excluded));
        Assert.Equal(new[] { "af_status", "media_source", "appsFlyerId" }, keys);
        Assert.True(controller.IsDeeplinkSession);
        Assert.Equal(new[] { true }, flags);
    }

    [Theory]
    [InlineData("{\"af_status\":\"Organic\",\"is_first_launch\":false}", false, true)]
    [InlineData("{\"is_first_launch\":false}", true, false)]
    public void ALaterLaunch_StoresNothing_ButSetsTheStatus(string answer, bool deeplink, bool statusReceived)
    {
        using var save = new TestSave();
        QorGm.Config = new QorGmConfig(1, "key");
        var controller = Start(campaign: null, delay: 1000f);
        var flags = new List<bool>();
        QorGMAppsFlyerController.DeeplinkCheckCompleted += flags.Add;

        controller.onConversionDataSuccess(answer);

        Assert.True(string.IsNullOrEmpty(QorGm.Config.ConversionData));
        Assert.Equal(deeplink, controller.IsDeeplinkSession);
        Assert.True(controller.IsDeeplinkCheckCompleted);
        Assert.Equal(new[] { statusReceived }, flags);
    }

    [Theory]
    [InlineData(false, "Organic", null)]
    [InlineData(true, "Non-organic", "spring")]
    public void TheStandIn_AnswersAfterItsDelay_OrganicOrTheConfiguredCampaign(bool withCampaign, string status, string? campaignName)
    {
        using var save = new TestSave();
        QorGm.Config = new QorGmConfig(1, "key");
        var campaign = withCampaign ? new AttributionCampaign("video", "spring", "group-a", "banner-1") : null;
        var controller = Start(campaign, delay: 1f);
        save.Host.StepSeconds(0.5f);
        Assert.False(controller.IsDeeplinkCheckCompleted);
        save.Host.StepSeconds(1f);

        Assert.True(controller.IsDeeplinkCheckCompleted);
        using var stored = JsonDocument.Parse(QorGm.Config.ConversionData!);
        Assert.Equal(status, stored.RootElement.GetProperty("af_status").GetString());
        Assert.Equal(campaignName, stored.RootElement.TryGetProperty("campaign", out var c) ? c.GetString() : null);
        Assert.False(stored.RootElement.TryGetProperty("install_time", out _));

        QorGMAppsFlyerController.SendLevelReachedEvent(12);
        QorGMAppsFlyerController.FlushServiceLog();
        var file = File.ReadAllText(Path.Combine(DataFolder.Path, "services", QorGMAppsFlyerController.ServiceName + ".jsonl"));
        Assert.Contains("\"call\":\"start\"", file, StringComparison.Ordinal);
        Assert.Contains("\"call\":\"conversionData\"", file, StringComparison.Ordinal);
        Assert.Contains("\"call\":\"inAppEvent\",\"event\":\"level_reached_12\"}", file, StringComparison.Ordinal);
        Assert.DoesNotContain(QorGMAppsFlyerController.DevToken, file, StringComparison.Ordinal);
        Assert.DoesNotContain(save.Log.Lines, l => l.Message.Contains(QorGMAppsFlyerController.DevToken, StringComparison.Ordinal));
    }

    private static QorGMAppsFlyerController Start(AttributionCampaign? campaign, float delay)
    {
        var services = new GameObject("Services");
        services.SetActive(false);
        var controller = services.AddComponent<QorGMAppsFlyerController>();
        controller.campaign = campaign;
        controller.conversionDelaySeconds = delay;
        services.SetActive(true);
        return controller;
    }
}
