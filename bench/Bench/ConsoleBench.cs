using System.Diagnostics;
using System.Numerics;
using ImGuiNET;
using Game.Composition;
using Game.Scripts.Data;
using Platform;
using Platform.App;
using Platform.Debugging;
using Platform.Raylib;
using Platform.Storage;
using VoskStats;

namespace Bench;

/// <summary>
/// What the debug console costs per frame: the game's frame headless with the console closed, then open on its options
/// page (the Dear ImGui frame built); then in the window at 540 × 960 (under Xvfb: software GL), closed and open in
/// turns of short blocks, so a busy machine slows both alike.
/// </summary>
public sealed class ConsoleBench : IBenchmark
{
    private const int Frames = 3_000;
    private const int Blocks = 10;
    /// <summary>
    /// Much shorter than the headless blocks, since a window frame includes the actual drawing.
    /// </summary>
    private const int BlockFrames = 30;
    private const int HeadlessBlockFrames = 300;

    public string Name => "console";

    public string Description => $"main scene with the debug console closed and open in turns: headless {Blocks} × {HeadlessBlockFrames} frames each, in the window {Blocks} × {BlockFrames}";

    public void Run(BenchReport report)
    {
        var folder = Directory.CreateTempSubdirectory("console-bench-").FullName;
        try
        {
            MeasureHeadless(report, Path.Combine(folder, "headless.db"));
            if (WindowHost.HasDisplay)
            {
                MeasureWindow(report, Path.Combine(folder, "window.db"));
            }
            else
            {
                report.Note("window figures skipped: no display (run under xvfb-run)");
            }
        }
        finally
        {
            // Both measurements have closed their save and disposed their host by the time they
            // return normally, so the files can be deleted.
            Directory.Delete(folder, true);
        }
    }

    private static void MeasureHeadless(BenchReport report, string save)
    {
        using var host = new HeadlessHost();
        PlayerPrefs.Open(save);
        PlayerStats.Initialize(PlayerData.Stats);
        Screen.SetSize(540, 960, 96);
        MainScene.Build();
        host.Step(300);

        // Closed and open in turns, as in the window: the game's own periodic work falls on both alike.
        host.Step(Frames);
        double closed = 0, open = 0;
        for (var block = 0; block < Blocks; block++)
        {
            closed += Block(() => host.Step(1), HeadlessBlockFrames);
            DebugConsole.Open();
            open += Block(() => host.Step(1), HeadlessBlockFrames);
            DebugConsole.Close();
        }

        var (_, closedBytes) = BenchReport.Measure(Frames, () => host.Step(1), warmup: 0);
        DebugConsole.Open();
        var (_, openBytes) = BenchReport.Measure(Frames, () => host.Step(1), warmup: Frames);
        var vertices = ImGui.GetDrawData().TotalVtxCount;
        var (floor, floorVertices) = ImGuiFloor(vertices);
        DebugConsole.Close();
        closed /= Blocks * HeadlessBlockFrames;
        open /= Blocks * HeadlessBlockFrames;

        report.Figure("headless frame, console closed", closed * 1e6, "µs");
        report.Figure("headless frame, console open", open * 1e6, "µs");
        report.Figure("headless: console open costs per frame", (open - closed) * 1e6, "µs");
        report.Figure($"floor: a bare Dear ImGui frame, one window of text, {floorVertices} vertices (the console's: {vertices})", floor * 1e6, "µs");
        report.Figure("headless: console open costs / the floor", (open - closed) / floor, "×");
        report.Figure("allocated per frame, console closed", closedBytes, "bytes");
        report.Figure("allocated per frame, console open", openBytes, "bytes");
        PlayerPrefs.Close();
    }

    private static void MeasureWindow(BenchReport report, string save)
    {
        using var host = new WindowHost(new HostOptions { Replay = InputRecording.Parse(new StringReader(string.Empty), "none"), Seed = HeadlessHost.DefaultSeed, Audio = false });
        PlayerPrefs.Open(save);
        try
        {
            PlayerStats.Initialize(PlayerData.Stats);
            MainScene.Build();
            for (var i = 0; i < 300; i++)
            {
                host.Step();
            }

            double closed = 0, open = 0;
            for (var block = 0; block < Blocks; block++)
            {
                closed += Block(() => host.Step(), BlockFrames);
                DebugConsole.Open();
                open += Block(() => host.Step(), BlockFrames);
                DebugConsole.Close();
            }

            var frames = Blocks * BlockFrames;
            report.Figure("window frame, console closed", closed / frames * 1e3, "ms");
            report.Figure("window frame, console open", open / frames * 1e3, "ms");
            report.Figure("window: console open costs per frame", (open - closed) / frames * 1e3, "ms");
        }
        finally
        {
            PlayerPrefs.Close();
        }
    }

    /// <summary>
    /// Seconds per frame of Dear ImGui alone, in a context of its own with the default font: one window the
    /// console's size filled with lines of text until its draw list has about <paramref name="vertices"/> vertices.
    /// </summary>
    private static unsafe (double Seconds, int Vertices) ImGuiFloor(int vertices)
    {
        const string Line = "Coins 1000  Level 9  Remote setting: a value  Scene: Canvas/Panel/Button";
        var console = ImGui.GetCurrentContext();
        var context = ImGui.CreateContext();
        try
        {
            ImGui.SetCurrentContext(context);
            var io = ImGui.GetIO();

            // Nothing is written to disk, as in the console's own context.
            io.NativePtr->IniFilename = null;
            io.Fonts.AddFontDefault();
            io.Fonts.GetTexDataAsRGBA32(out IntPtr _, out _, out _);
            io.DisplaySize = new Vector2(540, 960);
            io.DeltaTime = 1f / 60;
            var lines = 1;
            void Frame()
            {
                ImGui.NewFrame();
                ImGui.SetNextWindowPos(new Vector2(16, 16));
                ImGui.SetNextWindowSize(new Vector2(508, 928));
                ImGui.Begin("floor");
                for (var i = 0; i < lines; i++)
                {
                    ImGui.TextUnformatted(Line);
                }

                ImGui.End();
                ImGui.Render();
            }

            // Lines until the vertex count matches: each line's glyphs are four vertices apiece.
            for (var round = 0; round < 4; round++)
            {
                Frame();
                var made = ImGui.GetDrawData().TotalVtxCount;
                lines = Math.Max(1, (int)Math.Round(lines * (double)vertices / Math.Max(made, 1)));
            }

            var (seconds, _) = BenchReport.Measure(Frames, Frame);
            return (seconds, ImGui.GetDrawData().TotalVtxCount);
        }
        finally
        {
            ImGui.DestroyContext(context);
            ImGui.SetCurrentContext(console);
        }
    }

    /// <summary>
    /// Returns the seconds for the given number of frames in total, not per frame. It runs one step
    /// more than it times, so a block of 30 advances the game by 31.
    /// </summary>
    private static double Block(Action step, int frames)
    {
        // The first frame after a switch uploads or settles; it is not timed.
        step();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            step();
        }

        return watch.Elapsed.TotalSeconds;
    }
}
