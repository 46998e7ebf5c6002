/*
 * Times the player data layer against a new save in a temporary folder: property reads and writes,
 * a change to the star collection, and save passes with and without dirty stats. Each step hands a
 * small delegate to BenchReport.Measure, whose per-iteration seconds are scaled to the unit
 * reported. The steps share one store and run in sequence, so each starts from the state the
 * previous one left; the clean save pass in particular has to follow the dirty one.
 */
using Game.Scripts.Data;
using Platform.App;
using Platform.Storage;
using VoskStats;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Bench;

/// <summary>Player data reads and writes, a collection mutation, a full save pass and a remote tunable read.</summary>
public sealed class StatsBench : IBenchmark
{
    private const int Iterations = 200_000;

    public string Name => "stats";

    public string Description => $"player data and tunables over a fresh save, {Iterations:N0} iterations per figure";

    public void Run(BenchReport report)
    {
        var folder = Directory.CreateTempSubdirectory("stats-bench-").FullName;
        try
        {
            using var host = new HeadlessHost();
            PlayerPrefs.Open(Path.Combine(folder, PlayerPrefs.FileName));
            PlayerStats.Initialize(PlayerData.Stats);
            // Collects the values read, so the reads have a visible use and can't be dropped as
            // dead code; it's kept alive at the end.
            var sink = 0;

            var (read, readBytes) = BenchReport.Measure(Iterations, () => sink += PlayerData.CurrencyAmount);
            report.Figure("int property read", read * 1e9, "ns");
            report.Figure("allocated per int read", readBytes, "bytes");

            // Writes the same value each time, so from the second call on nothing changes and only
            // the comparison path is timed.
            var (same, sameBytes) = BenchReport.Measure(Iterations, () => PlayerData.PlayerLevel = 1);
            report.Figure("int property write, unchanged value", same * 1e9, "ns");
            report.Figure("allocated per unchanged write", sameBytes, "bytes");

            var coins = 0;
            // The pre-increment makes each write differ from the one before (1, 2, 3 and so on),
            // so no call after the first can take the unchanged path.
            var (write, writeBytes) = BenchReport.Measure(Iterations, () => PlayerData.CurrencyAmount = ++coins);
            report.Figure("int property write, new value", write * 1e9, "ns");
            report.Figure("allocated per changing write", writeBytes, "bytes");

            var (flag, flagBytes) = BenchReport.Measure(Iterations, () => sink += PlayerData.SoundEnabled ? 1 : 0);
            report.Figure("bool property read", flag * 1e9, "ns");
            report.Figure("allocated per bool read", flagBytes, "bytes");

            var stars = PlayerData.LevelStarInfo;
            // Fills 100 entries first, because a change re-serialises the collection and its cost
            // grows with the size.
            for (var level = 1; level <= 100; level++)
            {
                stars[level] = StarInfo.Two;
            }

            // Flips level 50 between Two and Three, so each call is a real change while the
            // collection stays at the same size. It runs 2,000 times rather than 200,000, since a
            // call costs far more than a plain property write.
            var (mutate, mutateBytes) = BenchReport.Measure(2_000, () => stars[50] = stars[50] == StarInfo.Two
                ? StarInfo.Three
                : StarInfo.Two);
            report.Figure("star result change, 100 levels (re-serialised)", mutate * 1e6, "µs");
            report.Figure("allocated per star result change", mutateBytes, "bytes");

            // Marks the stats dirty inside the timed delegate, because a pass over stats already
            // saved would have nothing to write; the marking loop is therefore part of the figure.
            var (pass, _) = BenchReport.Measure(200, () =>
            {
                foreach (var stat in PlayerData.Stats.Values)
                {
                    stat.IsDirty = true;
                }

                PlayerStats.SaveDirtyStats();
            });
            report.Figure($"save pass, all {PlayerData.Stats.Count} stats dirty", pass * 1e3, "ms");

            // Depends on the pass above having just saved the stats; a property write placed
            // between the two would add a real save to this figure.
            var (clean, cleanBytes) = BenchReport.Measure(Iterations, PlayerStats.SaveDirtyStats);
            report.Figure("save pass, nothing dirty", clean * 1e9, "ns");
            report.Figure("allocated per clean pass", cleanBytes, "bytes");

            var percent = GameConfig.Instance.OneStarPercent;
            var (tunable, tunableBytes) = BenchReport.Measure(Iterations, () => sink += percent);
            report.Figure("remote int read", tunable * 1e9, "ns");
            report.Figure("allocated per remote read", tunableBytes, "bytes");
            GC.KeepAlive(sink);
        }
        finally
        {
            // The store has a file open in this folder, so it's closed before the folder is
            // deleted.
            PlayerPrefs.Close();
            Directory.Delete(folder, recursive: true);
        }
    }
}
