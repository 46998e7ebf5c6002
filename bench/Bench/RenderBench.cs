using System.Diagnostics;
using System.Numerics;
using Demos;
using Game.Composition;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Platform;
using Platform.App;
using Platform.Raylib;
using Platform.Storage;
using QorvexGM;
using QorvexNavigation;
using VoskStats;

namespace Bench;

/// <summary>
/// The real main scene in the window at 540 × 960 (under Xvfb: software GL) in level 9 with a blade in flight,
/// against a bare Raylib loop that draws what each of those frames drew — meshes with the lit shader and their
/// materials, lines, trails, particles, 3D labels with their outline and the UI — straight from a snapshot of
/// the frame, without the engine. The two take turns in short blocks in the same window, the bare loop drawing
/// the very frames the game just drew, so a busy machine slows both alike. The level is restarted and thrown
/// again for each run. The demo scene is measured the same way, as the figure earlier notes quote.
/// </summary>
public sealed class RenderBench : IBenchmark
{
    internal const int ReferenceLevel = 9;
    private const int Runs = 5;
    private const int Blocks = 4;
    private const int BlockFrames = 30;

    // Frames after the release before measuring: the blade is well on its way and its trail grown.
    private const int Lead = 15;

    // Frames after the level shows before the pull: the panel's opening animations are over.
    private const int Settle = 30;
    private const int PullMoves = 12;

    // The arena: the level's balloons replaced by this many copies of them side by side on a grid about where they are.
    internal const int ArenaBalloons = 100;
    private const int ArenaColumns = 10;

    // Balloons side by side, their trigger spheres just touching.
    private const float ArenaSpacing = 1.2f;
    private const float PullPixels = 320f;

    // Pulled down and to the right, the blade flies up-left past the slanted wall and pops balloons while measured.
    private const float AimDegrees = 28f;

    // Five seconds of the demo: every periodic effect in it has run once (first bursts fill their particle buffers).
    private const int DemoWarmup = 300;
    private const int DemoRuns = 3;

    public string Name => "render";

    public string Description =>
        $"main scene, level {ReferenceLevel}, blade in flight, 540 × 960, {Runs} runs (after a warm-up throw) × {Blocks} × {BlockFrames} frames, against a bare Raylib loop drawing the same frames; then a {ArenaBalloons}-balloon arena laid over that level and the demo scene likewise";

