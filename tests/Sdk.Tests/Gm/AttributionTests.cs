/*
 * Drives QorGMAppsFlyerController on a headless engine with a test save. Some tests hand an answer
 * straight to onConversionDataSuccess, under a delay too long for the controller's own answer to
 * arrive; the others step engine time past a short delay and let it answer by itself. Results are
 * read from the stored conversion data, the deeplink flags, the service file and the log. TestSave
 * and QorGm.Config are set up before Start, which writes the campaign file and activates the
 * controller that reads it.
 */
using System.Text.Json;
using Platform;
using Platform.App;
using QorvexGM;

namespace Sdk.Tests.Gm;

/// <summary>The attribution controller's conversion data, its deeplink flags and the local stand-in's answers.</summary>
public sealed class AttributionTests
{
    /// <summary>
    /// Keys that must be missing from the stored conversion data. The first test plants every one
    /// of them in its answer to prove that they are removed.
    /// </summary>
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
        // No engine time is stepped in this test, so the answer passed in below is the only one
        // the controller sees.
        var controller = Start(campaign: null, delay: 1000f);
        var flags = new List<bool>();
        QorGMAppsFlyerController.DeeplinkCheckCompleted += flags.Add;

        var fields = new Dictionary<string, object> { ["af_status"] = "Non-organic", ["media_source"] = "video" };
        foreach (var key in _excluded)
        {
            // This key needs a real boolean: it decides whether the answer is stored at all,
            // although it is itself left out of what is stored.
            fields[key] = key == "is_first_launch" ? true : "x";
        }

        controller.onConversionDataSuccess(JsonSerializer.Serialize(fields));

