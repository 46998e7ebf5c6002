/*
 * Covers the dashboard's login and the pages behind it, and then the calculations that feed them.
 * The first tests talk HTTP to a running backend through a client that does not follow redirects,
 * so a refusal can be told from a page by its status code. The later ones call the calculation
 * classes directly with small, hand-worked inputs and need no server. Helpers at the end post
 * level steps, sign a session cookie with the server's own key and build options for tests that
 * start a server themselves.
 */
using System.Net;
using QorvexBackend;

namespace Backend.Tests;

public sealed class DashboardTests
{
    /// <summary>
    /// The requests depend on their order: the two without a login come first, then the wrong
    /// password, then the right one, whose cookie opens the last page.
    /// </summary>
    [Fact]
    public async Task APage_WithoutLogin_SendsToTheLoginForm_AWrongPasswordIsRefused_TheRightOneLetsIn()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        using var client = new DashboardClient(backend.Server.BaseAddress);

        using var anonymous = await client.GetAsync("funnel?game=1");
        using var form = await client.GetAsync("login?next=%2Ffunnel");
        using var wrong = await client.LogInAsync("not-the-password", "/funnel");
        // Counted now, because the right login that follows puts a cookie into the same container.
        var cookiesAfterWrong = client.Cookies.Count;
        using var right = await client.LogInAsync(TestBackend.DashboardPassword, "/funnel");
        using var page = await client.GetAsync("funnel");

        Assert.Equal(HttpStatusCode.SeeOther, anonymous.StatusCode);
        // The whole path with its query is encoded into `next`, so the game that was asked for
        // survives the detour through the form.
        Assert.Equal("/login?next=%2Ffunnel%3Fgame%3D1", anonymous.Headers.Location?.OriginalString);
        Assert.Contains("type=\"password\"", await form.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.Equal(0, cookiesAfterWrong);
        Assert.Equal((HttpStatusCode.SeeOther, "/funnel"), (right.StatusCode, right.Headers.Location?.OriginalString));
        var cookie = Assert.Single(right.Headers.GetValues("Set-Cookie"));
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("default-src 'none'", page.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
        Assert.Contains(backend.Log, line => line.Contains("wrong dashboard password", StringComparison.Ordinal));
        // The attempt is logged, the password that was tried is not: a mistyped one is often close
        // to the real one.
        Assert.DoesNotContain(backend.Log, line => line.Contains("not-the-password", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("tampered")]
    [InlineData("expired")]
    [InlineData("garbage")]
    public async Task ACookieTheServerDidNotSign_OrThatExpired_IsSentToLogin(string kind)
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        using var client = new DashboardClient(backend.Server.BaseAddress);
        // Only the cookie is wanted, which the client's container keeps; the response itself is
        // disposed at once.
        using (await client.LogInAsync(TestBackend.DashboardPassword))
        {
        }

        var issued = client.Cookies.GetCookies(backend.Server.BaseAddress)[DashboardSession.CookieName]!;
        // Three parts joined by dots: the expiry in Unix seconds, a second value, and the
        // signature over those two.
        var parts = issued.Value.Split('.');
        // Each case aims at a different check. "tampered" moves the expiry an hour on but keeps
        // the old signature; "expired" is correctly signed and a minute too old, so nothing but
        // its date can refuse it; "garbage" does not even have three parts.
        var replaced = kind switch
        {
            "tampered" => $"{long.Parse(parts[0]) + 3600}.{parts[1]}.{parts[2]}",
            "expired" => Signed(backend, $"{DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeSeconds()}.00"),
            _ => "x.y",
        };
        // A cookie with the same name, domain and path takes the place of the issued one, so the
        // request carries just the altered value.
        client.Cookies.Add(backend.Server.BaseAddress, new Cookie(DashboardSession.CookieName, replaced, "/"));

        using var page = await client.GetAsync("");

        Assert.Equal(HttpStatusCode.SeeOther, page.StatusCode);
        Assert.StartsWith("/login", page.Headers.Location?.OriginalString, StringComparison.Ordinal);
    }

    /// <summary>
    /// The password sent is the right one, so the 403 can only be due to the header. Browsers send
    /// the origin "null" when a page's origin is opaque, as in a sandboxed frame; it must not be
    /// treated like a missing header.
    /// </summary>
    [Theory]
    [InlineData("Origin", "http://elsewhere.example")]
    [InlineData("Origin", "null")]
    [InlineData("Sec-Fetch-Site", "cross-site")]
    public async Task ALoginPostedFromAnotherSite_IsRefused(string header, string value)
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        // A plain client, because these headers have to be set on the request itself, which
        // DashboardClient has no way to do.
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(backend.Server.BaseAddress, "login"))
        {
            Content = new FormUrlEncodedContent([new("password", TestBackend.DashboardPassword)]),
        };
        request.Headers.Add(header, value);

        using var response = await http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        Assert.False(response.Headers.Contains("Set-Cookie"));
    }

