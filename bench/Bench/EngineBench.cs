/*
 * Times frames of a headless host whose scene is filled with behaviours that do nothing in Update,
 * so the cost left is that of running the frame and calling them. Run creates the objects, lets
 * them settle, measures single-frame steps and reports time and allocation.
 */
using Platform;
using Platform.App;

namespace Bench;

/// <summary>A scene of 200 active behaviours with an empty Update, stepped for 10,000 frames.</summary>
public sealed class EngineBench : IBenchmark
{
    private const int Behaviours = 200;
    private const int Frames = 10_000;

    public string Name => "engine";

    public string Description => $"{Behaviours} behaviours with an empty Update, {Frames} frames";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < Behaviours; i++)
        {
            new GameObject($"b{i}").AddComponent<EmptyUpdate>();
        }

        host.Step(10);
        var (seconds, bytes) = BenchReport.Measure(Frames, () => host.Step(1));
        report.Figure("frame", seconds * 1e6, "µs");
        // The measured seconds are already per frame, so a 20 µs frame gives 20e-6 * 1e9 / 200 =
        // 100 ns per behaviour.
        report.Figure("per behaviour per frame", seconds * 1e9 / Behaviours, "ns");
        report.Figure("allocated per frame (steady state)", bytes, "bytes");
    }

    private sealed class EmptyUpdate : Behaviour
    {
        protected internal override void Update()
        {
        }
    }
}