    public void Run(BenchReport report)
    {
        if (!WindowHost.HasDisplay)
        {
            report.Note("skipped: no display (run under xvfb-run)");
            return;
        }

        var folder = Directory.CreateTempSubdirectory("render-bench-").FullName;
        try
        {
            var save = Path.Combine(folder, PlayerPrefs.FileName);
            WriteSave(save);
            MeasureGame(report, save, arena: false);
            MeasureGame(report, save, arena: true);
            MeasureDemo(report);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    internal static void WriteSave(string path)
    {
        using var host = new HeadlessHost();
        PlayerPrefs.Open(path);
        try
        {
            PlayerStats.Initialize(PlayerData.Stats);
            PlayerData.TutorialWatched = true;
            PlayerData.PlayerLevel = ReferenceLevel;

            // Cached as a server that switches every mechanic on leaves them, so the level is the same as in earlier runs.
            PlayerPrefs.SetString(QorGmRemoteSettings.RemoteSettingsKey, LevelMechanicManager.AllSwitchesOnSettingsText);
            PlayerStats.SaveDirtyStats();
        }
        finally
        {
            PlayerPrefs.Close();
        }
    }

    private static void MeasureGame(BenchReport report, string save, bool arena)
    {
        var results = new List<Comparison>();
        var notes = new List<string>();
        using (var host = new WindowHost(new HostOptions { Replay = NoInput(), Seed = HeadlessHost.DefaultSeed, Audio = false }))
        {
            PlayerPrefs.Open(save);
            try
            {
                PlayerStats.Initialize(PlayerData.Stats);
                var scene = MainScene.Build();
                if (!arena)
                {
                    report.Note($"GL renderer {host.GlRendererName}, {(host.MsaaSamples > 0 ? $"{host.MsaaSamples}x MSAA" : "no MSAA")}");
                }

                using var loop = new BareRenderLoop();
                LevelBehaviour? previous = null;
                for (var run = 0; run <= Runs; run++)
                {
                    if (run > 0)
                    {
                        InGameController.Instance!.RefreshGame();
                    }

                    var level = WaitForLevel(host, scene, previous);
                    previous = level;
                    if (arena)
                    {
                        FillArena(level);
                    }

                    var balloons = Standing(level);
                    Throw(host, scene, level);
                    var result = Compare(host, loop);

                    // The first throw runs each effect's first use and the code still being compiled: a warm-up.
                    if (run == 0)
                    {
                        continue;
                    }

                    results.Add(result);
                    var note = $"{level.gameObject.name.Replace("(Clone)", string.Empty, StringComparison.Ordinal).Trim()}, " +
                        $"balloons {balloons} → {Standing(level)}{(level.IsCompleted ? " (cleared)" : string.Empty)}, " +
                        $"{result.Meshes} meshes, {result.Particles} particles, {result.Labels} 3D labels, {result.UiTriangles} UI triangles, {result.UiGlyphs} UI glyphs per frame";
                    if (!notes.Contains(note))
                    {
                        notes.Add(note);
                    }
                }
            }
            finally
            {
                PlayerPrefs.Close();
            }
        }

        Report(report, arena ? $"game, {ArenaBalloons}-balloon arena in level {ReferenceLevel}, in flight" : "game, level " + ReferenceLevel + " in flight", results);
        foreach (var note in notes)
        {
            report.Note(note);
        }
    }

    private static void MeasureDemo(BenchReport report)
    {
        var results = new List<Comparison>();
        var startup = Stopwatch.StartNew();
        using (var host = new WindowHost(new HostOptions { Replay = NoInput(), Audio = false }))
        {
            DemoScene.Build();
            host.Step();
            report.Figure("demo start-up: window, renderer, scene, first frame drawn", startup.Elapsed.TotalMilliseconds, "ms");
            report.Figure("  of which opening the window and loading the renderer", host.OpenSeconds * 1000, "ms");
            for (var i = 0; i < DemoWarmup; i++)
            {
                host.Step();
            }

            using var loop = new BareRenderLoop();
            for (var run = 0; run < DemoRuns; run++)
            {
                results.Add(Compare(host, loop));
            }
        }

        Report(report, "demo scene", results);
    }

    internal static InputRecording NoInput() => InputRecording.Parse(new StringReader(string.Empty), "none");

    /// <summary>Steps until a level other than <paramref name="previous"/> shows on the in-game panel, then lets it settle.</summary>
    internal static LevelBehaviour WaitForLevel(WindowHost host, MainScene scene, LevelBehaviour? previous)
    {
        for (var i = 0; i < 1200; i++)
        {
            host.Step();
            var level = InGameController.Instance?.CurrentLevel;
            if (level is not null && level != previous && Nav.Panel!.CompareActiveContentType(GameContentTypes.InGamePanel) &&
                !scene.Crossfade.gameObject.activeSelf)
            {
                for (var k = 0; k < Settle; k++)
                {
                    host.Step();
                }

                return level;
            }
        }

        throw new InvalidOperationException($"no level was shown after 1200 frames (level {ReferenceLevel} expected)");
    }

    /// <summary>Lays <see cref="ArenaBalloons"/> copies of the level's balloons, their colours in turn, on a grid under
    /// the highest of those balloons, and takes the originals away; the level's own count then never reaches zero.</summary>
    internal static void FillArena(LevelBehaviour level)
    {
        var originals = level.GetComponentsInChildren<BalloonBehaviour>();
        if (originals.Length == 0)
        {
            throw new InvalidOperationException($"{level.gameObject.name} has no balloons to lay an arena from");
        }

        // Centred across, hanging from the highest balloon down: the grid stays inside the level's walls.
        var across = 0f;
        var top = float.MinValue;
        foreach (var b in originals)
        {
            var p = b.transform.position;
            across += p.X / originals.Length;
            top = MathF.Max(top, p.Y);
        }

        var rows = (ArenaBalloons + ArenaColumns - 1) / ArenaColumns;
        var corner = new Vector2(across - ((ArenaColumns - 1) * ArenaSpacing * 0.5f), top - ((rows - 1) * ArenaSpacing));
        var z = originals[0].transform.position.Z;
        for (var i = 0; i < ArenaBalloons; i++)
        {
            var template = originals[i % originals.Length];
            var at = new Vector3(corner + (new Vector2(i % ArenaColumns, i / ArenaColumns) * ArenaSpacing), z);
            Object.Instantiate(template.gameObject, at, template.transform.rotation, template.transform.parent);
        }

        foreach (var b in originals)
        {
            b.gameObject.SetActive(false);
        }
    }

    internal static int Standing(LevelBehaviour level)
    {
        var standing = 0;
        foreach (var b in level.GetComponentsInChildren<BalloonBehaviour>())
        {
            standing += b.IsPopped ? 0 : 1;
        }

        return standing;
    }

    /// <summary>A pull from the blade's rest and a release, then <see cref="Lead"/> frames of flight.</summary>
    internal static void Throw(WindowHost host, MainScene scene, LevelBehaviour level)
    {
        var ball = level.GetComponentInChildren<BallController>() ?? throw new InvalidOperationException($"{level.gameObject.name} has no blade");
        var p = scene.MainCamera.WorldToScreenPoint(ball.transform.position);
        var rest = new Vector2(p.X, p.Y);
        var aim = AimDegrees * MathF.PI / 180f;
        var to = rest + (new Vector2(MathF.Sin(aim), -MathF.Cos(aim)) * PullPixels);
        Input.QueuePointer(PointerPhase.Down, rest);
        host.Step();
        for (var i = 1; i <= PullMoves; i++)
        {
            Input.QueuePointer(PointerPhase.Move, Vector2.Lerp(rest, to, (float)i / PullMoves));
            host.Step();
        }

        host.Step();
        Input.QueuePointer(PointerPhase.Up, to);
        host.Step();
        for (var i = 0; i < Lead; i++)
        {
            host.Step();
        }

        if (!ball.IsReleased)
        {
            throw new InvalidOperationException($"the scripted throw did not release the blade in {level.gameObject.name}");
        }
    }

    /// <summary>Blocks of frames of ours, each followed by the bare loop drawing the same frames from their snapshots.</summary>
    private static Comparison Compare(WindowHost host, BareRenderLoop loop)
    {
        var ours = new double[Blocks * BlockFrames];
        var bare = new double[Blocks * BlockFrames];
        var snapshots = new RenderSnapshot[BlockFrames];
        long bytes = 0;
        long meshes = 0, particles = 0, labels = 0, triangles = 0, glyphs = 0;
        var n = 0;
        for (var block = 0; block < Blocks; block++)
        {
            // The snapshots of the last block are garbage now; collected here, not inside a timed frame.
            Array.Clear(snapshots);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            for (var i = 0; i < BlockFrames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.Step();
                ours[n + i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                var s = RenderSnapshot.Take();
                loop.Prepare(s);
                snapshots[i] = s;
                meshes += host.DrawnMeshes;
                particles += s.ParticleCount;
                labels += s.Labels.Count;
                triangles += s.UiTriangles;
                glyphs += s.UiGlyphs;
            }

            for (var i = 0; i < BlockFrames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                loop.Frame(snapshots[i]);
                bare[n + i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
            }

            n += BlockFrames;
        }

        return new Comparison(Median(ours), Median(bare), (double)bytes / n, (int)(meshes / n), (int)(particles / n), (int)(labels / n), (int)(triangles / n), (int)(glyphs / n));
    }

    private static void Report(BenchReport report, string what, List<Comparison> results)
    {
        var ratios = results.ConvertAll(r => r.Ours / r.Bare);
        var ours = results.ConvertAll(r => r.Ours * 1000);
        var bare = results.ConvertAll(r => r.Bare * 1000);
        var bytes = results.ConvertAll(r => r.BytesPerFrame);
        report.Note($"{what}, {results.Count} runs (min / median / max of the runs' medians):");
        Spread(report, "  frame, ours", ours, "ms");
        Spread(report, "  frame, bare Raylib loop drawing the same", bare, "ms");
        Spread(report, "  ratio ours / bare", ratios, "×");
        Spread(report, "  allocated per frame by ours", bytes, "bytes");
    }

    private static void Spread(BenchReport report, string label, List<double> values, string unit)
    {
        values.Sort();
        report.Note(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{label,-50} {values[0],9:0.###} / {values[values.Count / 2],9:0.###} / {values[^1],9:0.###} {unit}"));
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private sealed record Comparison(double Ours, double Bare, double BytesPerFrame, int Meshes, int Particles, int Labels, int UiTriangles, int UiGlyphs);
}