    [Fact]
    public async Task ANewFolder_GetsAGeneratedPassword_LoggedOnce_StoredOnlyAsASaltedHash_AndAPasswordFileReplacesIt()
    {
        // A new name for each run. The folder is not created here, so the first start also shows
        // that the server makes its own data folder.
        var folder = Path.Combine(Path.GetTempPath(), "backend-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var firstLog = new List<string>();
            string generated;
            // The block ends the first server before its files are read and before the next server
            // starts on the same folder.
            await using (var first = await BackendServer.StartAsync(Options(folder, firstLog, null)))
            {
                var line = Assert.Single(firstLog, l => l.Contains("dashboard password (shown only this once", StringComparison.Ordinal));
                // The password is the last word of the log line, so it is taken from after the
                // last space. Text added behind it in the message would break this.
                generated = line[(line.LastIndexOf(' ') + 1)..];
                Assert.Equal(20, generated.Length);
                using var client = new DashboardClient(first.BaseAddress);
                using var login = await client.LogInAsync(generated);
                Assert.Equal(HttpStatusCode.SeeOther, login.StatusCode);
            }

            var stored = await File.ReadAllTextAsync(Path.Combine(folder, DashboardPassword.FileName));
            Assert.DoesNotContain(generated, stored, StringComparison.Ordinal);
            Assert.Contains("PBKDF2", stored, StringComparison.Ordinal);
            if (!OperatingSystem.IsWindows())
            {
                // Readable and writable by the owner alone. Unix file modes are not supported on
                // Windows, hence the condition around it.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, DashboardPassword.FileName)));
            }

            var secondLog = new List<string>();
            // A start on a folder that already holds a password must not print it again; the log
            // could not show it anyway once only the hash is kept.
            await using (await BackendServer.StartAsync(Options(folder, secondLog, null)))
            {
                Assert.DoesNotContain(secondLog, l => l.Contains(generated, StringComparison.Ordinal));
            }

            var file = Path.Combine(folder, "chosen.txt");
            // The file ends with a newline, as editors leave it, while the login below goes
            // without one: the line ending is not part of the password.
            await File.WriteAllTextAsync(file, "a chosen password\n");
            await using var third = await BackendServer.StartAsync(Options(folder, [], file));
            using var chosen = new DashboardClient(third.BaseAddress);
            using var old = await chosen.LogInAsync(generated);
            using var now = await chosen.LogInAsync("a chosen password");
            // The chosen password takes over completely: the generated one gets 401 although its
            // hash was stored in this folder.
            Assert.Equal((HttpStatusCode.Unauthorized, HttpStatusCode.SeeOther), (old.StatusCode, now.StatusCode));
        }
        finally
        {
            // The third server is declared inside the try block, so it is disposed before this
            // runs and no longer uses the folder.
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Null stands for a file that is not there, "short" has five characters where eight are the
    /// least, and the last case has a second line.
    /// </summary>
    [Theory]
    [InlineData(null, "cannot be read")]
    [InlineData("short\n", "must hold one line of 8 to 1024 characters")]
    [InlineData("two lines\nof password", "must hold one line")]
    public async Task APasswordFileThatCannotBeUsed_StopsTheStart_NamingTheFile(string? contents, string expected)
    {
        var folder = Path.Combine(Path.GetTempPath(), "backend-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "password.txt");
        // With null the file is left out, but its path is still passed on, which gives the "cannot
        // be read" case.
        if (contents is not null)
        {
            await File.WriteAllTextAsync(file, contents);
        }

        try
        {
            var error = await Assert.ThrowsAsync<ArgumentException>(() => BackendServer.StartAsync(Options(folder, [], file)));

            Assert.Contains(file, error.Message, StringComparison.Ordinal);
            Assert.Contains(expected, error.Message, StringComparison.Ordinal);
            // The start has to fail before a password is stored. Otherwise a mistake in the option
            // would leave a data folder with a password that nobody chose.
            Assert.False(File.Exists(Path.Combine(folder, DashboardPassword.FileName)));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task ThePages_ShowWhatThePlayersReported_AndNoSecret(StoreKind kind)
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var first = await backend.NewPlayerAsync("device-a");
        var second = await backend.NewPlayerAsync("device-b");
        var third = await backend.NewPlayerAsync("device-c");
        // The last number is the status, 1 for won and 0 for failed, and the second is how many
        // plays the step sums up: the first player failed L002 twice in 60 seconds.
        await Progress(backend, first, ("GameStart", 1, 40, 1), ("L001", 1, 25, 1), ("L002", 2, 60, 0));
        await Progress(backend, second, ("GameStart", 1, 10, 1), ("L001", 1, 30, 0), ("L001", 1, 20, 1));
        await Progress(backend, third, ("GameStart", 1, 90, 1));
        // Two records thirty seconds apart are one session; one made an hour later is another.
        var data = ReportTests.SessionData(($"{first}_1000030", 30), ($"{first}_1000060", 30), ($"{first}_1003600", 40));
        Assert.Equal(0, (await backend.PostAsync("updateSessionData", ("playerId", $"{first}"), ("sessionData", data), ("mediation", "2"))).Code);
        await backend.PostAsync("updateSession", ("playerId", $"{second}"), ("duration", "61"), ("rewardedWatched", "1"), ("interstitialWatched", "0"), ("bannerWatched", "4"));
        // A model name made of markup characters, to show that it comes out as text. The two
        // reports average to 35 and 55 frames per second over quality levels 6 to 8.
        await backend.PostAsync("performance", ("deviceModel", "<Tab>&Co"), ("deviceOs", "Linux"), ("qualitySetting", "6"), ("initialFps", "30"), ("finalFps", "50"));
        await backend.PostAsync("performance", ("deviceModel", "<Tab>&Co"), ("deviceOs", "Linux"), ("qualitySetting", "8"), ("initialFps", "40"), ("finalFps", "60"));
        await backend.PostAsync("updatePlayerAbTestAttributes", ("playerId", $"{first}"), ("abTestId", "1"), ("abTestGroup", "2"));
        await backend.PostAsync("updatePlayerPushAttributes", ("playerId", $"{first}"), ("pushToken", "push-token-never-shown"));
        await backend.PostAsync("updatePlayerAdvertiserId", ("playerId", $"{first}"), ("advertiserId", "advertiser-never-shown"));
        var store = backend.Server.Store;

        var day = Assert.Single(await store.ReadDayTotalsAsync(1, DayRange.All, default));
        var totals = await store.ReadStepTotalsAsync(1, DayRange.All, default);
        var devices = await store.ReadDevicePerformanceAsync(1, DayRange.All, default);
        var funnel = LevelFunnel.Build(totals);
        using var client = new DashboardClient(backend.Server.BaseAddress);
        var overview = await client.PageAsync("");
        var funnelPage = await client.PageAsync("funnel");
        var adsPage = await client.PageAsync("ads");
        var performancePage = await client.PageAsync("performance");

        // Three new and three active players, and 161 seconds: 30 + 30 + 40 from the session
        // records and 61 from the plain report.
        Assert.Equal(new DayTotals(DateOnly.FromDateTime(DateTime.UtcNow), 3, 3, 100 + 61, 0), day);
        Assert.Contains(new PlayerStepTotal(first, "L002", 0, 2, 60), totals);
        // For L001 the first player needed 25 s and the second 30 + 20 = 50 s over both tries, so
        // the median is 37.5. Three plays, two wins, and one player, the second, who got no
        // further. L002 has one player with two lost plays.
        Assert.Equal(
            [new FunnelLevel(1, "L001", 2, 2, 1, 3, 2, 37.5, 1), new FunnelLevel(2, "L002", 1, 0, 1, 2, 0, 60, 1)],
            funnel.Levels);
        // The median of 40, 10 and 90 seconds is 40. The third player finished GameStart without
        // reaching a level and still counts here.
        Assert.Equal((3L, 40.0), (funnel.GameStartPlayers, funnel.MedianSecondsToFirstLevel));
        // Three players of the test rig's device; the two reports came from devices of another model.
        Assert.Contains(new DevicePerformance("<Tab>&Co", "Linux", 0, 2, 35, 55, 6, 8), devices);
        // The rig's devices have players but no tuning samples, which is what the page shows as
        // "never needed tuning".
        Assert.Equal(3, devices.Where(d => d.Samples == 0).Sum(d => d.Players));
        Assert.Contains("<section id=\"overview\">", overview, StringComparison.Ordinal);
        Assert.Contains("Level 2", funnelPage, StringComparison.Ordinal);
        Assert.DoesNotContain("<section id=\"ads\">", funnelPage, StringComparison.Ordinal);
        Assert.Contains("&lt;Tab&gt;&amp;Co", performancePage, StringComparison.Ordinal);
        Assert.Contains("<b>3</b><span>never needed tuning</span>", performancePage, StringComparison.Ordinal);
        Assert.DoesNotContain("<Tab>", performancePage, StringComparison.Ordinal);
        // The session records counted six interstitials; the plain report a rewarded video and four banners.
        Assert.Contains("<b>11</b><span>impressions</span>", adsPage, StringComparison.Ordinal);
        // The tokens were really stored above, so their absence shows that the pages leave them
        // out. The "<script" entry checks that the pages carry no script at all.
        foreach (var page in (string[])[overview, funnelPage, adsPage, performancePage])
        {
            foreach (var secret in (string[])[TestBackend.Secret, TestBackend.DashboardPassword, "push-token-never-shown", "advertiser-never-shown", "<script"])
            {
                Assert.DoesNotContain(secret, page, StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public async Task ThePlayersPage_CountsPlayersBySourceAndCampaign_AndThoseNotAttributedYet()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        var campaign = "{\"af_status\":\"Non-organic\",\"media_source\":\"video<net>\",\"campaign\":\"spring\"}";
        // Two players from one campaign, one organic, and one whose data names its source under
        // "pid" in place of "media_source".
        foreach (var (device, data) in new[] { ("a", campaign), ("b", campaign), ("c", "{\"af_status\":\"Organic\"}"), ("d", "{\"pid\":\"search\"}") })
        {
            var player = await backend.NewPlayerAsync("device-" + device);
            Assert.Equal(0, (await backend.PostAsync("updatePlayerAppsFlyerAttributes", ("playerId", $"{player}"), ("conversionData", data))).Code);
        }

        // Registers but sends no conversion data, which makes the one player not attributed yet.
        await backend.NewPlayerAsync("device-e");
        using var client = new DashboardClient(backend.Server.BaseAddress);
        var page = await client.PageAsync("players");

        // The 5 is the number of all players. Four of them have conversion data, so 5 - 4 = 1 is
        // left as not attributed.
        var sources = InstallSources.Build(await backend.Server.Store.ReadConversionDataAsync(1, default), 5);
        Assert.Equal(
            [new InstallSource("video<net>", "spring", 2), new InstallSource("Organic", InstallSources.NoCampaign, 1), new InstallSource("search", InstallSources.NoCampaign, 1)],
            sources.Sources);
        Assert.Equal(1, sources.NotAttributed);
        Assert.Contains("<section id=\"sources\">", page, StringComparison.Ordinal);
        Assert.Contains("<tr><td>video&lt;net&gt;</td><td class=\"t\">spring</td><td>2</td></tr>", page, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnUnknownGame_IsANamedError()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        using var client = new DashboardClient(backend.Server.BaseAddress);
        // Logs in first; without a cookie both requests below would be answered with the redirect
        // to the login and not with the error about the game.
        await client.PageAsync("");

        // A well-formed number that no game has is 404, while text that is no number is 400. Both
        // answers repeat the value, so a mistyped link explains itself.
        using var unknown = await client.GetAsync("?game=7");
        using var malformed = await client.GetAsync("funnel?game=one");

        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        Assert.Contains("no game 7", await unknown.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.BadRequest, malformed.StatusCode);
        Assert.Contains("game=one", await malformed.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ABrokenGamesFile_IsReportedWithoutQuotingIt()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        // Broken before its first read, so no good contents exist to fall back on.
        await File.WriteAllTextAsync(Path.Combine(backend.Folder, "games.json"), """{"games":[{"gameId":1,"name":"x","secretKey":424242424242}]}""");
        using var client = new DashboardClient(backend.Server.BaseAddress);
        // The login works although the games file cannot be used, since the page below answers 503
        // and does not redirect.
        using (await client.LogInAsync(TestBackend.DashboardPassword))
        {
        }

        using var page = await client.GetAsync("");
        var html = await page.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.ServiceUnavailable, page.StatusCode);
        Assert.Contains("log names the problem", html, StringComparison.Ordinal);
        // The key is a number where a text belongs, and an error message from a JSON reader could
        // quote it. The page points to the log instead.
        Assert.DoesNotContain("424242424242", html, StringComparison.Ordinal);
    }

    [Fact]
    public void SessionLengths_SplitAPlayersRecordsAtALongBreak_AndCountEachPlainReportAsOne()
    {
        var at = DateTimeOffset.UnixEpoch;
        // The number in the key is the moment the record ended, so its start is that minus the
        // duration. The record at 1400 began at 1370, which is 310 s after 1060.
        StoredSession Record(long player, long madeAt, int duration) => new(player, $"{player}_{madeAt}", duration, "{}", at);
        var records = new[] { Record(1, 1030, 30), Record(1, 1060, 30), Record(1, 1400, 30), Record(1, 5000, 500), Record(2, 9000, 4000) };
        var legacy = new[] { new StoredLegacySession(new LegacySession(3, 45, 0, 0, 0), at) };

        // Sorted, the five sessions last 30, 45, 60, 500 and 4000 seconds, so the median is 60 and
        // the sum 4635.
        var lengths = SessionLengths.Build(records, legacy);

        // Player 1: 30 + 30 and 30 s (break of 310 s), then 500 s; player 2: 4000 s; one plain report of 45 s.
        Assert.Equal((5L, 60.0, 4635L), (lengths.Sessions, lengths.MedianSeconds, lengths.TotalSeconds));
        // 30 and 45 share the first bucket while 60 opens the second, so a bucket includes its
        // lower bound and excludes its upper one.
        Assert.Equal([2L, 1, 0, 1, 0, 0, 0, 1], lengths.Buckets.Select(b => b.Sessions));
    }

    /// <summary>
    /// Text, whether it can be read, and the entries expected. An empty network name reads as
    /// "NaN", and an empty object is valid with no entries. The fourth case has a good first entry
    /// and a second without a format: the whole text is refused, so that half a record is never
    /// counted.
    /// </summary>
    public static TheoryData<string, bool, string> ImpressionTexts => new()
    {
        { """{"impressionDataList":[{"g":"","n":"Net","f":"banner","c":2,"r":1.5},{"g":"","n":"","f":"banner","c":1,"r":0}]}""", true, "banner/Net/2/1.5 banner/NaN/1/0" },
        { "{}", true, "" },
        { "[", false, "" },
        { """{"impressionDataList":[{"n":"Net","f":"banner","c":1,"r":1},{"n":"x","c":1}]}""", false, "" },
        { """{"impressionDataList":[{"n":"Net","f":"\ud800","c":1,"r":1}]}""", false, "" },
        { """{"impressionDataList":{"n":"Net"}}""", false, "" },
    };

    [Theory]
    [MemberData(nameof(ImpressionTexts))]
    public void ImpressionText_IsReadWhole_OrNotAtAll(string text, bool readable, string expected)
    {
        var entries = new List<ImpressionEntry>();

        Assert.Equal(readable, ImpressionText.TryRead(text, entries));
        // After a refusal the list must be empty, as the expected string is. The invariant culture
        // keeps 1.5 from being printed with a comma.
        Assert.Equal(expected, string.Join(" ", entries.Select(e => $"{e.Format}/{e.Network}/{e.Count}/{e.Revenue.ToString(System.Globalization.CultureInfo.InvariantCulture)}")));
    }

    [Fact]
    public void AdImpressions_CountEachAdOnce_InDollars_WithECpmAndArpdau()
    {
        var today = new DateOnly(2027, 1, 5);
        var yesterday = today.AddDays(-1);
        // Each ad appears twice, as a count under "NaN" and as revenue under its network, so this
        // is 3 + 1 = 4 impressions and not 8. Revenue is 600 + 400 units, $0.06 and $0.04.
        AdDay[] ads =
        [
            new(yesterday, "interstitial", "NaN", 3, 0), new(yesterday, "interstitial", "SimNetadvancedbidding", 3, 600),
            new(today, "rewarded_video", "NaN", 1, 0), new(today, "rewarded_video", "SimNet", 1, 400),
        ];
        DayTotals[] days = [new(yesterday, 2, 2, 90, 0), new(today, 0, 3, 60, 1)];

        var figures = AdImpressions.Build(ads, days, 3);

        // Rounded to nine places, since sums of binary fractions need not equal 0.1 exactly. The
        // one unreadable record comes from today's day totals.
        Assert.Equal((4L, 0.1, 1), (figures.Impressions, Math.Round(figures.RevenueUsd, 9), figures.UnreadableRecords));
        Assert.Equal(25.0, Math.Round(figures.EcpmUsd, 9));
        // Revenue per active player and day divides by the sum over the days, 2 + 3 = 5, and not
        // by the three players: 0.1 / 5 = 0.02. The next check divides by those three.
        Assert.Equal(0.02, Math.Round(figures.ArpdauUsd, 9));
        Assert.Equal(Math.Round(0.1 / 3, 9), Math.Round(figures.RevenuePerPlayerUsd, 9));
        Assert.Equal(["Interstitial", "Rewarded video"], figures.ByFormat.Select(r => r.Name));
        // The "advancedbidding" ending is shown as "(bidding)" and stays apart from the same
        // network without it.
        Assert.Equal([("SimNet (bidding)", 3L), ("SimNet", 1L)], figures.ByNetwork.Select(r => (r.Name, r.Impressions)));
        Assert.Equal([(3L, 0.06, 2L, 0.03), (1L, 0.04, 3L, Math.Round(0.04 / 3, 9))],
            figures.ByDay.Select(r => (r.Impressions, Math.Round(r.RevenueUsd, 9), r.ActivePlayers, Math.Round(r.ArpdauUsd, 9))));
    }

    /// <summary>
    /// Posts the steps as one progress report and requires code 0. Names go into the JSON as they
    /// are, so they must not contain quotes or backslashes.
    /// </summary>
    private static async Task Progress(TestBackend backend, long player, params (string Name, int Count, int Seconds, int Status)[] steps)
    {
        var items = steps.Select(s => $$"""{"stepName":"{{s.Name}}","stepCount":{{s.Count}},"stepDuration":{{s.Seconds}},"status":{{s.Status}}}""");
        var answer = await backend.PostAsync("updatePlayerProgress", ("playerId", $"{player}"), ("progress", $"[{string.Join(",", items)}]"));
        Assert.Equal(0, answer.Code);
    }

    /// <summary>
    /// Makes a cookie value the server accepts as its own: HMAC-SHA256 over the body with the
    /// session key from the password file, appended as hex after a dot. It needs a started backend,
    /// which is what writes that file.
    /// </summary>
    private static string Signed(TestBackend backend, string body)
    {
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(backend.Folder, DashboardPassword.FileName)));
        var key = Convert.FromBase64String(json.RootElement.GetProperty("sessionKey").GetString()!);
        return body + "." + Convert.ToHexString(System.Security.Cryptography.HMACSHA256.HashData(key, System.Text.Encoding.ASCII.GetBytes(body)));
    }

    /// <summary>
    /// Options for tests that start servers themselves. A null password file leaves the server to
    /// generate or reuse its own password.
    /// </summary>
    private static BackendOptions Options(string folder, List<string> log, string? passwordFile) => new()
    {
        DataFolder = folder,
        DefaultSecret = TestBackend.Secret,
        DashboardPasswordFile = passwordFile,
        Log = (_, line) =>
        {
            // The server may log from several threads at once, and a List does not allow
            // concurrent adds.
            lock (log)
            {
                log.Add(line);
            }
        },
    };
}
