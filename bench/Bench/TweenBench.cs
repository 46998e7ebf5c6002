/*
 * Finds the cost of advancing many tweens by subtraction: the empty host's frame is timed first,
 * then the same frame with the tweens running. Four groups of equal size cover a plain value, a
 * move, a scale and a rotation, and they loop without end so the load stays constant through
 * warm-up and measurement. The baseline must be taken before the first tween is created, or the
 * difference would lose part of their cost.
 */
using System.Numerics;
using Platform;
using Platform.App;
using Platform.Tweening;

namespace Bench;

/// <summary>1,000 endless tweens (values, moves, spins, yoyo scales) advanced one frame at a time.</summary>
public sealed class TweenBench : IBenchmark
{
    /// <summary>
    /// Keep it divisible by 4: each group holds Tweens / 4, here 250, and a remainder would leave
    /// the total short and trip the count check.
    /// </summary>
    private const int Tweens = 1_000;
    private const int Frames = 20_000;

    public string Name => "tweens";

    public string Description => $"{Tweens} running tweens advanced for one frame, {Frames} frames";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        host.Step(10);
        var (empty, _) = BenchReport.Measure(Frames, () => host.Step(1));

        var values = new float[Tweens / 4];
        for (var i = 0; i < values.Length; i++)
        {
            // A for loop has one shared variable, so the lambdas need their own copy; capturing i
            // would make them all index 250, past the end of the array.
            var slot = i;
            // Durations run from 1 to 7 seconds, so these tweens don't all turn round on the same
            // frame.
            DOTween.To(() => values[slot], v => values[slot] = v, 10f, 1f + (i % 7)).SetLoops(-1, LoopType.Yoyo);
        }

        for (var i = 0; i < Tweens / 4; i++)
        {
            var t = new GameObject($"m{i}").transform;
            t.DOMove(new Vector3(i, 5f, 0f), 2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Restart);
            var s = new GameObject($"s{i}").transform;
            s.DOScale(1.2f, 0.75f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
            var r = new GameObject($"r{i}").transform;
            r.DOLocalRotate(new Vector3(0f, 0f, -360f), 3f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        }

        // A long warm-up lets the runtime finish recompiling the hot path before bytes are counted.
        var (seconds, bytes) = BenchReport.Measure(Frames, () => host.Step(1), warmup: Frames);
        // Confirms that the full load was still running at the end; a tween that had stopped or
        // been replaced would make the frame look cheaper than it is.
        if (DOTween.TotalPlayingTweens() != Tweens)
        {
            throw new InvalidOperationException($"expected {Tweens} running tweens, found {DOTween.TotalPlayingTweens()}");
        }

        report.Figure("frame with the tweens", seconds * 1e6, "µs");
        report.Figure("frame without tweens", empty * 1e6, "µs");
        report.Figure($"advancing {Tweens} tweens (difference)", (seconds - empty) * 1e6, "µs");
        // Seconds to nanoseconds, shared over the tweens: a difference of 50 µs per frame is 50 ns
        // for each of 1,000.
        report.Figure("per tween", (seconds - empty) * 1e9 / Tweens, "ns");
        report.Figure("allocated per frame (steady state)", bytes, "bytes");
    }
}
