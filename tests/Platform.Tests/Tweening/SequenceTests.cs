/*
 * Checks sequences: how tweens, intervals and callbacks are placed on one timeline, and how that
 * timeline loops, restarts, completes and is killed as a unit. Tests build a sequence inside a
 * HeadlessHost, step it in fixed frames and compare values or callback logs with what each moment
 * on the timeline should give. A sequence is filled before its first frame, since it refuses
 * additions after that. The delayed call and the virtual float, which need no target object, are
 * tested here too.
 */
using System.Numerics;
using Platform.App;
using Platform.Logging;
using Platform.Tweening;
using static Platform.Tests.Tweening.TweenTestKit;

namespace Platform.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// A runs from 0 to 1 s and B beside it from 0 to 0.5. The interval fills 1 to 1.5, C runs from
    /// 1.5 to 2.5, and D is inserted from 0.5 to 1. The callbacks sit at 2.5 and 1.25. Items that
    /// share a frame run in timeline order, so B's end and D's start both appear in frame two.
    /// </summary>
    [Fact]
    public void Timeline_PlacesAppendJoinInsertIntervalsAndCallbacks()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var other = new Box();
        var log = new List<string>();
        var seq = DOTween.Sequence()
            .Append(box.TweenX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("A done")))
            .Join(box.TweenY(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("B done")))
            .AppendInterval(0.5f)
            .Append(box.TweenZ(1f, 1f).SetEase(Ease.Linear).OnStart(() => log.Add("C start")).OnComplete(() => log.Add("C done")))
            .Insert(0.5f, other.TweenX(1f, 0.5f).SetEase(Ease.Linear).OnStart(() => log.Add("D start")).OnComplete(() => log.Add("D done")))
            .AppendCallback(() => log.Add("end"))
            .InsertCallback(1.25f, () => log.Add("mid"))
            .OnComplete(() => log.Add("sequence done"));
        // The appended parts add up to 1 + 0.5 + 1. Join and Insert stay inside that span, and
        // callbacks take no time.
        Assert.Equal(2.5f, seq.Duration());

        var frames = new List<string>();
        var values = new List<(float, float, float, float)>();
        for (var i = 0; i < 10; i++)
        {
            host.Step(1, 0.25f);
            if (i == 4)
            {
                // Moved after the interval began: the tween placed after it starts from here.
                box.Z = 4f;
            }

            frames.Add(string.Join(", ", log));
            log.Clear();
            values.Add((box.X, box.Y, box.Z, other.X));
        }

        Assert.Equal(
            new[]
            {
                "", "B done, D start", "", "A done, D done", "mid",
                "C start", "", "", "", "C done, end, sequence done",
            },
            frames);
        // C reads its start value when its turn comes, not when it is created. Z was moved to 4
        // beforehand, so it runs 4, 3.25, 2.5, 1.75, 1.
        Assert.Equal(
            new[]
            {
                (0.25f, 0.5f, 0f, 0f), (0.5f, 1f, 0f, 0f), (0.75f, 1f, 0f, 0.5f), (1f, 1f, 0f, 1f), (1f, 1f, 4f, 1f),
                (1f, 1f, 4f, 1f), (1f, 1f, 3.25f, 1f), (1f, 1f, 2.5f, 1f), (1f, 1f, 1.75f, 1f), (1f, 1f, 1f, 1f),
            },
            values);
        Assert.False(seq.IsActive());
    }

    /// <summary>
    /// One loop is 1 s, or four frames: X goes to 1 in the first half and Y to 2 in the second.
    /// With Restart, a frame that falls on a loop boundary already shows the next loop's start, so
    /// frame four is (0, 0), and just the last loop ends on (1, 2). Yoyo plays the second loop
    /// backwards, undoing Y before X. Incremental starts each loop from the previous end, so three
    /// loops reach (3, 6).
    /// </summary>
    public static TheoryData<LoopType, (float X, float Y)[]> WholeLoops() => new()
    {
        {
            LoopType.Restart,
            new[] { (0.5f, 0f), (1f, 0f), (1f, 1f), (0f, 0f), (0.5f, 0f), (1f, 0f), (1f, 1f), (0f, 0f), (0.5f, 0f), (1f, 0f), (1f, 1f), (1f, 2f) }
        },
        {
            LoopType.Yoyo,
            new[] { (0.5f, 0f), (1f, 0f), (1f, 1f), (1f, 2f), (1f, 1f), (1f, 0f), (0.5f, 0f), (0f, 0f), (0.5f, 0f), (1f, 0f), (1f, 1f), (1f, 2f) }
        },
        {
            LoopType.Incremental,
            new[] { (0.5f, 0f), (1f, 0f), (1f, 1f), (1f, 2f), (1.5f, 2f), (2f, 2f), (2f, 3f), (2f, 4f), (2.5f, 4f), (3f, 4f), (3f, 5f), (3f, 6f) }
        },
    };

    /// <summary>
    /// Looping applies to the sequence as a whole, so OnStepComplete runs three times, once per
    /// pass over both tweens, and OnComplete once.
    /// </summary>
    [Theory]
    [MemberData(nameof(WholeLoops))]
    public void Loops_RepeatTheWholeTimeline(LoopType loopType, (float X, float Y)[] expected)
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var steps = 0;
        var completes = 0;
        DOTween.Sequence()
            .Append(box.TweenX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(box.TweenY(2f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(3, loopType)
            .OnStepComplete(() => steps++)
            .OnComplete(() => completes++);
        var seen = new List<(float, float)>();
        for (var i = 0; i < 12; i++)
        {
            host.Step(1, 0.25f);
            seen.Add((box.X, box.Y));
        }

        Assert.Equal(expected, seen);
        Assert.Equal((3, 1), (steps, completes));
    }

    /// <summary>
    /// The first callback sits at time 0 and the last at the very end, the two places where a loop
    /// change could drop or repeat one. Two loops take 1 s; the remaining two frames show that
    /// nothing runs afterwards.
    /// </summary>
    [Fact]
    public void CallbacksOnTheTimeline_RunOnEveryLoop()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        DOTween.Sequence()
            .AppendCallback(() => log.Add("begin"))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("end"))
            .SetLoops(2);
        host.Step(6, 0.25f);
        Assert.Equal(new[] { "begin", "end", "begin", "end" }, log);
    }

    /// <summary>
    /// A full relative turn in 2 s is 180 degrees per second, and each pass of four frames is
    /// expected to add 90. Fourteen passes make three and a half turns, so the loop boundary is
    /// crossed three times.
    /// </summary>
    [Fact]
    public void IncrementalSpin_KeepsTurningForever()
    {
        using var host = new HeadlessHost();
        var part = new GameObject("rotator").transform;
        // FastBeyond360 keeps the full turn. By the shortest path, 360 degrees would be no
        // movement at all.
        DOTween.Sequence()
            .Append(part.DORotate(new Vector3(0f, 0f, 1f) * 360f, 2f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Incremental);
        for (var k = 1; k <= 14; k++)
        {
            host.Step(4, Frame);
            // The expected angle grows to 1260 degrees while a rotation holds no count of turns,
            // so the gap between the angles is compared. The tolerance absorbs rounding.
            AssertNear(0f, AngleGap(90f * k, AngleAboutZ(part.rotation)), 1e-2f);
        }
    }

    /// <summary>
    /// Each prepend pushes back what is already placed. The inner sequence starts at 0, moves to
    /// 0.25 with the interval and to 0.5 with the Y tween, so X runs from 0.5 to 1 s. The final
    /// count of 0 shows that the inner sequence ends along with the outer one.
    /// </summary>
    [Fact]
    public void PrependAndNesting_ShiftTheTimeline()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var inner = DOTween.Sequence().Append(box.TweenX(1f, 0.5f).SetEase(Ease.Linear));
        var outer = DOTween.Sequence()
            .Append(inner)
            .PrependInterval(0.25f)
            .Prepend(box.TweenY(1f, 0.25f).SetEase(Ease.Linear));
        Assert.Equal(1f, outer.Duration());
        host.Step(1, 0.25f);
        Assert.Equal((0f, 1f), (box.X, box.Y));
        host.Step(2, 0.25f);
        Assert.Equal(0.5f, box.X);
        host.Step(1, 0.25f);
        Assert.Equal(1f, box.X);
        Assert.Equal(0, DOTween.TotalActiveTweens());
    }

    /// <summary>
    /// A delay inside a sequence takes up room on the timeline: 0.5 + 0.5 + 0.5 = 1.5 s. At 1 s the
    /// delay has just run out and Y is still 0; one frame later it is halfway.
    /// </summary>
    [Fact]
    public void DelayedTweenInside_WaitsOnTheTimeline()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var seq = DOTween.Sequence()
            .Append(box.TweenX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(box.TweenY(1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f));
        Assert.Equal(1.5f, seq.Duration());
        host.Step(4, 0.25f);
        Assert.Equal((1f, 0f), (box.X, box.Y));
        host.Step(1, 0.25f);
        Assert.Equal(0.5f, box.Y);
    }

    /// <summary>
    /// Restart must rewind both the finished X and the half-done Y at once, before the next frame.
    /// Auto-kill is off so that the sequence can still be asked for IsComplete after its second run
    /// ends.
    /// </summary>
    [Fact]
    public void Restart_RewindsEveryTweenInside_AndPlaysAgain()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var seq = DOTween.Sequence()
            .Append(box.TweenX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(box.TweenY(1f, 0.5f).SetEase(Ease.Linear))
            .SetAutoKill(false);
        host.Step(3, 0.25f);
        Assert.Equal((1f, 0.5f), (box.X, box.Y));
        seq.Restart();
        Assert.Equal((0f, 0f), (box.X, box.Y));
        host.Step(1, 0.25f);
        Assert.Equal((0.5f, 0f), (box.X, box.Y));
        host.Step(3, 0.25f);
        Assert.Equal((1f, 1f), (box.X, box.Y));
        Assert.True(seq.IsComplete());
    }

    /// <summary>
    /// DOKill reports 1 although two tweens inside also animate the button: they belong to the
    /// sequence and fall with it. SetTarget makes the sequence itself findable by its target.
    /// </summary>
    [Fact]
    public void KilledByTarget_StopsItsTweensToo()
    {
        using var host = new HeadlessHost();
        var button = new GameObject("refresh").transform;
        var seq = DOTween.Sequence()
            .Append(button.DOScale(1.15f, 0.75f))
            .Append(button.DOScale(1f, 0.75f))
            .SetLoops(-1)
            .SetTarget(button);
        host.Step(2, 0.25f);
        Assert.Equal(1, button.DOKill());
        var scale = button.localScale;
        host.Step(4, 0.25f);
        Assert.Equal(scale, button.localScale);
        Assert.False(seq.IsActive());
    }

    /// <summary>
    /// At 0.25 s the Y tween has not begun. Kill with completion still plays the rest of the
    /// timeline in order, so no callback is skipped and the sequence's own OnComplete comes last.
    /// </summary>
    [Fact]
    public void KillComplete_RunsEveryCallbackLeftOnTheTimeline()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var log = new List<string>();
        var seq = DOTween.Sequence()
            .Append(box.TweenX(1f, 1f).OnComplete(() => log.Add("x")))
            .AppendCallback(() => log.Add("callback"))
            .Append(box.TweenY(1f, 1f).OnComplete(() => log.Add("y")))
            .OnComplete(() => log.Add("done"));
        host.Step(1, 0.25f);
        seq.Kill(complete: true);
        Assert.Equal(new[] { "x", "callback", "y", "done" }, log);
        Assert.Equal((1f, 1f), (box.X, box.Y));
    }

    /// <summary>
    /// Losing one target must not stop the sequence. The joined tween reaches 1, OnComplete still
    /// runs, and nothing is logged as an error or a warning.
    /// </summary>
    [Fact]
    public void DestroyedTargetInside_IsSkippedQuietly_TheRestPlaysOn()
    {
        using var host = new HeadlessHost();
        using var logSink = new MemoryLogSink();
        var go = new GameObject("coin");
        var box = new Box();
        var completed = false;
        DOTween.Sequence()
            .Append(go.transform.DOMoveX(5f, 1f))
            .Join(box.TweenX(1f, 1f))
            .OnComplete(() => completed = true);
        host.Step(1, 0.25f);
        Object.Destroy(go);
        host.Step(4, 0.25f);
        Assert.True(completed);
        Assert.Equal(1f, box.X);
        Assert.Equal(0, logSink.Count(LogSeverity.Error) + logSink.Count(LogSeverity.Warning));
    }

    /// <summary>
    /// Four frames make 1 s of real time, twice the delay, while scaled time stands still. The call
    /// therefore runs once when the time scale is ignored and not at all otherwise.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void DelayedCall_RunsOnRealTime_UnlessTold(bool ignoreTimeScale, int expectedCalls)
    {
        using var host = new HeadlessHost();
        var calls = 0;
        DOVirtual.DelayedCall(0.5f, () => calls++, ignoreTimeScale);
        Time.timeScale = 0f;
        host.Step(4, 0.25f);
        Assert.Equal(expectedCalls, calls);
    }

    /// <summary>
    /// No object is animated: the callback gets the current value in each frame, ending exactly on
    /// 20.
    /// </summary>
    [Fact]
    public void VirtualFloat_HandsTheValueToTheCallback()
    {
        using var host = new HeadlessHost();
        var seen = new List<float>();
        DOVirtual.Float(10f, 20f, 1f, seen.Add).SetEase(Ease.Linear);
        host.Step(4, 0.25f);
        Assert.Equal(new[] { 12.5f, 15f, 17.5f, 20f }, seen);
    }

    /// <summary>
    /// Tweens the timeline cannot take are an ArgumentException: an endless one has no end to
    /// append after, a speed-based one has a speed instead of a fixed length, and a placed one
    /// already has its spot. Assert.Throws wants the exact type, so a derived exception would fail.
    /// </summary>
    [Fact]
    public void Placing_RejectsTweensTheTimelineCannotHold()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var seq = DOTween.Sequence();
        Assert.Throws<ArgumentException>(() => seq.Append(box.TweenX(1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => seq.Append(box.TweenX(1f, 1f).SetSpeedBased()));
        var placed = box.TweenY(1f, 1f);
        seq.Append(placed);
        Assert.Throws<ArgumentException>(() => seq.Append(placed));
        // One frame starts the sequence. From then on the state of the sequence is at fault rather
        // than the argument, hence the different exception.
        host.Step(1, 0.25f);
        Assert.Throws<InvalidOperationException>(() => seq.Append(box.TweenZ(1f, 1f)));
    }
}
