/*
 * Follows known reports from the public endpoints or the store through to the figures on the
 * dashboard's pages and CSV files. Tests start their own backend, register players, send session
 * records whose revenue is known and compare whole CSV rows, so a change to a column or a rounding
 * shows up here. Several run against both SQLite and PostgreSQL, because the two stores must give
 * the same totals. Some write straight to the store or alter its database, to reach states that
 * the endpoints would not produce.
 */
using System.Net;
using System.Text.Json;
using QorvexBackend;

namespace Backend.Tests;

/// <summary>The dashboard's numbers: day ranges, CSV, stored data that cannot be read, the settings banner and A/B exposure.</summary>
public sealed class DashboardFigureTests
{
    /// <summary>
    /// One shown ad as it is reported: a count entry under the network "NaN" with no revenue, and a
    /// revenue entry under the real network. Both have c = 1, yet the pages must count one
    /// impression. The r of 500 comes out as $0.05, a ten-thousandth of a dollar per unit.
    /// </summary>
    private const string Interstitial = """{"impressionDataList":[{"g":"","n":"NaN","f":"interstitial","c":1,"r":0},{"g":"","n":"SimNetadvancedbidding","f":"interstitial","c":1,"r":500}]}""";

    /// <summary>
    /// CSV path and its exact header row. Column names and their order are compared as one string,
    /// so adding, renaming or moving a column means changing it here too.
    /// </summary>
    public static TheoryData<string, string> CsvPages => new()
    {
        { "players.csv", "table,name,campaign,new_players,daily_active,play_seconds,players" },
        { "retention.csv", "table,name,campaign,players,d1_eligible,d1_returned,d1_rate,d7_eligible,d7_returned,d7_rate,d30_eligible,d30_returned,d30_rate" },
        { "funnel.csv", "level,players,won_by,failed_by,plays,wins,win_rate,median_seconds,stopped_here" },
        { "sessions.csv", "length,sessions" },
        { "ads.csv", "table,name,impressions,revenue_usd,ecpm_usd,daily_active,arpdau_usd,players,revenue_per_player_usd,unreadable_records" },
        { "performance.csv", "device_model,device_os,players,never_needed_tuning,tuning_reports,initial_fps,final_fps,min_quality,max_quality" },
        { "abtest.csv", "test_id,group,group_name,measure,players,value,low_95,high_95,p_value_vs_group_1,too_young" },
    };

    [Theory]
    [MemberData(nameof(CsvPages))]
    public async Task EveryPage_HasItsCsv_BehindTheLogin_WithTheColumnNamesFirst(string path, string header)
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        await backend.NewPlayerAsync("device-a");
        using var client = new DashboardClient(backend.Server.BaseAddress);

        // Asked before PageAsync, which logs the client in when it has no cookie; afterwards the
        // same request would no longer be anonymous.
        using var anonymous = await client.GetAsync(path);
        var csv = await client.PageAsync(path);
        // A plain GET, because PageAsync returns just the text and the content type is needed. It
        // relies on the cookie from the line above and also shows that a day range is accepted on
        // each path.
        using var response = await client.GetAsync(path + "?from=2027-01-01&to=2027-01-31");

        Assert.Equal(HttpStatusCode.SeeOther, anonymous.StatusCode);
        Assert.StartsWith("/login", anonymous.Headers.Location?.OriginalString, StringComparison.Ordinal);
        Assert.Equal(header, csv.Split("\r\n")[0]);
        Assert.Equal("text/csv", response.Content.Headers.ContentType?.MediaType);
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task TheAdsPage_CountsEachAdOnce_InDollars_AndADayRangeOutsideTheReportsShowsNone(StoreKind kind)
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var first = await backend.NewPlayerAsync("device-a");
        var second = await backend.NewPlayerAsync("device-b");
        // Two ads for the first player and one for the second: 3 impressions and 3 × $0.05 =
        // $0.15. That makes an eCPM of 0.15 / 3 × 1000 = $50 and, with two active players, $0.075
        // per player and day.
        await SendAsync(backend, first, ($"{first}_1000", 30, Interstitial), ($"{first}_1030", 30, Interstitial));
        await SendAsync(backend, second, ($"{second}_1000", 30, Interstitial));
        var today = DateOnly.FromDateTime(DateTime.UtcNow).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var yesterday = DateOnly.FromDateTime(DateTime.UtcNow).AddDays(-1).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        using var client = new DashboardClient(backend.Server.BaseAddress);

        var page = await client.PageAsync("ads");
        var csv = (await client.PageAsync("ads.csv")).Split("\r\n");
        var todayOnly = (await client.PageAsync($"ads.csv?from={today}&to={today}")).Split("\r\n");
        // A range with no `from` is open at its start, so this takes in everything up to yesterday
        // and must miss the reports made today.
        var before = (await client.PageAsync($"ads.csv?to={yesterday}")).Split("\r\n");
        // Sent raw, since PageAsync fails on anything but 200 and a range that ends before it
        // starts must be answered with 400.
        using var backwards = await client.GetAsync($"ads?from={today}&to={yesterday}");

