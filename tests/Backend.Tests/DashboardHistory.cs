/*
 * Fills a store with a made-up past, so that pages can be looked at with charts that have
 * something to show. The outer method walks day by day through the installs and, for each player,
 * through the days on which that player returns; the inner one writes a single session and hands
 * back the level reached, which the next session starts from. One random generator is shared by
 * both, so adding or moving a draw changes all that follows it.
 */
using System.Globalization;
using System.Text.Json;
using QorvexBackend;

namespace Backend.Tests;

/// <summary>
/// Five weeks of a small game's players written straight into the store with past times, as the tracker
/// would have written them: installs from three sources, returns, sessions with shown ads and their
/// revenue, level results, tuning reports from two device models and an A/B test served from day 21 on.
/// </summary>
public static class DashboardHistory
{
    public const int Days = 35;

    /// <summary>
    /// The seed fixes the sequence of draws. `today` is used as a moment and not just a date: it
    /// ends a player's sessions, and so also affects how many draws are taken.
    /// </summary>
    public static async Task WriteAsync(IBackendStore store, DateTimeOffset today, int seed = 3)
    {
        var random = new Random(seed);
        // Goes back 34 days, not 35, so that the last pass of the loop is today itself: for 5
        // February it starts on 2 January.
        var start = today.UtcDateTime.Date.AddDays(-Days + 1);
        string[] models = ["Pixel 7", "Galaxy A14", "Desktop"];
        (string Source, string Campaign)[] sources = [("Organic", ""), ("video-net", "spring_launch"), ("social-ads", "retarget_eu")];
        var device = 0;
        for (var day = 0; day < Days; day++)
        {
            var installs = 8 + random.Next(8);
            for (var n = 0; n < installs; n++)
            {
                var at = new DateTimeOffset(start.AddDays(day).AddHours(8 + random.Next(12)).AddMinutes(random.Next(60)), TimeSpan.Zero);
                var model = models[random.Next(models.Length)];
                var profile = new PlayerProfile($"history-{device++}", 2, 0, "English", model, model == "Desktop" ? "Linux" : "Android 14", 1.0, null);
                var player = await store.RegisterPlayerAsync(1, profile, null, at, default);
                var source = sources[random.Next(sources.Length)];
                var conversion = source.Source == "Organic"
                    ? """{"af_status":"Organic"}"""
                    : JsonSerializer.Serialize(new Dictionary<string, string> { ["af_status"] = "Non-organic", ["media_source"] = source.Source, ["campaign"] = source.Campaign });
                await store.SetAttributionAsync(1, player.PlayerId, conversion, at, default);
                // Exposures are dated at the install, one minute before the first session, so all
                // of a player's play comes after being served.
                if (day >= 21)
                {
                    await store.RecordExposureAsync(1, player.PlayerId, 1, 1 + random.Next(2), at, default);
                }

                var level = 1;
                for (var later = 0; day + later < Days; later++)
                {
                    // The chance of playing falls with the days since the install: 55% after one
                    // day, 27.5% after four, about 18% after nine. The install day skips the draw.
                    if (later > 0 && random.NextDouble() > 0.55 / Math.Sqrt(later))
                    {
                        continue;
                    }

                    var when = at.AddDays(later).AddMinutes(later == 0 ? 1 : random.Next(-300, 300));
                    if (when > today)
                    {
                        // Stopping is enough here: sessions vary by at most five hours, so the
                        // next day's would be later still.
                        break;
                    }

                    level = await PlayAsync(store, random, player.PlayerId, when, level);
                }

                if (model != "Desktop" && random.NextDouble() < 0.3)
                {
                    var initial = model == "Pixel 7" ? 38 + random.Next(10) : 18 + random.Next(8);
                    await store.AddPerformanceAsync(1, new PerformanceSample(model, profile.DeviceOs, model == "Pixel 7" ? 8 : 5, initial, initial + 14 + random.Next(6)), at, default);
                }
            }
        }
    }

    /// <summary>One session: a few 30-second records with shown ads, and the levels played; answers the next level.</summary>
    private static async Task<int> PlayAsync(IBackendStore store, Random random, long player, DateTimeOffset at, int level)
    {
        var records = new List<SessionRecord>();
        var made = at.ToUnixTimeSeconds();
        // The limit is drawn again on each pass. The first two records are certain, each further
        // one becomes less likely, and there are never more than 13.
        for (var i = 0; i < 2 + random.Next(12); i++)
        {
            // Keys carry the moment a record ends, thirty seconds apart, so there is no break
            // between them and they read as one session.
            made += 30;
            var ads = new List<object>();
            if (random.NextDouble() < 0.3)
            {
                ads.Add(new { g = "", n = "NaN", f = "interstitial", c = 1, r = 0.0 });
                ads.Add(new { g = "", n = random.NextDouble() < 0.6 ? "SimNetadvancedbidding" : "SimNet", f = "interstitial", c = 1, r = 40.0 + random.Next(160) });
            }

            if (random.NextDouble() < 0.15)
            {
                ads.Add(new { g = "", n = "NaN", f = "rewarded_video", c = 1, r = 0.0 });
                ads.Add(new { g = "", n = "SimNetadvancedbidding", f = "rewarded_video", c = 1, r = 100.0 + random.Next(300) });
            }

            var text = ads.Count == 0 ? "{}" : JsonSerializer.Serialize(new { impressionDataList = ads });
            records.Add(new SessionRecord(player.ToString(CultureInfo.InvariantCulture) + "_" + made.ToString(CultureInfo.InvariantCulture), 30, text));
        }

        var last = at.AddSeconds(records.Count * 30);
        await store.AddSessionsAsync(1, player, records, last, default);
        var steps = new List<ProgressStep>();
        // Here too the limit is drawn anew each time, giving one to four plays.
        for (var plays = 0; plays < 1 + random.Next(4); plays++)
        {
            // Levels get harder: the chance to win is 91% at level 1 and 55% at level 10. From
            // level 24 on it is below zero, so nobody gets past that level.
            var won = random.NextDouble() < 0.95 - level * 0.04;
            steps.Add(new ProgressStep("L" + level.ToString("D3", CultureInfo.InvariantCulture), 1, 20 + random.Next(60), won ? 1 : 0));
            level += won ? 1 : 0;
        }

        await store.AddProgressAsync(1, player, null, steps, last, default);
        return level;
    }
}
