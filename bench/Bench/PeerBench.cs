/*
 * Measures what a frame of the game costs beside the same frame drawn by a plain peer, once for a
 * level and once for an arena of balloons. Run makes a throwaway save and calls Measure for each
 * scene; Measure builds the scene in one window and hands the measured runs to Compare, which
 * times a block of game steps and then the peer on those frames. PeerFrames links the two: after
 * each host step it turns the render snapshot into plain data, so it has to be read before the
 * next step. A last run, kept out of the statistics, times the game's passes and, through
 * PeerParts, the peer's parts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Game.Composition;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Platform;
using Platform.Raylib;
using Platform.Raylib.Ui;
using Platform.App;
using Platform.Storage;
using VoskStats;

namespace Bench;

/// <summary>
/// The game's frame against an independent peer: <see cref="PeerScene"/>, a plain Raylib-cs program drawing the
/// same content (the same meshes at the same places, the same ribbons, particles, labels and interface text) in
/// its own way, in the same window. Level 9 with a blade in flight and the 100-balloon arena over it; the game
/// draws a block of frames, then the peer draws those frames, in turn. CPU time is the whole process's (the
/// software rasteriser's threads included), wall time the frame's. Then a pass-by-pass split of the game's frame.
/// </summary>
public sealed partial class PeerBench : IBenchmark
{
    /// <summary>
    /// With 4 blocks of 30 frames, 5 runs come to 600 timed frames for each side in each scene,
    /// besides the warm-up and the split.
    /// </summary>
    private const int Runs = 5;
    private const int Blocks = 4;
    /// <summary>
    /// Also the number of converted frames held in memory at once in Compare, since the peer draws
    /// a block only after the game has finished it.
    /// </summary>
    private const int BlockFrames = 30;

    public string Name => "peer";

    public string Description =>
        $"game against a plain Raylib-cs peer drawing the same content, level {RenderBench.ReferenceLevel} and a {RenderBench.ArenaBalloons}-balloon arena, 540 × 960, {Runs} runs × {Blocks} blocks of {BlockFrames} frames in turn; then the game's frame pass by pass";

    public void Run(BenchReport report)
    {
        // Checked before the folder is made, so a skipped benchmark leaves nothing on disk.
        if (!WindowHost.HasDisplay)
        {
            report.Note("skipped: no display (run under xvfb-run)");
            return;
        }

        // A fresh folder of its own is what makes the recursive delete below harmless to other
        // files.
        var folder = Directory.CreateTempSubdirectory("peer-bench-").FullName;
        try
        {
            var save = Path.Combine(folder, PlayerPrefs.FileName);
            RenderBench.WriteSave(save);
            Measure(report, save, arena: false);
            Measure(report, save, arena: true);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Runs one scene from opening the window to the report. The result lists get one entry per
    /// measured run, in the same order, and are written out only after the window is gone.
    /// </summary>
    private static void Measure(BenchReport report, string save, bool arena)
    {
        var what = arena ? $"{RenderBench.ArenaBalloons}-balloon arena in level {RenderBench.ReferenceLevel}" : $"level {RenderBench.ReferenceLevel}";
        var cpu = new List<double>();
        var wall = new List<double>();
        var gameCpu = new List<double>();
        var gameWall = new List<double>();
        var peerCpu = new List<double>();
        var gamePhysics = new List<double>();
        var gameMainCpu = new List<double>();
        var gameRasterCpu = new List<double>();
        var peerRasterCpu = new List<double>();
        var gameOtherCpu = new List<double>();
        var peerOtherCpu = new List<double>();
        var peerMainCpu = new List<double>();
        var gameUpdate = new List<double>();
        var peerWall = new List<double>();
        // Indexed by the numeric value of RenderPass, so those values must run from 0 to Count -
        // 1; the peer's array relies on the same for PeerPart.
        var passes = new double[RenderPasses.Count];
        var passFrames = 0;
        var peerParts = new double[Enum.GetValues<PeerPart>().Length];
        string? content = null;
        // Leaving the block unwinds in a set order: the peer is disposed first, then the
        // preferences are closed, and the host goes last.
        using (var host = new WindowHost(new HostOptions { Replay = RenderBench.NoInput(), Seed = HeadlessHost.DefaultSeed, Audio = false }))
        {
            // The preferences are opened through a static call, so the finally below must close
            // them before the second scene opens them again.
            PlayerPrefs.Open(save);
            try
            {
                PlayerStats.Initialize(PlayerData.Stats);
                var scene = MainScene.Build();
                using var peer = new PeerScene(FontCache.RegularPath ?? throw new InvalidOperationException("peer: no TrueType font was found"));
                // One converter serves all runs, so a mesh converted during the warm-up is not
                // converted again while the game keeps using the same object.
                var converter = new PeerFrames();
                LevelBehaviour? previous = null;

                // Run 0 warms both up; the last run is the pass-by-pass split, its frames slowed by waiting on the driver.
                for (var run = 0; run <= Runs + 1; run++)
                {
                    // Run 0 plays the scene as just built; later runs restart the game first, so
                    // each begins with a new throw and not with what the last run left.
                    if (run > 0)
                    {
                        InGameController.Instance!.RefreshGame();
                    }

                    var level = RenderBench.WaitForLevel(host, scene, previous);
                    previous = level;
                    if (arena)
                    {
                        RenderBench.FillArena(level);
                    }

                    RenderBench.Throw(host, scene, level);
                    // With 5 runs this is run 6. It breaks out before anything is added to the
                    // lists, so its slowed frames do not reach the medians.
                    if (run == Runs + 1)
                    {
                        passFrames = Blocks * BlockFrames;
                        // All 120 frames are kept because the peer draws them only after
                        // RenderPasses.Stop, which keeps its drawing out of the game's pass times.
                        var frames = new PeerFrame[passFrames];
                        RenderPasses.Start();
                        for (var i = 0; i < passFrames; i++)
                        {
                            host.Step();
                            frames[i] = converter.Take();
                        }

                        RenderPasses.Stop();
                        for (var p = 0; p < passes.Length; p++)
                        {
                            passes[p] = RenderPasses.Milliseconds((RenderPass)p) / passFrames;
                        }

                        peerParts = PeerParts(peer, frames);
                        break;
                    }

                    var (g, pr, sample) = Compare(host, peer, converter);
                    // Only the first sample is kept, so the content line describes a frame of the
                    // warm-up run.
                    content ??= sample;
                    if (run == 0)
                    {
                        continue;
                    }

                    gamePhysics.Add(g.Physics);
                    gameMainCpu.Add(g.Main);
                    peerMainCpu.Add(pr.Main);
                    gameRasterCpu.Add(g.Raster);
                    peerRasterCpu.Add(pr.Raster);
                    gameOtherCpu.Add(g.Other);
                    peerOtherCpu.Add(pr.Other);
                    gameUpdate.Add(g.Update);
                    gameCpu.Add(g.Cpu);
                    gameWall.Add(g.Wall);
                    peerCpu.Add(pr.Cpu);
                    peerWall.Add(pr.Wall);
                    // The ratio is taken within a run, where both sides drew the same frames. Its
                    // median therefore need not equal the game's median divided by the peer's.
                    cpu.Add(g.Cpu / pr.Cpu);
                    wall.Add(g.Wall / pr.Wall);
                }
            }
            finally
            {
                PlayerPrefs.Close();
            }
        }

        report.Note($"{what}, blade in flight, {Runs} runs (min / median / max of the runs):");
        report.Note($"  content per frame: {content}");
        // The CPU and wall lines come from the median block of each run, the indented ones from
        // the mean over all its frames, so the indented lines need not add up to the line above
        // them.
        Spread(report, "  CPU per frame, game (all threads)", gameCpu, "ms");
        Spread(report, "    of which the main thread (mean)", gameMainCpu, "ms");
        Spread(report, "    of which the rasteriser's threads (mean)", gameRasterCpu, "ms");
        Spread(report, "    of which any other thread (mean)", gameOtherCpu, "ms");
        Spread(report, "  CPU per frame, peer", peerCpu, "ms");
        Spread(report, "    of which the main thread (mean)", peerMainCpu, "ms");
        Spread(report, "    of which the rasteriser's threads (mean)", peerRasterCpu, "ms");
        Spread(report, "    of which any other thread (mean)", peerOtherCpu, "ms");
        Spread(report, "  ratio game / peer, CPU", cpu, "×");
        Spread(report, "  wall per frame, game", gameWall, "ms");
        Spread(report, "    of which physics steps (mean)", gamePhysics, "ms");
        Spread(report, "    of which input and update phases (mean)", gameUpdate, "ms");
        Spread(report, "  wall per frame, peer", peerWall, "ms");
        Spread(report, "  ratio game / peer, wall", wall, "×");
        report.Note($"  the game's frame pass by pass ({passFrames} frames, each pass finished before the next; ms per frame):");
        var total = 0.0;
        for (var p = 0; p < passes.Length; p++)
        {
            total += passes[p];
            report.Note(string.Create(CultureInfo.InvariantCulture, $"    {(RenderPass)p,-16} {passes[p],8:0.000}"));
        }

        report.Note(string.Create(CultureInfo.InvariantCulture, $"    {"drawing in all",-16} {total,8:0.000}"));
        report.Note("  the peer's frame part by part, the same frames (ms per frame):");
        total = 0.0;
        for (var p = 0; p < peerParts.Length; p++)
        {
            total += peerParts[p];
            report.Note(string.Create(CultureInfo.InvariantCulture, $"    {(PeerPart)p,-16} {peerParts[p],8:0.000}"));
        }

        report.Note(string.Create(CultureInfo.InvariantCulture, $"    {"drawing in all",-16} {total,8:0.000}"));
    }

    /// <summary>Blocks of the game's frames, each followed by the peer drawing the same frames; per-frame medians of the blocks.</summary>
    private static ((double Cpu, double Wall, double Physics, double Update, double Main, double Raster, double Other) Game, (double Cpu, double Wall, double Main, double Raster, double Other) Peer, string Content) Compare(WindowHost host, PeerScene peer, PeerFrames converter)
    {
        // These sums run over all blocks and become means at the end; the arrays hold one
        // per-frame average per block and become medians, so a single disturbed block does not
        // shift them.
        double physics = 0, update = 0, gameMain = 0, peerMain = 0;
        double gameRaster = 0, peerRaster = 0, gameTotal = 0, peerTotal = 0;
        var gameCpu = new double[Blocks];
        var gameWall = new double[Blocks];
        var peerCpu = new double[Blocks];
        var peerWall = new double[Blocks];
        var frames = new PeerFrame[BlockFrames];
        string content = string.Empty;
        for (var block = 0; block < Blocks; block++)
        {
            // Lets go of the previous block's frames first, so that the collection below can
            // reclaim them outside the timed part.
            Array.Clear(frames);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            double spentCpu = 0, spentWall = 0;
            // Read around the whole block and not per frame: it walks the process's threads and
            // counts in steps of 10 ms, too coarse for one frame. Over 120 frames one step is
            // about 0.08 ms per frame.
            var raster = RasterCpuMs();
            for (var i = 0; i < BlockFrames; i++)
            {
                // The clocks are nested: process CPU is read first and last, wall time innermost.
                // The cost of reading the CPU clocks thus stays out of the wall time.
                var cpu = Environment.CpuUsage.TotalTime;
                var main = ThreadCpuMs();
                var start = Stopwatch.GetTimestamp();
                host.Step();
                spentWall += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                gameMain += ThreadCpuMs() - main;
                spentCpu += (Environment.CpuUsage.TotalTime - cpu).TotalMilliseconds;
                // Holds the step just made, so it is added up before the next one.
                physics += FrameTimes.Latest(FrameTimes.Physics);
                update += FrameTimes.Latest(FrameTimes.Update);
                // Converted after all three clocks were read, so the game is not charged for
                // preparing the peer's data.
                frames[i] = converter.Take();
            }

            gameRaster += RasterCpuMs() - raster;
            gameTotal += spentCpu;
            gameCpu[block] = spentCpu / BlockFrames;
            gameWall[block] = spentWall / BlockFrames;
            content = PeerFrames.Describe(frames[BlockFrames / 2]);
            // The same two accumulators now serve the peer; without the reset its block would
            // include the game's.
            spentCpu = 0;
            spentWall = 0;
            raster = RasterCpuMs();
            for (var i = 0; i < BlockFrames; i++)
            {
                var cpu = Environment.CpuUsage.TotalTime;
                var main = ThreadCpuMs();
                var start = Stopwatch.GetTimestamp();
                peer.Frame(frames[i]);
                spentWall += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                peerMain += ThreadCpuMs() - main;
                spentCpu += (Environment.CpuUsage.TotalTime - cpu).TotalMilliseconds;
            }

            peerRaster += RasterCpuMs() - raster;
            peerTotal += spentCpu;
            peerCpu[block] = spentCpu / BlockFrames;
            peerWall[block] = spentWall / BlockFrames;
        }

        var n = Blocks * BlockFrames;
        // The third share is a remainder: process CPU less the main thread's and the rasteriser's.
        // As the rasteriser's share moves in 10 ms steps, a small remainder may come out slightly
        // off, even below zero.
        return ((Median(gameCpu), Median(gameWall), physics / n, update / n, gameMain / n, gameRaster / n, (gameTotal - gameMain - gameRaster) / n),
            (Median(peerCpu), Median(peerWall), peerMain / n, peerRaster / n, (peerTotal - peerMain - peerRaster) / n), content);
    }

    /// <summary>The peer's frames drawn with the driver finished after each part; milliseconds per frame by part.</summary>
    private static unsafe double[] PeerParts(PeerScene peer, PeerFrame[] frames)
    {
        // Fetched by name as a raw function pointer; glFinish returns only when the driver has
        // completed all earlier commands, which lets a part's cost be told from the next one's.
        var finish = (delegate* unmanaged<void>)GlLibrary.Find("glFinish");
        var ticks = new long[Enum.GetValues<PeerPart>().Length];
        var last = 0L;
        // Called by the peer at the end of each part; charges that part with the time since the
        // previous mark. Marks 2 ms and 5 ms after the start give the first part 2 ms and the
        // second 3 ms.
        void Mark(PeerPart part)
        {
            if (part != PeerPart.Swap)
            {
                // Raylib gathers vertices in a batch of its own. Unless it is sent first, glFinish
                // would not wait for them and their cost would fall to a later part.
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                finish();
            }

            var now = Stopwatch.GetTimestamp();
            ticks[(int)part] += now - last;
            last = now;
        }

        foreach (var f in frames)
        {
            // Work still pending from before would otherwise be charged to the frame's first part.
            finish();
            last = Stopwatch.GetTimestamp();
            peer.Frame(f, Mark);
        }

        var ms = new double[ticks.Length];
        for (var i = 0; i < ticks.Length; i++)
        {
            // At a frequency of 1,000,000,000, 240,000,000 ticks over 120 frames are 240 ms in
            // all, or 2 ms per frame.
            ms[i] = ticks[i] * 1000.0 / Stopwatch.Frequency / frames.Length;
        }

        return ms;
    }

    /// <summary>CPU time of the calling thread, in milliseconds.</summary>
    private static double ThreadCpuMs()
    {
        // The clock counts from the thread's start, so only the difference of two readings on the
        // same thread means anything. 2 s and 500,000,000 ns give 2500 ms.
        ClockGetTime(ThreadCpuClock, out var t);
        return (t.Seconds * 1000.0) + (t.Nanoseconds / 1e6);
    }

    /// <summary>
    /// Linux's number for CLOCK_THREAD_CPUTIME_ID.
    /// </summary>
    private const int ThreadCpuClock = 3;

    /// <summary>CPU time so far of the software rasteriser's worker threads (Mesa names them llvmpipe-N), in milliseconds.</summary>
    private static double RasterCpuMs()
    {
        long ticks = 0;
        // Linux lists each thread of the process here as a folder. The sum covers living threads
        // only, so a difference of two readings holds while the same workers run.
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal))
                {
                    continue;
                }

                // After the name in parentheses: state is field 3, user and system time fields 14 and 15.
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                // The name may itself contain spaces or parentheses, so counting starts after the
                // last closing one. Skipping it and the space makes index 0 field 3, which puts
                // fields 14 and 15 at 11 and 12.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
                // A thread that ended meanwhile.
            }
        }

        return ticks * 1000.0 / ClockTicksPerSecond;
    }

    // The kernel's USER_HZ, 100 on Linux.
    private const double ClockTicksPerSecond = 100;

    /// <summary>
    /// Must match the C timespec of 64-bit Linux, seconds and then nanoseconds in 8 bytes each,
    /// because the native call writes straight into it.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static void Spread(BenchReport report, string label, List<double> values, string unit)
    {
        // Sorts the caller's list in place, which breaks its match with the other lists by run;
        // the ratios must be made before. The list must not be empty. With 5 values the middle one
        // is index 2.
        values.Sort();
        report.Note(string.Create(CultureInfo.InvariantCulture,
            $"{label,-44} {values[0],9:0.###} / {values[values.Count / 2],9:0.###} / {values[^1],9:0.###} {unit}"));
    }

    private static double Median(double[] values)
    {
        // Works on a copy, leaving the caller's blocks in order. For an even count it takes the
        // upper of the middle two: 1, 2, 3, 9 gives 3.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>What the game's last frame showed through its main camera, as plain data for the peer.</summary>
    private sealed class PeerFrames
    {
        /// <summary>
        /// Keyed by object identity. A mesh is converted once and its first shape kept, so this
        /// relies on meshes not being edited after they are first drawn.
        /// </summary>
        private readonly Dictionary<Platform.Mesh, PeerMesh> _meshes = new(ReferenceEqualityComparer.Instance);

        public static string Describe(PeerFrame f)
        {
            var vertices = 0;
            var walls = 0;
            foreach (var d in f.Meshes)
            {
                vertices += d.Mesh.Positions.Length / 3;
                // Positions hold three floats per vertex. A box with four corners of its own on
                // each of six faces has 24 vertices, and any mesh with that count is taken for
                // one.
                walls += d.Mesh.Positions.Length / 3 == 24 ? 1 : 0;
            }

            return $"{f.Meshes.Count} meshes ({vertices} vertices, {walls} boxes), {f.Ribbons.Count} ribbon quads, {f.Particles.Count} particles, " +
                $"{f.Labels.Count} 3D labels, {f.UiVertices.Count / 3} UI triangles, {f.UiGlyphs.Count} UI glyphs";
        }

        public PeerFrame Take()
        {
            var s = RenderSnapshot.Take();
            var main = Camera.main!;
            var mask = main.cullingMask;
            // The main camera's pass is recognised by its view matrix; if none matches, the last
            // screen pass stands in, so there must be at least one.
            var pass = s.Screen.Find(v => v.View == main.worldToCameraMatrix) ?? s.Screen[^1];
            var frame = new PeerFrame
            {
                Width = Screen.width,
                Height = Screen.height,
                View = pass.View,
                Projection = pass.Projection,
                Light = s.LightDirection,
                Eye = pass.Position,
                SkyTop = s.SkyTop,
                SkyHorizon = s.SkyHorizon,
                SkyBottom = s.SkyBottom,
            };
            foreach (var m in s.Meshes)
            {
                // Drops what the main camera's culling mask hides, so the peer is not given
                // objects the game did not show through it. Ribbons, particles and labels are
                // filtered alike.
                if ((m.LayerBit & mask) != 0)
                {
                    frame.Meshes.Add(new PeerDraw(Mesh(m.Mesh), m.World, m.Color, m.Transparent));
                }
            }

            foreach (var q in s.Ribbons)
            {
                if ((q.LayerBit & mask) != 0)
                {
                    frame.Ribbons.Add(new PeerQuad(q.A, q.B, q.C, q.D, q.First, q.Second));
                }
            }

            // Both kinds go into one list, ordinary ones first, and the flag tells the peer which
            // blending each needs.
            AddParticles(frame, s.Particles, mask, additive: false);
            AddParticles(frame, s.AdditiveParticles, mask, additive: true);
            // Goes by index because LabelPlanes runs parallel to the unfiltered labels; counting
            // only the visible ones would pair a label with another's plane.
            for (var i = 0; i < s.Labels.Count; i++)
            {
                var l = s.Labels[i];
                if ((l.LayerBit & mask) != 0)
                {
                    // The last byte of the array is not part of the text, so the array must hold
                    // at least one.
                    var text = System.Text.Encoding.UTF8.GetString(l.Utf8, 0, l.Utf8.Length - 1);
                    frame.Labels.Add(new PeerLabel(text, (int)l.Size, FontCache.BucketFor((int)l.Size), pass.LabelPlanes[i], l.Color, l.Outline.Length > 0 ? l.OutlineColor : default));
                }
            }

            // Interface items are taken without the layer test.
            foreach (var item in s.UiItems)
            {
                // Quads with their last corner repeated: the first three corners are the triangle.
                for (var v = 0; v + 3 < item.Vertices.Length; v += 4)
                {
                    for (var k = 0; k < 3; k++)
                    {
                        // Corners a, b, c, c become the triangle a, b, c. Eight vertices therefore
                        // give six here, which is why Describe divides by three.
                        frame.UiVertices.Add((item.Vertices[v + k].Position, item.Vertices[v + k].Color));
                    }
                }

                foreach (var g in item.Glyphs)
                {
                    // Rounded up before the bucket is chosen, so a size of 17.2 asks for the
                    // bucket of 18.
                    var atlas = FontCache.BucketFor((int)MathF.Ceiling(g.Size));
                    frame.UiGlyphs.Add(new PeerGlyph(g.Codepoint, g.Position, g.Size, atlas, g.Color));
                }
            }

            return frame;
        }

        private static void AddParticles(PeerFrame frame, List<RenderSnapshot.Quad> quads, int mask, bool additive)
        {
            foreach (var q in quads)
            {
                if ((q.LayerBit & mask) != 0)
                {
                    frame.Particles.Add(new PeerParticle(new PeerQuad(q.A, q.B, q.C, q.D, q.First, q.Second), additive));
                }
            }
        }

        /// <summary>
        /// Flattens a mesh into plain arrays on first sight and answers from the cache afterwards.
        /// </summary>
        private PeerMesh Mesh(Platform.Mesh mesh)
        {
            if (_meshes.TryGetValue(mesh, out var known))
            {
                return known;
            }

            var v = mesh.vertices;
            var n = mesh.normals;
            var positions = new float[v.Length * 3];
            var normals = new float[v.Length * 3];
            for (var i = 0; i < v.Length; i++)
            {
                // A mesh with fewer normals than vertices gets straight-up ones for the rest, so
                // both arrays keep the same length.
                var normal = i < n.Length ? n[i] : Vector3.UnitY;
                (positions[i * 3], positions[(i * 3) + 1], positions[(i * 3) + 2]) = (v[i].X, v[i].Y, v[i].Z);
                (normals[i * 3], normals[(i * 3) + 1], normals[(i * 3) + 2]) = (normal.X, normal.Y, normal.Z);
            }

            var t = mesh.triangles;
            var indices = new ushort[t.Length];
            for (var i = 0; i < t.Length; i++)
            {
                // 16-bit indices reach vertex 65,535 at most, so meshes must stay within that.
                indices[i] = (ushort)t[i];
            }

            known = new PeerMesh(positions, normals, indices);
            _meshes[mesh] = known;
            return known;
        }
    }
}