        // Three ads shown, each reported as a count and as a revenue record of $0.05.
        Assert.Equal("total,all,3,0.15,50,,0.075,2,0.075,0", csv[1]);
        Assert.Contains("format,Interstitial,3,0.15,50,,,,,", csv);
        Assert.Contains("network,SimNet (bidding),3,0.15,50,,,,,", csv);
        Assert.Contains($"day,{today},3,0.15,50,2,0.075,,,", csv);
        Assert.Equal(csv[1], todayOnly[1]);
        // With no impressions and no players the ratios have nothing to divide by; they must read
        // 0, not NaN or an empty field.
        Assert.Equal("total,all,0,0,0,,0,0,0,0", before[1]);
        Assert.Contains("<b>$0.1500</b><span>ad revenue</span>", page, StringComparison.Ordinal);
        Assert.Contains("<b>$50.00</b><span>eCPM</span>", page, StringComparison.Ordinal);
        Assert.DoesNotContain("NaN", page, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.BadRequest, backwards.StatusCode);
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task StoredImpressionsThatCannotBeDecoded_NeverFailAPage_AndAreCounted(StoreKind kind)
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var player = await backend.NewPlayerAsync("device-a");
        // The escape is well-formed JSON, but half a surrogate pair cannot be turned into a
        // string, so this fails later than plain bad syntax does: when the value is read, not when
        // the text is parsed.
        const string loneSurrogate = """{"impressionDataList":[{"g":"","n":"Net","f":"\ud800","c":1,"r":5}]}""";
        // Stored before the tracker refused such text (the store takes what it is given), next to a good record.
        await backend.Server.Store.AddSessionsAsync(1, player,
            [new SessionRecord($"{player}_1000", 30, loneSurrogate), new SessionRecord($"{player}_1030", 30, "not json")], DateTimeOffset.UtcNow, default);
        // A readable record beside the two bad ones, which shows that they are left out one by one
        // and do not cost the player the good one.
        await SendAsync(backend, player, ($"{player}_1060", 30, Interstitial));
        using var client = new DashboardClient(backend.Server.BaseAddress);
        // Logs the client in, so that the raw requests in the loop reach the pages and not the
        // login form.
        await client.PageAsync("funnel");

        foreach (var path in (string[])["", "ads", "sessions", "abtest", "ads.csv"])
        {
            using var response = await client.GetAsync(path);
            Assert.True(response.StatusCode == HttpStatusCode.OK, $"/{path}: {response.StatusCode}");
        }

