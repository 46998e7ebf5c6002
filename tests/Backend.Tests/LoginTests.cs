/*
 * Checks the dashboard's login: how wrong passwords slow an address down, and how a logout ends a
 * session. The throttle is tested twice, over HTTP for status codes, the Retry-After header and
 * logging, and directly with a made-up clock for the exact waits. The logout test runs two
 * backends on the same storage and replays a saved cookie at both.
 */
using System.Net;
using QorvexBackend;

namespace Backend.Tests;

public sealed class LoginTests
{
    [Fact]
    public async Task WrongPasswords_AfterAFew_Get429WithRetryAfter_AndAreLoggedInAggregate()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        using var client = new DashboardClient(backend.Server.BaseAddress);
        var statuses = new List<HttpStatusCode>();
        string? retryAfter = null;
        // The first FreeFailures guesses are answered 401, and the three beyond them 429.
        for (var i = 0; i < LoginThrottle.FreeFailures + 3; i++)
        {
            using var wrong = await client.LogInAsync($"guess-{i}");
            statuses.Add(wrong.StatusCode);
            // Keeps the first Retry-After seen. It stays null while answers lack the header, and
            // also if the header holds a date instead of seconds.
            retryAfter ??= wrong.Headers.RetryAfter?.Delta?.TotalSeconds.ToString();
        }

        using var right = await client.LogInAsync(TestBackend.DashboardPassword);

        Assert.Equal(Enumerable.Repeat(HttpStatusCode.Unauthorized, LoginThrottle.FreeFailures).Concat(Enumerable.Repeat(HttpStatusCode.TooManyRequests, 3)), statuses);
        Assert.NotNull(retryAfter);
        Assert.True(int.Parse(retryAfter) >= 1);
        // Even the right password waits: the address is told to slow down, not whether it guessed right.
        Assert.Equal(HttpStatusCode.TooManyRequests, right.StatusCode);
        Assert.Single(backend.Log, line => line.Contains("wrong dashboard password", StringComparison.Ordinal));
    }

    [Fact]
    public void TheWaitDoubles_AfterEachFurtherFailure_AndASuccessClearsIt()
    {
        var throttle = new LoginThrottle(new BackendLog((_, _) => { }));
        var address = IPAddress.Parse("192.0.2.7");
        // Time is passed in to the throttle, so the test moves this clock itself and never sleeps.
        var now = DateTimeOffset.UnixEpoch;
        var waits = new List<double>();
        for (var i = 0; i < LoginThrottle.FreeFailures + 4; i++)
        {
            // Begin returns null when an attempt may go on, otherwise the time left to wait. The
            // first FreeFailures rounds pass freely; the last four are held for 1, 2, 4 and 8
            // seconds. Moving the clock by exactly the wait must be enough to be let in.
            if (throttle.Begin(address, now) is { } wait)
            {
                waits.Add(wait.TotalSeconds);
                now += wait;
                Assert.Null(throttle.Begin(address, now));
            }

            throttle.Failed(address, now);
        }

        throttle.Begin(address, now + TimeSpan.FromHours(1));
        throttle.Succeeded(address);

        Assert.Equal([1, 2, 4, 8], waits);
        Assert.Null(throttle.Begin(address, now + TimeSpan.FromHours(1)));
        // Failures count per address, so a neighbouring one is not held up.
        Assert.Null(throttle.Begin(IPAddress.Parse("192.0.2.8"), now));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task ALoggedOutCookie_IsRefused_OnThisInstanceAndAnother(StoreKind kind)
    {
        await using var first = await TestBackend.StartAsync(kind);
        await using var second = await first.StartSecondAsync();
        using var client = new DashboardClient(first.Server.BaseAddress);
        await client.PageAsync("");
        // Saved before the logout, so that the same value can be presented again afterwards.
        var cookie = client.Cookies.GetCookies(first.Server.BaseAddress)[DashboardSession.CookieName]!.Value;
        using var copy = new DashboardClient(second.Server.BaseAddress);
        copy.Cookies.Add(second.Server.BaseAddress, new Cookie(DashboardSession.CookieName, cookie, "/"));
        // Shows that the second instance accepts the cookie at first; without this, its later
        // refusal would prove nothing.
        using var before = await copy.GetAsync("");

        using (var logout = await client.PostAsync("logout"))
        {
            Assert.Equal(HttpStatusCode.SeeOther, logout.StatusCode);
        }

        // Puts the saved value back, so the request carries it even if the logout answer removed
        // it from the jar.
        client.Cookies.Add(first.Server.BaseAddress, new Cookie(DashboardSession.CookieName, cookie, "/"));
        using var replayed = await client.GetAsync("");
        using var elsewhere = await copy.GetAsync("");

        Assert.Equal(HttpStatusCode.OK, before.StatusCode);
        Assert.Equal((HttpStatusCode.SeeOther, HttpStatusCode.SeeOther), (replayed.StatusCode, elsewhere.StatusCode));
    }
}
