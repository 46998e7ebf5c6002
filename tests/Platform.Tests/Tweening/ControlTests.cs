/*
 * Checks how a running tween can be steered from outside: paused, restarted, completed, killed,
 * sped up, or lost together with its target or the engine. A test opens a HeadlessHost, builds
 * tweens on a Box or a transform, moves time with host.Step(frames, seconds) and then reads
 * values, callback logs and counts of active tweens. The host comes before the tweens because
 * tweens do not outlive a change of host. Steps are mostly 0.25 s, which a float holds exactly, so
 * values can be compared without a tolerance. Where no ease is set, the expected numbers follow
 * OutQuad.
 */
using System.Numerics;
using Platform.App;
using Platform.Logging;
using Platform.Tweening;
using static Platform.Tests.Tweening.TweenTestKit;

namespace Platform.Tests.Tweening;

public class ControlTests
{
    /// <summary>
    /// The probe samples X twice per frame, first in Update and then in LateUpdate. In frame one it
    /// sees 0 and then 0.25, in frame two 0.25 and then 0.5, so the value must change between the
    /// two phases. Advancing tweens before Update would give 0.25 as the first sample.
    /// </summary>
    [Fact]
    public void Tweens_AdvanceAfterUpdate_AndBeforeLateUpdate()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var probe = new GameObject("probe").AddComponent<PhaseProbe>();
        probe.Read = () => box.X;
        box.TweenX(1f, 1f).SetEase(Ease.Linear);
        host.Step(2, 0.25f);
        Assert.Equal(new[] { 0f, 0.25f, 0.25f, 0.5f }, probe.Seen);
    }

    /// <summary>
    /// The frames fall at 0.25 s intervals. The first one uses up the delay, so start and an update
    /// run there with no progress yet. Each loop then takes two frames, and the delay is not served
    /// again before the second loop. The last loop reports step, complete and kill in the frame
    /// that ends it, and the sixth frame must stay silent.
    /// </summary>
    [Fact]
    public void Callbacks_RunInOrder_StartUpdateStepCompleteKill()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var log = new List<string>();
        box.TweenX(1f, 0.5f).SetDelay(0.25f).SetLoops(2)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        var frames = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            host.Step(1, 0.25f);
            frames.Add(string.Join(" ", log));
            log.Clear();
        }

        Assert.Equal(
            new[] { "start update", "update", "update step", "update", "update step complete kill", "" },
            frames);
    }

    /// <summary>
    /// A plain kill leaves X at 0.25, where the single step put it, and skips OnComplete.
    /// Kill(true) first jumps to 1 and runs OnComplete once. OnKill runs once in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Kill_JumpsToTheEndAndCompletes_OnlyWhenAsked(bool complete)
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var completed = 0;
        var killed = 0;
        var tween = box.TweenX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        host.Step(1, 0.25f);
        tween.Kill(complete);
        // These four frames would carry a surviving tween to its end, so they show that the kill
        // lasts and that no callback runs a second time.
        host.Step(4, 0.25f);
        Assert.Equal(complete ? 1f : 0.25f, box.X);
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.Equal(1, killed);
        Assert.False(tween.IsActive());
    }

    /// <summary>
    /// An endless tween has no final loop to jump to, so completing it finishes the loop in
    /// progress. At 0.75 s the second 0.5 s loop is halfway back from 0.8 to 1, and its end is the
    /// start scale.
    /// </summary>
    [Fact]
    public void KillComplete_OnAnEndlessYoyo_EndsTheRunningLoop()
    {
        using var host = new HeadlessHost();
        var hand = new GameObject("hand").transform;
        var completed = 0;
        var tween = hand.DOScale(0.8f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);

        // On the way back in the second loop: it ends where that loop ends, on the start value.
        host.Step(3, 0.25f);
        tween.Kill(true);
        Assert.Equal(Vector3.One, hand.localScale);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void KillingATarget_StopsOnlyItsTweens()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.DOMoveX(1f, 1f);
        a.DOScale(2f, 1f);
        b.DOMoveX(1f, 1f).SetEase(Ease.Linear);
        host.Step(1, 0.25f);
        // Kill returns how many tweens it stopped, here the move and the scale on a.
        Assert.Equal(2, DOTween.Kill(a));
        Assert.False(DOTween.IsTweening(a));
        Assert.True(DOTween.IsTweening(b));
        var before = a.position;
        host.Step(1, 0.25f);
        Assert.Equal(before, a.position);
        Assert.Equal(0.5f, b.position.X);
    }

    /// <summary>
    /// After 0.0625 s the default OutQuad has covered 1 - 0.9375² = 0.12109375 of the way from
    /// scale 1 to 2, which gives the 1.12109375 expected without completion. The rotation is still
    /// in the first of its three 0.1 s loops, so both tweens are alive and DOKill reports 2.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DOKill_CompletesTheObjectsTweens_WhenAsked(bool complete)
    {
        using var host = new HeadlessHost();
        var counter = new GameObject("counter").transform;
        counter.DOLocalRotate(new Vector3(0f, 0f, -5f), 0.1f).SetLoops(3);
        var pulse = 0;
        counter.DOScale(2f, 1f).OnComplete(() => pulse++);
        host.Step(1, 0.0625f);
        Assert.Equal(2, counter.DOKill(complete));
        Assert.Equal(complete ? 2f : 1.12109375f, counter.localScale.X);
        Assert.Equal(complete ? 1 : 0, pulse);
        Assert.Equal(0, DOTween.TotalActiveTweens());
    }

    /// <summary>
    /// Both tweens move the same box, so the id is what separates them: one is stopped and the
    /// other stays active.
    /// </summary>
    [Fact]
    public void KillById_StopsTheTweensWithThatId()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        box.TweenX(1f, 1f).SetId("gauge");
        box.TweenY(1f, 1f);
        Assert.Equal(1, DOTween.Kill("gauge"));
        Assert.Equal(1, DOTween.TotalActiveTweens());
    }

    /// <summary>
    /// The count is 3 because a sequence counts as one, and the Z tween inside it is not counted
    /// again. Without completion the values stay at 1 - 0.75² = 0.4375. With it, even the endless Y
    /// tween ends its current loop at 1 and runs OnComplete.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillAll_StopsEveryTween(bool complete)
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var completed = 0;
        box.TweenX(1f, 1f).OnComplete(() => completed++);
        box.TweenY(1f, 1f).SetLoops(-1).OnComplete(() => completed++);
        DOTween.Sequence().Append(box.TweenZ(1f, 1f)).OnComplete(() => completed++);
        host.Step(1, 0.25f);
        Assert.Equal(3, DOTween.KillAll(complete));
        Assert.Equal(0, DOTween.TotalActiveTweens());
        Assert.Equal(complete ? 3 : 0, completed);
        Assert.Equal(complete ? (1f, 1f, 1f) : (0.4375f, 0.4375f, 0.4375f), (box.X, box.Y, box.Z));
    }

    /// <summary>
    /// With timeScale 0, two frames move just the unscaled Y, to 0.5. With timeScale 2, one 0.25 s
    /// frame adds 0.5 to X but 0.25 to Y, so the unscaled tween ignores speeding up as well as
    /// freezing.
    /// </summary>
    [Fact]
    public void Unscaled_RunsWhileTimeIsFrozen_ScaledStops()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        box.TweenX(1f, 1f).SetEase(Ease.Linear);
        box.TweenY(1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0f;
        host.Step(2, 0.25f);
        Assert.Equal((0f, 0.5f), (box.X, box.Y));
        Time.timeScale = 2f;
        host.Step(1, 0.25f);
        Assert.Equal((0.5f, 0.75f), (box.X, box.Y));
    }

    /// <summary>
    /// The tween's own scale multiplies the frame time: 0.25 s at scale 2 is half of the 1 s
    /// duration.
    /// </summary>
    [Fact]
    public void TimeScaleOfTheTween_SpeedsItUp()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        box.TweenX(1f, 1f).SetEase(Ease.Linear).SetTimeScale(2f);
        host.Step(1, 0.25f);
        Assert.Equal(0.5f, box.X);
    }

    /// <summary>
    /// Time spent in pause is not caught up. X holds 0.25 through two frames, and the first frame
    /// after Play adds a single 0.25.
    /// </summary>
    [Fact]
    public void PauseAndPlay_HoldAndResumeTheTween()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var tween = box.TweenX(1f, 1f).SetEase(Ease.Linear);
        host.Step(1, 0.25f);
        tween.Pause();
        Assert.False(tween.IsPlaying());
        host.Step(2, 0.25f);
        Assert.Equal(0.25f, box.X);
        tween.Play();
        host.Step(1, 0.25f);
        Assert.Equal(0.5f, box.X);
    }

    /// <summary>
    /// Three frames less the 0.25 s delay leave X at 0.5. Restart puts X back to 0 at once, before
    /// another frame runs. The delay is then served again, so two frames bring X to 0.25 rather
    /// than 0.5, and OnStart runs a second time.
    /// </summary>
    [Fact]
    public void Restart_GoesBackToTheStartValue_AndPlaysAgain()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var starts = 0;
        var tween = box.TweenX(1f, 1f).SetEase(Ease.Linear).SetDelay(0.25f).OnStart(() => starts++);
        host.Step(3, 0.25f);
        Assert.Equal(0.5f, box.X);
        tween.Restart();
        Assert.Equal(0f, box.X);
        host.Step(2, 0.25f);
        Assert.Equal(0.25f, box.X);
        Assert.Equal(2, starts);
    }

    /// <summary>
    /// With auto-kill off, a finished tween is active and complete but no longer playing, and
    /// Restart can run it again.
    /// </summary>
    [Fact]
    public void Complete_WithoutAutoKill_KeepsTheTweenToRestart()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var tween = box.TweenX(1f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        host.Step(4, 0.25f);
        Assert.True(tween.IsActive());
        Assert.True(tween.IsComplete());
        Assert.False(tween.IsPlaying());
        tween.Restart();
        host.Step(1, 0.25f);
        Assert.Equal(0.25f, box.X);
    }

    /// <summary>
    /// No frame is stepped here: Complete does all its work inside the call. It skips the remaining
    /// delay but still runs OnStart before OnComplete.
    /// </summary>
    [Fact]
    public void Complete_BeforeTheDelayEnds_StillStartsAndEnds()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var log = new List<string>();
        var tween = box.TweenX(1f, 1f).SetDelay(5f).OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete"));
        tween.Complete();
        Assert.Equal(1f, box.X);
        Assert.Equal(new[] { "start", "complete" }, log);
        Assert.False(tween.IsActive());
    }

    /// <summary>
    /// The control calls must accept a null receiver, which works because they are extension
    /// methods. On a killed tween, setters and Restart must have no effect: a revived tween would
    /// move X, and its callback would set X to 9.
    /// </summary>
    [Fact]
    public void NullAndKilledTweens_IgnoreEveryCall()
    {
        using var host = new HeadlessHost();
        Tween? none = null;
        none.Kill(true);
        none.Complete();
        none.Restart();
        Assert.False(none.IsActive());
        var box = new Box();
        var tween = box.TweenX(1f, 1f);
        tween.Kill();
        tween.SetLoops(-1).OnComplete(() => box.X = 9f).Restart();
        tween.Complete();
        host.Step(4, 0.25f);
        Assert.Equal(0f, box.X);
    }

    [Fact]
    public void CompleteFromItsOwnUpdate_EndsItOnce()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var completed = 0;
        // Declared before it is assigned because the lambda below captures the variable and reads
        // it when the first update runs.
        Tweener<float>? tween = null;
        // Complete is called while the tween is in the middle of its own update. The outer update
        // must notice that the tween has ended, or OnComplete would run twice.
        tween = box.TweenX(1f, 1f).OnUpdate(() => tween.Complete()).OnComplete(() => completed++);
        host.Step(3, 0.25f);
        Assert.Equal(1f, box.X);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive());
    }

    /// <summary>
    /// X finishes in the first frame, and its callback kills Y before Y has had its turn, so Y
    /// stays at 0. This relies on tweens advancing in the order they were created, and on the
    /// update loop coping with removals while it runs.
    /// </summary>
    [Fact]
    public void KillAllFromACallback_StopsTheOthersInTheSameFrame()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        box.TweenX(1f, 0.25f).OnComplete(() => DOTween.KillAll());
        box.TweenY(1f, 1f).SetEase(Ease.Linear);
        host.Step(2, 0.25f);
        Assert.Equal((1f, 0f), (box.X, box.Y));
        Assert.Equal(0, DOTween.TotalActiveTweens());
    }

    /// <summary>
    /// A tween added during the update must wait for the next frame. If it joined the running pass,
    /// Y would already be 0.25 after the first step.
    /// </summary>
    [Fact]
    public void TweenCreatedInACallback_StartsMovingInTheNextFrame()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        box.TweenX(1f, 0.25f).OnComplete(() => box.TweenY(1f, 1f).SetEase(Ease.Linear));
        host.Step(1, 0.25f);
        Assert.Equal((1f, 0f), (box.X, box.Y));
        host.Step(1, 0.25f);
        Assert.Equal(0.25f, box.Y);
    }

    /// <summary>
    /// Destroying the target ends the tween with OnKill but without OnComplete, and nothing is
    /// logged as an error or a warning. The eight later frames last 2 s, longer than either tween.
    /// </summary>
    [Fact]
    public void DestroyedTarget_StopsTheTweenQuietly()
    {
        using var host = new HeadlessHost();
        using var logSink = new MemoryLogSink();
        var go = new GameObject("coin");
        var image = go.AddComponent<FakeImage>();
        var log = new List<string>();
        go.transform.DOMove(new Vector3(5f, 0f, 0f), 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        // DOTween.To receives plain delegates, so SetTarget ties this tween to the component. The
        // OnUpdate reads through the image, which would show up if the tween ran on after the
        // destroy.
        DOTween.To(() => image.fillAmount, v => image.fillAmount = v, 1f, 1f).SetTarget(image).OnUpdate(() => _ = image.gameObject.name);
        host.Step(1, 0.25f);
        Object.Destroy(go);
        host.Step(8, 0.25f);
        Assert.Equal(new[] { "kill" }, log);
        Assert.Equal(0, DOTween.TotalActiveTweens());
        Assert.Equal(0, logSink.Count(LogSeverity.Error));
        Assert.Equal(0, logSink.Count(LogSeverity.Warning));
    }

    /// <summary>
    /// The failing tween is dropped at its first throw, so two frames log one error, not two. Y
    /// still receives both frames and reaches 0.5.
    /// </summary>
    [Fact]
    public void ThrowingCallback_IsLoggedAndDropsOnlyThatTween()
    {
        using var host = new HeadlessHost();
        using var logSink = new MemoryLogSink();
        // Console output is a static setting, so it is turned back on after the step for the tests
        // that follow.
        Log.ConsoleEnabled = false;
        var box = new Box();
        box.TweenX(1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        box.TweenY(1f, 1f).SetEase(Ease.Linear);
        host.Step(2, 0.25f);
        Log.ConsoleEnabled = true;
        Assert.True(logSink.Contains(LogSeverity.Error, "boom"));
        Assert.Equal(1, logSink.Count(LogSeverity.Error));
        Assert.Equal(0.5f, box.Y);
        Assert.Equal(1, DOTween.TotalActiveTweens());
    }

    /// <summary>
    /// The box and the counter live outside both hosts so they can be checked after the change. X
    /// stays at the 0.4375 reached in the first host. Both callbacks raise the same counter, so
    /// zero proves that neither ran.
    /// </summary>
    [Fact]
    public void EngineReset_DropsEveryTweenWithoutCallbacks()
    {
        var completed = 0;
        var box = new Box();
        using (var host = new HeadlessHost())
        {
            box.TweenX(1f, 1f).OnComplete(() => completed++).OnKill(() => completed++);
            host.Step(1, 0.25f);
        }

        using (var host = new HeadlessHost())
        {
            Assert.Equal(0, DOTween.TotalActiveTweens());
            host.Step(8, 0.25f);
        }

        Assert.Equal(0, completed);
        Assert.Equal(0.4375f, box.X);
    }

    /// <summary>
    /// Appends one sample in Update and one in LateUpdate, so Seen alternates between the two
    /// phases, two entries per frame.
    /// </summary>
    public sealed class PhaseProbe : Behaviour
    {
        /// <summary>
        /// Returns 0 until a test assigns it, so the probe can be added before its source is
        /// chosen.
        /// </summary>
        public Func<float> Read = () => 0f;
        public List<float> Seen = new();

        protected internal override void Update() => Seen.Add(Read());

        protected internal override void LateUpdate() => Seen.Add(Read());
    }
}