        Assert.Contains("2 session record(s) hold impression text that cannot be read", await client.PageAsync(""), StringComparison.Ordinal);
        // Just the good record gives figures: 1 impression, $0.05, eCPM 50. The last field holds
        // the two records that could not be read.
        Assert.Equal("total,all,1,0.05,50,,0.05,1,0.05,2", (await client.PageAsync("ads.csv")).Split("\r\n")[1]);
        Assert.Null(InstallSources.SourceOf("""{"media_source":"\ud800"}"""));
        // Of three texts one has half a surrogate pair and one is cut off, so a single source with
        // one player remains. `Single` would throw if either bad text had formed a source of its
        // own.
        Assert.Equal(1, InstallSources.Build(["""{"media_source":"\ud800"}""", "[", """{"media_source":"video"}"""], 4).Sources.Single().Players);
    }

    [Fact]
    public async Task ABrokenSettingsFile_PutsABannerOnEveryPage_WithItsPathAndOnePositionCountedFromOne()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        await backend.NewPlayerAsync("device-a");
        await InitializeTests.WriteSettingsAsync(backend, "{\n  \"gameSettings\": {\"trackProgress\": true},,\n}");
        using var client = new DashboardClient(backend.Server.BaseAddress);

        foreach (var path in (string[])["", "players", "abtest"])
        {
            var page = await client.PageAsync(path);
            // Cuts the banner out of the page, so the checks cannot be met by text elsewhere. With
            // no banner, IndexOf gives -1 and the slice throws, which fails the test as well.
            var banner = page[page.IndexOf("<div class=\"banner\"", StringComparison.Ordinal)..];
            banner = banner[..banner.IndexOf("</div>", StringComparison.Ordinal)];
            // The page encodes what it prints, so the path has to be encoded the same way before
            // it is looked for.
            Assert.Contains(WebUtility.HtmlEncode(backend.Server.GameSettingsPath(1)), banner, StringComparison.Ordinal);
            Assert.Contains("line 2, position 43: ", banner, StringComparison.Ordinal);
            // The JSON library's own messages end with a LineNumber counted from zero. Left in, it
            // would contradict the position given in front of it.
            Assert.DoesNotContain("LineNumber", banner, StringComparison.Ordinal);
        }
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task TheAbTest_ComparesOnlyPlayersItWasServedTo_AndOnlyWhatTheyDidAfterwards(StoreKind kind)
    {
        await using var backend = await TestBackend.StartAsync(kind);
        await InitializeTests.WriteSettingsAsync(backend, """{"gameSettings": {"trackProgress": true}, "abTest": null}""");
        var served = await backend.NewPlayerAsync("device-served");
        var neverServed = await backend.NewPlayerAsync("device-never");
        // Played while no test is set: 600 s that must not count for the served player later, and
        // 900 s from a player who must not count at all.
        await SendAsync(backend, served, ($"{served}_1000", 600, "{}"));
        await SendAsync(backend, neverServed, ($"{neverServed}_1000", 900, "{}"));
        await InitializeTests.WriteSettingsAsync(backend, """{"gameSettings": {"trackProgress": true}, "abTest": {"id": 4, "groups": [{"name": "A"}, {"name": "B"}]}}""");
        // Initializing is what serves the test and records the exposure. Only this device does so
        // after the settings change; the group it lands in is read from the answer, since the
        // checks below must hold for either one.
        var group = (await backend.InitializeAsync("device-served")).Root.GetProperty("abTestGroup").GetInt32();
        // Later than the serving by the clock the server stamps reports with.
        await Task.Delay(20);
        // 120 s is the 2 in the play_minutes row below. Had the earlier 600 s been included, it
        // would read 12.
        await SendAsync(backend, served, ($"{served}_5000", 120, Interstitial));
        using var client = new DashboardClient(backend.Server.BaseAddress);

        var exposures = await backend.Server.Store.ReadExposuresAsync(1, 4, DayRange.All, default);
        var csv = (await client.PageAsync("abtest.csv")).Split("\r\n");
        var page = await client.PageAsync("abtest");

        Assert.Equal((served, group), exposures.Select(e => (e.PlayerId, e.Group)).Single());
        Assert.Contains($"4,{group},{(group == 1 ? "A" : "B")},play_minutes,1,2,2,2,{(group == 1 ? "" : "")}", string.Join("\n", csv), StringComparison.Ordinal);
        Assert.Contains($"4,{group},{(group == 1 ? "A" : "B")},ad_revenue_usd,1,0.05,", string.Join("\n", csv), StringComparison.Ordinal);
        // Groups are numbered 1 and 2, so 3 - group is the other one. Its zero players show that
        // the device which was never served is not put into a group.
        Assert.Contains($"4,{3 - group},{(group == 1 ? "B" : "A")},play_minutes,0,0,0,0,", string.Join("\n", csv), StringComparison.Ordinal);
        Assert.Contains("Too young to read", page, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AStoreFromBeforeTheRollups_GetsThemFilledFromItsReports_AsIfTheyHadBeenKeptAllAlong()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        var first = await backend.NewPlayerAsync("device-a");
        var second = await backend.NewPlayerAsync("device-b");
        await SendAsync(backend, first, ($"{first}_1000", 30, Interstitial), ($"{first}_1030", 20, "not json"));
        await SendAsync(backend, second, ($"{second}_1000", 45, "{}"));
        await backend.PostAsync("updateSession", ("playerId", $"{second}"), ("duration", "61"), ("rewardedWatched", "1"), ("interstitialWatched", "0"), ("bannerWatched", "2"));
        var store = backend.Server.Store;
        // Kept in memory as the expected result, because the tables they come from are dropped
        // below.
        var days = await store.ReadDayTotalsAsync(1, DayRange.All, default);
        var ads = await store.ReadAdDaysAsync(1, DayRange.All, default);

        // The schema as the previous server left it: no rollups, version 1.
        await backend.Server.DisposeAsync();
        // The server is stopped first so that it no longer uses the database file. Without pooling
        // this connection really closes at the end of the block and leaves no handle open for the
        // restarted server to meet.
        await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(backend.Folder, "backend.db")};Pooling=False"))
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            // Removing the version row along with the tables is what makes the next start build
            // and fill them again; with the row still there, the schema would count as up to date.
            command.CommandText = "DROP TABLE player_days; DROP TABLE day_counts; DROP TABLE ad_days; DROP TABLE ab_exposures; DELETE FROM schema_version WHERE version = 3";
            await command.ExecuteNonQueryAsync();
        }

        await backend.RestartAsync();

        Assert.Equal(days, await backend.Server.Store.ReadDayTotalsAsync(1, DayRange.All, default));
        Assert.Equal(ads, await backend.Server.Store.ReadAdDaysAsync(1, DayRange.All, default));
        // Pins the totals themselves, so two equal but wrong or empty lists could not pass: two
        // new and two active players, 156 seconds, and one record that could not be read.
        Assert.Equal(new DayTotals(DateOnly.FromDateTime(DateTime.UtcNow), 2, 2, 30 + 20 + 45 + 61, 1), Assert.Single(days));
    }

    /// <summary>
    /// Posts the records as one batch and requires code 0. The impressions stay a string inside the
    /// outer JSON, so the serializer escapes them and even text that is not JSON arrives unchanged.
    /// </summary>
    private static async Task SendAsync(TestBackend backend, long player, params (string Key, int Duration, string Impressions)[] records)
    {
        var data = JsonSerializer.Serialize(new { impressionDataList = records.Select(r => new { k = r.Key, d = r.Duration, i = r.Impressions }) });
        var answer = await backend.PostAsync("updateSessionData", ("playerId", $"{player}"), ("sessionData", data), ("mediation", "2"));
        Assert.Equal(0, answer.Code);
    }
}
