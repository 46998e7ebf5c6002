using Game.Composition;
using Game.Scripts.Data;
using Platform;
using Platform.App;
using Platform.Debugging;
using Platform.Storage;
using VoskStats;

namespace Bench;

/// <summary>The game's frame headless with the debug console closed, then open on its options page: what the console costs per frame.</summary>
public sealed class ConsoleBench : IBenchmark
{
    private const int Frames = 3_000;

    public string Name => "console";

    public string Description => $"main scene headless, {Frames} frames with the debug console closed, then open (options page, Dear ImGui frame built)";

    public void Run(BenchReport report)
    {
        var folder = Directory.CreateTempSubdirectory("console-bench-").FullName;
        try
        {
            using var host = new HeadlessHost();
            PlayerPrefs.Open(Path.Combine(folder, PlayerPrefs.FileName));
            PlayerStats.Initialize(PlayerData.Stats);
            Screen.SetSize(540, 960, 96);
            MainScene.Build();
            host.Step(300);

            var (closed, closedBytes) = BenchReport.Measure(Frames, () => host.Step(1), warmup: Frames);
            DebugConsole.Open();
            var (open, openBytes) = BenchReport.Measure(Frames, () => host.Step(1), warmup: Frames);
            DebugConsole.Close();

            report.Figure("frame, console closed", closed * 1e6, "µs");
            report.Figure("frame, console open", open * 1e6, "µs");
            report.Figure("console open: cost per frame", (open - closed) * 1e6, "µs");
            report.Figure("allocated per frame, console closed", closedBytes, "bytes");
            report.Figure("allocated per frame, console open", openBytes, "bytes");
            PlayerPrefs.Close();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
