/*
 * Follows an attribution answer from the controller through the client's stored data and the post
 * to the record the server keeps. ClientRun supplies the server, the engine and the save;
 * PaceUntil steps frames until the awaited state is reached. The first test then restarts the game
 * on the same save to show that nothing is stored or sent twice. The second reads the service file
 * to show that tracking prompt reports are held until the backend is initialized.
 */
using System.Text.Json;
using Platform;
using Platform.App;
using QorvexGM;

namespace Sdk.Tests.Gm.Backend;

/// <summary>The attribution stand-in's answer, from its campaign file to the player's record on the reference server.</summary>
public sealed class AttributionServerTests
{
    private static readonly string[] _excluded =
    [
        "click_time", "is_branded_link", "ts", "agency", "http_referrer", "af_cpi", "cost_cents_USD", "is_universal_link", "install_time",
        "iscache", "af_click_lookback", "af_r", "clickid", "is_first_launch", "redirect_response_data", "orig_cost", "match_type",
        "retargeting_conversion_type", "af_message",
    ];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TheAnswer_ReachesThePlayerOnTheServer_OnceForTheInstallation(bool withCampaign)
    {
        await using var run = await ClientRun.StartAsync();
        // The campaign file is written before any controller runs, so the folder is ensured here;
        // the call does nothing if it already exists.
        Directory.CreateDirectory(DataFolder.Path);
        if (withCampaign)
        {
            File.WriteAllText(
                Path.Combine(DataFolder.Path, AttributionCampaign.FileName),
                "{\"mediaSource\":\"video_network\",\"campaign\":\"spring_launch\",\"adGroup\":\"teens\",\"creative\":\"blade_30s\"}");
        }

        var posted = 0;
        // Subscribed before the controllers start, so the first post is counted; requests to other
        // paths add zero.
        QorGm.RequestPosted += (path, _) => posted += path == QorGmReporting.AttributionPath ? 1 : 0;
        run.StartController();
        StartAttribution();
        Assert.True(run.PaceUntil(() => QorGm.Config?.IsAttributionUpdated == true));

        var stored = (await run.Server!.Store.ReadAttributesAsync(1, QorGm.PlayerId, default))!.ConversionData!;
        using var json = JsonDocument.Parse(stored);
        var fields = json.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ToString());
        Assert.Empty(fields.Keys.Intersect(_excluded));
        Assert.StartsWith("local-", fields["appsFlyerId"], StringComparison.Ordinal);
        if (withCampaign)
        {
            Assert.Equal("Non-organic", fields["af_status"]);
            // The file's names change on the way: mediaSource becomes media_source, adGroup
            // becomes adgroup and creative becomes af_ad. The same four values must then show up
            // in the client's Ref properties.
            Assert.Equal(("video_network", "spring_launch", "teens", "blade_30s"), (fields["media_source"], fields["campaign"], fields["adgroup"], fields["af_ad"]));
            Assert.Equal(("video_network", "spring_launch", "teens", "blade_30s"), (QorGm.Config!.RefSource, QorGm.Config.RefCampaign, QorGm.Config.RefAdGroup, QorGm.Config.RefCreative));
        }
        else
        {
            Assert.Equal("Organic", fields["af_status"]);
            Assert.False(fields.ContainsKey("media_source"));
            // Without a media source, the status itself serves as the source name.
            Assert.Equal("Organic", QorGm.Config!.GetNonEmptyRefSource());
        }

        // The next start answers again, but neither stores nor sends the conversion data a second time.
        run.Restart();
        run.StartController();
        var controller = StartAttribution();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized && controller.IsDeeplinkCheckCompleted));
        // One more second of engine time gives an unwanted second post the chance to appear before
        // the count is checked.
        run.StepSeconds(1f);
        Assert.Equal(1, posted);
        Assert.Equal(stored, QorGm.Config!.ConversionData);
        Assert.Equal(stored, (await run.Server.Store.ReadAttributesAsync(1, QorGm.PlayerId, default))!.ConversionData);
    }

    [Fact]
    public async Task TrackingPromptReports_WaitForTheBackend_AndCarryThePlayersTestGroup()
    {
        await using var run = await ClientRun.StartAsync();
        run.StartController();
        var controller = StartAttribution();
        // Reported before any frame has been paced, so the backend is not ready and the report has
        // to wait.
        controller.OnIDFANativeUiAuthorizationInitiated(atStart: true, isInitial: false, count: 3);
        QorGMAppsFlyerController.FlushServiceLog();
        Assert.DoesNotContain("ATTNativeOverlay", ServiceFile(), StringComparison.Ordinal);

        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));
        controller.OnAuthorizationStatusChanged(IDFAAuthorizationStatus.Authorized);
        QorGMAppsFlyerController.FlushServiceLog();

        // The report carries its parameters as strings, so the group is formatted the same way for
        // the comparison.
        var group = QorGm.Config!.AbTestGroup.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Both reports are expected in the order they were made: the held "Initiated" one, then
        // "Authorized".
        var reports = File.ReadAllLines(ServicePath()).Where(l => l.Contains("\"ATTNativeOverlay\"", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, reports.Length);
        foreach (var (line, result) in reports.Zip(new[] { "Initiated", "Authorized" }))
        {
            using var json = JsonDocument.Parse(line);
            var p = json.RootElement.GetProperty("parameters");
            // Booleans are written as "True" and "False". The second call passed only a status,
            // yet its report must repeat AtStart, IsInitial and Count, so the controller has to
            // remember them from the first call.
            Assert.Equal(("1", group, result, "True", "False", "3"), (p.GetProperty("AbTestId").GetString(), p.GetProperty("AbTestGroup").GetString(),
                p.GetProperty("Result").GetString(), p.GetProperty("AtStart").GetString(), p.GetProperty("IsInitial").GetString(), p.GetProperty("Count").GetString()));
        }
    }

    /// <summary>
    /// Keeps the object inactive until the delay is set, so that activation sees half a second and
    /// not the default.
    /// </summary>
    private static QorGMAppsFlyerController StartAttribution()
    {
        var services = new GameObject("Attribution");
        services.SetActive(false);
        var controller = services.AddComponent<QorGMAppsFlyerController>();
        controller.conversionDelaySeconds = 0.5f;
        services.SetActive(true);
        return controller;
    }

    private static string ServicePath() => Path.Combine(DataFolder.Path, "services", QorGMAppsFlyerController.ServiceName + ".jsonl");

    /// <summary>
    /// A file not yet written reads as empty text, so a check that something is absent also works
    /// before the first flush.
    /// </summary>
    private static string ServiceFile() => File.Exists(ServicePath()) ? File.ReadAllText(ServicePath()) : string.Empty;
}
