/*
 * Times integer preference writes under two commit modes and reports the best figures. Run builds
 * the keys once, which keeps string creation out of the timings, and calls Measure for the default
 * mode and then for the other. Each run in Measure opens a store in a new folder, inserts the
 * keys, overwrites them, then closes the store and deletes the folder.
 */
using System.Diagnostics;
using Platform.Storage;

namespace Bench;

/// <summary>10,000 preference writes, each its own commit, then one Save, in a fresh file, for both commit modes.</summary>
public sealed class PrefsBench : IBenchmark
{
    private const int Writes = 10_000;
    private const int Runs = 3;

    public string Name => "prefs";

    public string Description => $"{Writes:N0} PlayerPrefs writes then Save; best of {Runs} runs per commit mode";

    public void Run(BenchReport report)
    {
        var keys = new string[Writes];
        for (var i = 0; i < Writes; i++)
        {
            keys[i] = "stat" + i;
        }

        Measure(report, keys, PrefsStore.DefaultSync, "in use");
        // Picks the mode that is not the default: Normal gives Full, and anything else gives
        // Normal.
        Measure(report, keys, PrefsStore.DefaultSync == PrefsSync.Normal ? PrefsSync.Full : PrefsSync.Normal, "alternative");
    }

    private static void Measure(BenchReport report, string[] keys, PrefsSync sync, string role)
    {
        var bestWrites = double.MaxValue;
        var bestSave = double.MaxValue;
        var bestTotal = double.MaxValue;
        var bestRewrite = double.MaxValue;
        for (var run = 0; run < Runs; run++)
        {
            // A real disk folder: the point is what the commits cost on the device.
            var folder = Directory.CreateTempSubdirectory("prefs-bench-").FullName;
            try
            {
                PlayerPrefs.Open(Path.Combine(folder, PlayerPrefs.FileName), sync);
                var watch = Stopwatch.StartNew();
                for (var i = 0; i < keys.Length; i++)
                {
                    PlayerPrefs.SetInt(keys[i], i);
                }

                // The watch keeps running, so the next reading covers writes and Save together and
                // Save's share is the difference.
                var writes = watch.Elapsed.TotalMilliseconds;
                PlayerPrefs.Save();
                var total = watch.Elapsed.TotalMilliseconds;

                // A save pass of the stats store overwrites keys that already exist.
                watch.Restart();
                for (var i = 0; i < keys.Length; i++)
                {
                    // The negated value differs from the stored one for each key but the first,
                    // where -0 is still 0.
                    PlayerPrefs.SetInt(keys[i], -i);
                }

                PlayerPrefs.Save();
                var rewrite = watch.Elapsed.TotalMilliseconds;

                // Each minimum is kept on its own, so the best writes and the best Save may come
                // from different runs and need not add up to the best total.
                bestWrites = Math.Min(bestWrites, writes);
                bestSave = Math.Min(bestSave, total - writes);
                bestTotal = Math.Min(bestTotal, total);
                bestRewrite = Math.Min(bestRewrite, rewrite);
            }
            finally
            {
                // The store is closed before its folder goes, and both happen even when a run
                // throws.
                PlayerPrefs.Close();
                Directory.Delete(folder, recursive: true);
            }
        }

        var mode = $"synchronous={sync.ToString().ToUpperInvariant()} ({role})";
        report.Figure($"{mode}: {keys.Length:N0} new keys + Save", bestTotal, "ms");
        report.Figure($"{mode}:   of which Save", bestSave, "ms");
        // Milliseconds times 1000 over the count: 50 ms for 10,000 writes is 5 µs each.
        report.Figure($"{mode}:   per write", bestWrites * 1000 / keys.Length, "µs");
        report.Figure($"{mode}: {keys.Length:N0} overwrites + Save", bestRewrite, "ms");
    }
}