        using var stored = JsonDocument.Parse(QorGm.Config.ConversionData!);
        var keys = stored.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Empty(keys.Intersect(_excluded));
        // The order counts too: surviving keys keep their place in the answer, and the install id
        // is appended last.
        Assert.Equal(new[] { "af_status", "media_source", "appsFlyerId" }, keys);
        Assert.True(controller.IsDeeplinkSession);
        Assert.Equal(new[] { true }, flags);
    }

    /// <summary>
    /// The event's argument tells whether af_status was present, while the session counts as a
    /// deeplink unless that status is "Organic". An answer without a status therefore gives a
    /// deeplink session of true and an event argument of false.
    /// </summary>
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
        // Half of the one-second delay has passed here, so nothing may have arrived; the next step
        // brings the total to 1.5 seconds, past the delay.
        save.Host.StepSeconds(0.5f);
        Assert.False(controller.IsDeeplinkCheckCompleted);
        save.Host.StepSeconds(1f);

        Assert.True(controller.IsDeeplinkCheckCompleted);
        using var stored = JsonDocument.Parse(QorGm.Config.ConversionData!);
        Assert.Equal(status, stored.RootElement.GetProperty("af_status").GetString());
        // An organic answer has no campaign property at all, which this maps to null to match the
        // expected value.
        Assert.Equal(campaignName, stored.RootElement.TryGetProperty("campaign", out var c) ? c.GetString() : null);
        Assert.False(stored.RootElement.TryGetProperty("install_time", out _));

        QorGMAppsFlyerController.SendLevelReachedEvent(12);
        // Flushed first, so that the calls made so far can be read from the file.
        QorGMAppsFlyerController.FlushServiceLog();
        var file = File.ReadAllText(Path.Combine(DataFolder.Path, "services", QorGMAppsFlyerController.ServiceName + ".jsonl"));
        Assert.Contains("\"call\":\"start\"", file, StringComparison.Ordinal);
        Assert.Contains("\"call\":\"conversionData\"", file, StringComparison.Ordinal);
        // The closing brace is part of the expected text, so the test also fails if another field
        // follows the event name.
        Assert.Contains("\"call\":\"inAppEvent\",\"event\":\"level_reached_12\"}", file, StringComparison.Ordinal);
        Assert.DoesNotContain(QorGMAppsFlyerController.DevToken, file, StringComparison.Ordinal);
        Assert.DoesNotContain(save.Log.Lines, l => l.Message.Contains(QorGMAppsFlyerController.DevToken, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case breaks one rule: a missing field, an unknown field, an empty value, a root that is
    /// not an object, and JSON that is cut short. One bad field rejects the whole file; the good
    /// fields beside it are not used.
    /// </summary>
    [Theory]
    [InlineData("{\"mediaSource\":\"video\",\"campaign\":\"spring\"}", "\"adGroup\" is missing")]
    [InlineData("{\"mediaSource\":\"video\",\"campaign\":\"spring\",\"adGroup\":\"a\",\"creative\":\"b\",\"cost\":\"3\"}", "unknown field \"cost\"")]
    [InlineData("{\"mediaSource\":\"\",\"campaign\":\"spring\",\"adGroup\":\"a\",\"creative\":\"b\"}", "\"mediaSource\" must be a non-empty string")]
    [InlineData("[1, 2]", "must hold a JSON object")]
    [InlineData("{\"mediaSource\": ", "is not valid JSON")]
    public void ABadCampaignFile_IsAnErrorNamingTheFile_AndTheInstallIsOrganic(string text, string problem)
    {
        using var save = new TestSave();
        QorGm.Config = new QorGmConfig(1, "key");
        var path = Path.Combine(DataFolder.Path, AttributionCampaign.FileName);
        // Written here because Start writes no file for a null campaign. Start's own check then
        // expects the controller to hold no campaign, which is the result wanted for a rejected
        // file.
        File.WriteAllText(path, text);
        var controller = Start(campaign: null, delay: 0.1f);
        save.Host.StepSeconds(0.5f);

        Assert.Null(controller.Campaign);
        Assert.False(controller.IsDeeplinkSession);
        // There must be exactly one error line, and it has to carry the path, the problem and the
        // consequence together.
        var line = Assert.Single(save.Log.Lines, l => l.Severity == Platform.Logging.LogSeverity.Error);
        Assert.Contains(path, line.Message, StringComparison.Ordinal);
        Assert.Contains(problem, line.Message, StringComparison.Ordinal);
        Assert.Contains("the install is answered as organic", line.Message, StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Fact]
    public void ASimulatedDeeplink_StoresTheUniversalLink_WithoutTheExcludedFlag()
    {
        using var save = new TestSave();
        QorGm.Config = new QorGmConfig(1, "key");
        var controller = Start(campaign: null, delay: 0.1f, simulateDeeplink: true);
        save.Host.StepSeconds(0.5f);

        using var stored = JsonDocument.Parse(QorGm.Config.ConversionData!);
        Assert.Equal("https://bladepop" + QorGMAppsFlyerController.LinkDomainSuffix + "/play", stored.RootElement.GetProperty("af_dp").GetString());
        // The flag is one of the excluded keys, so only the link itself, under af_dp, shows that a
        // deeplink was answered.
        Assert.False(stored.RootElement.TryGetProperty("is_universal_link", out _));
        Assert.Equal("bladepop" + QorGMAppsFlyerController.LinkDomainSuffix, controller._universalLinkingConfig.Domain);
    }

    /// <summary>
    /// Creates the controller on an inactive object, because its delay and deeplink fields must be
    /// set before activation runs its start-up code. The campaign has to be loaded by the time
    /// activation returns, as no frame is stepped before it is compared.
    /// </summary>
    internal static QorGMAppsFlyerController Start(AttributionCampaign? campaign, float delay, bool simulateDeeplink = false)
    {
        if (campaign is not null)
        {
            // These property names are the field names the campaign file must use. The reader
            // rejects unknown or missing ones, so a name changed on one side only would turn the
            // install organic.
            File.WriteAllText(
                Path.Combine(DataFolder.Path, AttributionCampaign.FileName),
                JsonSerializer.Serialize(new { mediaSource = campaign.MediaSource, campaign = campaign.Campaign, adGroup = campaign.AdGroup, creative = campaign.Creative }));
        }

        var services = new GameObject("Services");
        services.SetActive(false);
        var controller = services.AddComponent<QorGMAppsFlyerController>();
        controller.conversionDelaySeconds = delay;
        controller._simulateDeeplink = simulateDeeplink;
        services.SetActive(true);
        Assert.Equal(campaign, controller.Campaign);
        return controller;
    }
}
