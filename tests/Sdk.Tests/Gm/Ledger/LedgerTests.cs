using System.Globalization;
using System.Text.Json.Nodes;
using QorvexAd;
using QorvexGM;

namespace Sdk.Tests.Gm.Ledger;

/// <summary>
/// Three installs play a known ledger through the SDK's real backend client: sessions with pauses and quits,
/// wins and fails, shown ads with their revenue, one campaign, and an A/B test added to the settings part-way.
/// Every figure on the dashboard's pages and CSVs must equal the ledger.
/// </summary>
public sealed class LedgerTests
{
    public static TheoryData<string> Stores => Environment.GetEnvironmentVariable("BACKEND_TEST_POSTGRES") is { Length: > 0 }
        ? new TheoryData<string> { "sqlite", "postgres" }
        : new TheoryData<string> { "sqlite" };

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task ThreeInstallsPlayAKnownLedger_AndEveryPageAndCsvShowsIt(string store)
    {
        await using var run = await LedgerRun.StartAsync(store == "postgres" ? Environment.GetEnvironmentVariable("BACKEND_TEST_POSTGRES") : null);
        run.EditSettings(root => root["abTest"] = null);

        // Device 0, from a campaign: level 1 won with an interstitial ($0.02), level 2 failed then won around a pause.
        run.Open(0);
        QorGm.Config!.ConversionData = """{"af_status":"Non-organic","media_source":"video-net","campaign":"spring"}""";
        QorGm.Reporting.UpdatePlayerAttribution();
        Level(run, 40, won: true, ("interstitial", "SimNetadvancedbidding", 0.02));
        Level(run, 30, won: false);
        run.Pause(true);
        run.Settle();
        run.Pause(false);
        Level(run, 25, won: true);
        run.Pause(true);
        run.Settle();
        run.Close();

        // Device 1, never attributed: level 1 failed, with a rewarded video ($0.05).
        run.Open(1);
        Level(run, 50, won: false, ("rewarded_video", "SimNet", 0.05));
        run.Pause(true);
        run.Settle();
        run.Close();

        // The test starts; device 0 comes back and is served it, device 2 installs into it.
        run.EditSettings(root => root["abTest"] = JsonNode.Parse("""{"id": 9, "name": "bigger blade", "groups": [{"name": "A"}, {"name": "B"}]}"""));
        run.Open(0);
        var group0 = QorGm.Config!.AbTestGroup;
        Level(run, 35, won: true, ("interstitial", "SimNetadvancedbidding", 0.03));
        run.Pause(true);
        run.Settle();
        run.Close();
        run.Open(2);
        var group2 = QorGm.Config!.AbTestGroup;
        QorGm.Config.ConversionData = """{"af_status":"Organic"}""";
        QorGm.Reporting.UpdatePlayerAttribution();
        Level(run, 20, won: false, ("banner", "SimNet", 0.001));
        run.Pause(true);
        run.Settle();
        run.Close();

        var seconds = run.PostedDurations.Values.Sum();
        var today = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        const double revenue = 0.02 + 0.05 + 0.03 + 0.001;

        var players = await run.CsvAsync("players.csv");
        Assert.Equal($"total,all days,,3,3,{seconds},3", players[0]);
        Assert.Equal("total,sessions,,,,,3", players[2]);
        Assert.Contains($"day,{today},,3,3,{seconds},", players);
        Assert.Equal(
            ["source,Organic,(none),,,,1", "source,video-net,spring,,,,1", "source,(not attributed yet),,,,,1"],
            players.Where(r => r.StartsWith("source,", StringComparison.Ordinal)));

        var ads = await run.CsvAsync("ads.csv");
        Assert.Equal($"total,all,4,{Num(revenue)},{Num(revenue * 1000 / 4)},,{Num(revenue / 3)},3,{Num(revenue / 3)},0", ads[0]);
        Assert.Equal(["format,Interstitial,2,0.05,25,,,,,", "format,Banner,1,0.001,1,,,,,", "format,Rewarded video,1,0.05,50,,,,,"],
            ads.Where(r => r.StartsWith("format,", StringComparison.Ordinal)));
        Assert.Equal(["network,SimNet,2,0.051,25.5,,,,,", "network,SimNet (bidding),2,0.05,25,,,,,"],
            ads.Where(r => r.StartsWith("network,", StringComparison.Ordinal)));
        Assert.Equal([$"day,{today},4,{Num(revenue)},{Num(revenue * 1000 / 4)},3,{Num(revenue / 3)},,,"], ads.Where(r => r.StartsWith("day,", StringComparison.Ordinal)));

        // Level, players, won by, failed by, plays, wins, win rate, median seconds, stopped here.
        Assert.Equal(["1,3,1,2,3,1,0.333333,40,2", "2,1,1,1,2,1,0.5,55,0", "3,1,1,0,1,1,1,35,1"], await run.CsvAsync("funnel.csv"));

        var sessions = await run.CsvAsync("sessions.csv");
        Assert.Equal(["all,3", $"total seconds,{seconds}"], sessions.Where(r => r.StartsWith("all,", StringComparison.Ordinal) || r.StartsWith("total seconds,", StringComparison.Ordinal)));

        Assert.Equal("total,All players,,3,0,0,,0,0,,0,0,", (await run.CsvAsync("retention.csv"))[0]);
        Assert.Equal(3, (await run.CsvAsync("performance.csv")).Sum(r => int.Parse(r.Split(',')[2], CultureInfo.InvariantCulture)));

        // Only devices 0 and 2 were served the test, and only device 0's third run came after it.
        var abtest = await run.CsvAsync("abtest.csv");
        var groups = new Dictionary<int, (int Players, double Revenue, int Won)>();
        foreach (var (group, money, won) in new[] { (group0, 0.03, 1), (group2, 0.001, 0) })
        {
            var known = groups.GetValueOrDefault(group);
            groups[group] = (known.Players + 1, known.Revenue + money, known.Won + won);
        }

        for (var group = 1; group <= 2; group++)
        {
            var (count, money, won) = groups.GetValueOrDefault(group);
            var name = group == 1 ? "A" : "B";
            Assert.Contains(abtest, r => r.StartsWith($"9,{group},{name},ad_revenue_usd,{count},{Num(count == 0 ? 0 : money / count)},", StringComparison.Ordinal));
            Assert.Contains(abtest, r => r.StartsWith($"9,{group},{name},levels_won,{count},{Num(count == 0 ? 0 : (double)won / count)},", StringComparison.Ordinal));
        }

        var overview = await run.PageAsync("");
        Assert.Contains("<b>3</b><span>players</span>", overview, StringComparison.Ordinal);
        Assert.Contains($"<b>{QorvexBackend.DashboardPage.Money(revenue)}</b><span>ad revenue</span>", overview, StringComparison.Ordinal);
        Assert.Contains("<b>4</b><span>ad impressions</span>", overview, StringComparison.Ordinal);
        foreach (var page in (string[])["players", "retention", "funnel", "sessions", "ads", "performance", "abtest"])
        {
            Assert.DoesNotContain("cannot be read", await run.PageAsync(page), StringComparison.Ordinal);
        }
    }

    /// <summary>One level of <paramref name="seconds"/>, with the ads shown in it as the ad wrapper reports them: a count and a revenue record each.</summary>
    private static void Level(LedgerRun run, float seconds, bool won, params (string Unit, string Network, double Dollars)[] ads)
    {
        QorGm.PlayerProgress.StartProgress();
        run.Play(seconds / 2);
        foreach (var (unit, network, dollars) in ads)
        {
            QorGm.Reporting.SaveAdWatched(unit switch { "banner" => AdFormat.Banner, "interstitial" => AdFormat.Interstitial, _ => AdFormat.RewardedVideo });
            QorGm.Reporting.SaveAdWatched(new ImpressionData(null, network, unit, 1, dollars * 10000));
        }

        run.Play(seconds / 2);
        QorGm.PlayerProgress.StopProgress(won ? 1 : 0);
    }

    private static string Num(double value) => Math.Round(value, 6).ToString(CultureInfo.InvariantCulture);
}
