/*
 * Drives an installed Chromium against a test backend to check how the dashboard looks once drawn,
 * beyond what its HTML says. PATH is searched once for the browser, and the test attribute skips
 * its tests when that search gave null, so the launch options are used only with a path. Both
 * tests fill a backend, log in through the form and then measure the result, one by counting
 * coloured pixels in a screenshot, the other by asking the page about its layout. Screenshots are
 * written before the page they show is asserted on, so a failed run leaves pictures behind.
 */
using System.Runtime.InteropServices;
using PuppeteerSharp;

namespace Backend.Tests;

/// <summary>Runs when Debian's chromium is on PATH (.ci/run installs it); otherwise the test is skipped with the reason.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        // xunit runs a fact whose Skip is null, so a found browser needs no further step here.
        if (Chromium.Path is null)
        {
            Skip = "no chromium on PATH (.ci/run installs Debian's chromium package); the dashboard's browser test needs it";
        }
    }
}

/// <summary>The installed browser and how it is started: headless, nothing fetched, no background traffic.</summary>
public static class Chromium
{
    /// <summary>
    /// Searched once, when the class is first used; null means no browser was found. Inside this
    /// class the field hides System.IO.Path, which is why Find spells out the full name.
    /// </summary>
    public static readonly string? Path = Find();

    public static LaunchOptions Options()
    {
        var args = new List<string> { "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync" };
        // The browser's sandbox refuses to start as root; anywhere else it stays on.
        if (!OperatingSystem.IsWindows() && geteuid() == 0)
        {
            // The Windows test comes first in the condition and short-circuits it, so geteuid is
            // not called where there is no libc to load it from.
            args.Add("--no-sandbox");
        }

        return new LaunchOptions { ExecutablePath = Path, Headless = true, Args = [.. args], Timeout = 60_000 };
    }

    /// <summary>
    /// Takes the first folder in PATH order that holds a file named chromium. An unset PATH becomes
    /// an empty string, which splits into no folders, so the answer is null and not an exception.
    /// </summary>
    private static string? Find()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = System.IO.Path.Combine(folder, "chromium");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// The effective user id, 0 for root. The library is looked up at the first call, so declaring
    /// the import does no harm on Windows.
    /// </summary>
    [DllImport("libc")]
    private static extern uint geteuid();
}

public sealed class DashboardBrowserTests
{
    [BrowserFact]
    public async Task AfterAGameReported_TheFunnelPageShowsItsLevels_InARealBrowser()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        // What a played session sends: initialize, the level steps when they are finished, the session time.
        for (var device = 0; device < 3; device++)
        {
            var player = await backend.NewPlayerAsync($"browser-device-{device}");
            var id = ("playerId", $"{player}");
            // Device 0 wins L001 at once and stops. Devices 1 and 2 fail L001 (count 2), win it,
            // then fail L002. All three therefore win level 1 and two play level 2 without winning
            // it, which gives the funnel both levels and both bar colours.
            var progress = device == 0
                ? """[{"stepName":"GameStart","stepCount":1,"stepDuration":12,"status":1},{"stepName":"L001","stepCount":1,"stepDuration":41,"status":1}]"""
                : """[{"stepName":"GameStart","stepCount":1,"stepDuration":8,"status":1},{"stepName":"L001","stepCount":2,"stepDuration":70,"status":0},{"stepName":"L001","stepCount":1,"stepDuration":33,"status":1},{"stepName":"L002","stepCount":1,"stepDuration":52,"status":0}]""";
            Assert.Equal(0, (await backend.PostAsync("updatePlayerProgress", id, ("progress", progress), ("batchId", $"batch-{device}"))).Code);
            Assert.Equal(0, (await backend.PostAsync("updateSession", id, ("duration", "95"), ("rewardedWatched", "1"), ("interstitialWatched", "2"), ("bannerWatched", "5"))).Code);
        }

        await using var browser = await Puppeteer.LaunchAsync(Chromium.Options());
        await using var page = await browser.NewPageAsync();
        await page.SetViewportAsync(new ViewPortOptions { Width = 1280, Height = 900 });

