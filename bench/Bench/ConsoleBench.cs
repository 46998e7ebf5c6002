using System.Diagnostics;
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
        DebugConsole.Close();
        closed /= Blocks * HeadlessBlockFrames;
        open /= Blocks * HeadlessBlockFrames;

        report.Figure("headless frame, console closed", closed * 1e6, "µs");
        report.Figure("headless frame, console open", open * 1e6, "µs");
        report.Figure("headless: console open costs per frame", (open - closed) * 1e6, "µs");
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