        // The browser has no cookie yet and follows the redirect by itself, so the response seen
        // here is the login form's, with the wanted page kept in `next`.
        var login = await page.GoToAsync(new Uri(backend.Server.BaseAddress, "funnel").ToString());
        Assert.EndsWith("/login?next=%2Ffunnel", login.Url, StringComparison.Ordinal);
        await page.TypeAsync("#password", TestBackend.DashboardPassword);
        // The wait starts before the click. Started afterwards, it could miss a navigation that
        // had already finished and then run into its timeout.
        var navigation = page.WaitForNavigationAsync();
        await page.ClickAsync("button[type=submit]");
        var funnel = await navigation;
        var html = await page.GetContentAsync();
        var screenshot = await page.ScreenshotDataAsync(new ScreenshotOptions { FullPage = true });
        await File.WriteAllBytesAsync(System.IO.Path.Combine(AppContext.BaseDirectory, "dashboard-funnel.png"), screenshot);

        Assert.Equal(System.Net.HttpStatusCode.OK, funnel.Status);
        Assert.EndsWith("/funnel", funnel.Url, StringComparison.Ordinal);
        Assert.Contains("Level 1", html, StringComparison.Ordinal);
        Assert.Contains("Level 2", html, StringComparison.Ordinal);
        // Text in the HTML does not prove that anything was painted, so the remaining checks work
        // on the decoded image.
        var pixels = PngPixels.Decode(screenshot);
        Assert.True(pixels.Width >= 1280 && pixels.Height >= 600, $"the screenshot is {pixels.Width}×{pixels.Height}");
        var (background, inked, played, won) = Count(pixels);
        // At least a twentieth of the picture must differ from the background: for 1280×900 that
        // is more than 57,600 of 1,152,000 pixels. A blank or barely styled page stays below it.
        Assert.True(inked > pixels.Width * pixels.Height / 20, $"only {inked} of {pixels.Width * pixels.Height} pixels differ from the page background {background}");
        Assert.True(played > 500 && won > 500, $"the funnel's bars are missing: {played} pixels of the played colour, {won} of the won colour");
    }

    /// <summary>
    /// Every page and its CSV link over five weeks of history, as a publisher opens them: each answers, no chart
    /// label runs out of its chart, nothing is wider than the window. The screenshots go to DASHBOARD_SHOTS
    /// (a folder) when it is set, else next to the tests.
    /// </summary>
    [BrowserFact]
    public async Task EveryPage_OverFiveWeeksOfHistory_ReadsWholeInARealBrowser()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        await DashboardHistory.WriteAsync(backend.Server.Store, DateTimeOffset.UtcNow);
        // The pattern matches a non-empty value only, so a variable that is unset or set to
        // nothing falls back to the test folder.
        var folder = Environment.GetEnvironmentVariable("DASHBOARD_SHOTS") is { Length: > 0 } shots ? shots : AppContext.BaseDirectory;
        Directory.CreateDirectory(folder);
        await using var browser = await Puppeteer.LaunchAsync(Chromium.Options());
        await using var page = await browser.NewPageAsync();
        await page.SetViewportAsync(new ViewPortOptions { Width = 1280, Height = 900 });
        // One login serves the whole test, because the cookie stays with the browser page and goes
        // along with the later requests.
        await page.GoToAsync(new Uri(backend.Server.BaseAddress, "login").ToString());
        await page.TypeAsync("#password", TestBackend.DashboardPassword);
        var navigation = page.WaitForNavigationAsync();
        await page.ClickAsync("button[type=submit]");
        await navigation;

        foreach (var (path, _) in QorvexBackend.DashboardPage.Pages)
        {
            var response = await page.GoToAsync(new Uri(backend.Server.BaseAddress, path.TrimStart('/')).ToString());
            // The start page's path is "/", which trims to nothing; without its own name the file
            // would be called "dashboard-.png".
            var name = path == "/" ? "overview" : path.TrimStart('/');
            await File.WriteAllBytesAsync(System.IO.Path.Combine(folder, $"dashboard-{name}.png"), await page.ScreenshotDataAsync(new ScreenshotOptions { FullPage = true }));
            // Counts chart labels that start left of 0 or end more than one unit past the viewBox
            // width. In a chart 600 wide, a label from 560 to 601 passes and one from 560 to 602
            // is counted. Label and view are both measured in the chart's own units, so its
            // scaling on the page does not matter.
            var cut = await page.EvaluateFunctionAsync<int>("""
                () => [...document.querySelectorAll('svg.chart text')].filter(t => {
                    const box = t.getBBox(); const view = t.ownerSVGElement.viewBox.baseVal;
                    return box.x < 0 || box.x + box.width > view.width + 1; }).length
                """);
            // Content wider than the window makes the document's scroll width exceed it, which a
            // reader would see as a sideways scrollbar.
            var wide = await page.EvaluateFunctionAsync<bool>("() => document.documentElement.scrollWidth > window.innerWidth");

            Assert.Equal(System.Net.HttpStatusCode.OK, response.Status);
            Assert.Equal(0, cut);
            Assert.False(wide, $"{path} is wider than the window");
        }

        // A week of it, with the settings file broken by an edit.
        await InitializeTests.WriteSettingsAsync(backend, "{\"gameSettings\": {\"trackProgress\": tru}}");
        // Both ends of a range count, so today and the six days before it make seven.
        var from = DateTime.UtcNow.AddDays(-6).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var week = await page.GoToAsync(new Uri(backend.Server.BaseAddress, $"ads?from={from}").ToString());
        await File.WriteAllBytesAsync(System.IO.Path.Combine(folder, "dashboard-ads-week-broken-settings.png"), await page.ScreenshotDataAsync(new ScreenshotOptions { FullPage = true }));
        // A page without a banner yields an empty string, so the match below fails with a readable
        // message instead of on null.
        var banner = await page.EvaluateFunctionAsync<string>("() => document.querySelector('.banner')?.innerText ?? ''");

        Assert.Equal(System.Net.HttpStatusCode.OK, week.Status);
        Assert.Matches(@"settings\.json: not valid JSON at line 1, position \d+: ", banner);
    }

    /// <summary>The most common colour, the pixels away from it, and the pixels of the two funnel bar colours.</summary>
    private static ((byte, byte, byte) Background, long Inked, long Played, long Won) Count(PngPixels pixels)
    {
        // A histogram of exact colours. The background and both bar colours are then read from it,
        // without going over the pixels again.
        var counts = new Dictionary<(byte, byte, byte), long>();
        for (var y = 0; y < pixels.Height; y++)
        {
            for (var x = 0; x < pixels.Width; x++)
            {
                counts[pixels[x, y]] = counts.GetValueOrDefault(pixels[x, y]) + 1;
            }
        }

        var background = counts.MaxBy(c => c.Value).Key;
        // Widened to long before multiplying, so that a very tall full-page picture cannot
        // overflow an int.
        var total = (long)pixels.Width * pixels.Height;
        return (background, total - counts[background], Near(counts, QorvexBackend.DashboardPage.Blue), Near(counts, QorvexBackend.DashboardPage.Green));
    }

    /// <summary>
    /// Sums the pixels whose red, green and blue differ from the given colour by less than 12 in
    /// total: differences of 4, 4 and 3 count, 4, 4 and 4 do not. The colour must be written as
    /// "#rrggbb", since the slices skip the first character and take two hex digits per channel.
    /// </summary>
    private static long Near(Dictionary<(byte R, byte G, byte B), long> counts, string hex)
    {
        var r = Convert.ToInt32(hex[1..3], 16);
        var g = Convert.ToInt32(hex[3..5], 16);
        var b = Convert.ToInt32(hex[5..7], 16);
        long sum = 0;
        foreach (var (color, count) in counts)
        {
            if (Math.Abs(color.R - r) + Math.Abs(color.G - g) + Math.Abs(color.B - b) < 12)
            {
                sum += count;
            }
        }

        return sum;
    }
}
