/*
 * Checks tweens by playing them frame by frame and reading back the value they wrote. A test opens
 * a HeadlessHost, builds a tween on a Box, a FakeImage, a local variable or a transform, then
 * advances time with Step or StepSeconds, since nothing moves until the host is stepped. The usual
 * frame lengths, 0.125 s and 0.25 s, are exact in binary, which is why many checks can use strict
 * equality. Tests that look at a value midway set linear easing; those that keep the default ease
 * look only at the end value.
 */
using System.Numerics;
using Platform.App;
using Platform.Tweening;
using static Platform.Tests.Tweening.TweenTestKit;

namespace Platform.Tests.Tweening;

public class TweenerTests
{
    /// <summary>
    /// One loop lasts 0.5 s, so the seconds divided by 0.5 give the loop position. A time exactly
    /// on an inner boundary belongs to the next loop: Restart at 0.5 s reads 0, not 1. Past the
    /// last loop the final value holds, as with Incremental at 2.0 s, which stays at 3. Yoyo at
    /// 10.75 s is 21.5 loops in, halfway through a backward loop, hence 0.5.
    /// </summary>
    [Theory]
    // Restart: 0 → 1 in 0.5 s, twice.
    [InlineData(LoopType.Restart, 2, 0.25f, 0.5f)]
    [InlineData(LoopType.Restart, 2, 0.5f, 0f)]
    [InlineData(LoopType.Restart, 2, 0.75f, 0.5f)]
    [InlineData(LoopType.Restart, 2, 1.0f, 1f)]
    [InlineData(LoopType.Restart, 2, 2.0f, 1f)]
    // Yoyo: there and back; an even count ends where it began.
    [InlineData(LoopType.Yoyo, 2, 0.25f, 0.5f)]
    [InlineData(LoopType.Yoyo, 2, 0.5f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0.625f, 0.75f)]
    [InlineData(LoopType.Yoyo, 2, 1.0f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1.5f, 1f)]
    // Incremental: each loop adds the change again.
    [InlineData(LoopType.Incremental, 3, 0.75f, 1.5f)]
    [InlineData(LoopType.Incremental, 3, 1.25f, 2.5f)]
    [InlineData(LoopType.Incremental, 3, 2.0f, 3f)]
    // Forever.
    [InlineData(LoopType.Restart, -1, 10.25f, 0.5f)]
    [InlineData(LoopType.Yoyo, -1, 10.75f, 0.5f)]
    [InlineData(LoopType.Incremental, -1, 10.25f, 20.5f)]
    public void Loops_PlayAsTheirTypeSays(LoopType type, int loops, float seconds, float expected)
    {
        using var host = new HeadlessHost();
        var box = new Box();
        box.TweenX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type);
        host.StepSeconds(seconds, Frame);
        AssertNear(expected, box.X);
    }

    /// <summary>
    /// Each frame is a quarter of the 0.5 s loop, so the fill moves by 0.25 a step. Nine steps
    /// cover both turning points, 1 at the fourth and 0 at the eighth, and each end value must
    /// appear for just one frame.
    /// </summary>
    [Fact]
    public void YoyoFill_GoesBackAndForth_Forever()
    {
        using var host = new HeadlessHost();
        var image = new GameObject("fill").AddComponent<FakeImage>();
        DOTween.To(() => image.fillAmount, v => image.fillAmount = v, 1f, 0.5f)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetTarget(image);
        var seen = new List<float>();
        for (var i = 0; i < 9; i++)
        {
            host.Step(1, Frame);
            seen.Add(image.fillAmount);
        }

        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f }, seen);
    }

    /// <summary>
    /// Alpha runs 1 → 0 → 1 in one second. The checks fall at 0.25 s (halfway down), 0.75 s
    /// (halfway back up) and 1 s (restored), and compare the whole colour so that a change to red,
    /// green or blue fails too.
    /// </summary>
    [Fact]
    public void ColourAlpha_TweensThroughGetterAndSetter_KeepingTheOtherChannels()
    {
        using var host = new HeadlessHost();
        var image = new GameObject("glow").AddComponent<FakeImage>();
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        DOTween.ToAlpha(() => image.color, c => image.color = c, 0f, 0.5f)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetTarget(image);
        host.Step(2, Frame);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.color);
        host.Step(4, Frame);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.color);
        host.Step(2, Frame);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.color);
    }

    /// <summary>
    /// Starting from clear, alpha has to rise along with the colour: at 0.5 s each channel stands
    /// at half its end value.
    /// </summary>
    [Fact]
    public void Colour_TweensEveryChannel()
    {
        using var host = new HeadlessHost();
        var image = new GameObject("cover").AddComponent<FakeImage>();
        image.color = Color.clear;
        DOTween.To(() => image.color, c => image.color = c, new Color(1f, 0.5f, 0f, 1f), 1f).SetEase(Ease.Linear).SetTarget(image);
        host.Step(2, 0.25f);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), image.color);
        host.Step(2, 0.25f);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), image.color);
    }

    /// <summary>
    /// The value grows by 1.25 a frame. The second frame is the telling one: 2.5 must give 3, where
    /// rounding half to even would give 2.
    /// </summary>
    [Fact]
    public void Snapping_RoundsToWholeUnits_HalfAwayFromZero()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        box.TweenX(10f, 1f).SetEase(Ease.Linear).SetSnapping();
        var seen = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            host.Step(1, Frame);
            seen.Add(box.X);
        }

        // 1.25, 2.5, 3.75, 5, 6.25, 7.5, 8.75, 10
        Assert.Equal(new[] { 1f, 3f, 4f, 5f, 6f, 8f, 9f, 10f }, seen);
    }

    /// <summary>
    /// The negative axis shows that halves move away from zero on both sides: after two frames 2.5
    /// becomes 3 and -2.5 becomes -3.
    /// </summary>
    [Fact]
    public void SnappingMove_WritesWholeCoordinates()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("gauge").transform;
        t.DOLocalMove(new Vector3(10f, -10f, 0f), 1f, snapping: true).SetEase(Ease.Linear);
        host.Step(1, Frame);
        Assert.Equal(new Vector3(1f, -1f, 0f), t.localPosition);
        host.Step(1, Frame);
        Assert.Equal(new Vector3(3f, -3f, 0f), t.localPosition);
    }

    /// <summary>
    /// With SetSpeedBased the second argument is units per second. The path from the origin to (3,
    /// 4, 0) is 5 units long, so at speed 2 it takes 2.5 s.
    /// </summary>
    [Fact]
    public void SpeedBased_TakesDistanceOverSpeed()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("ball").transform;
        var completedAt = -1f;
        var tween = t.DOMove(new Vector3(3f, 4f, 0f), 2f).SetSpeedBased().SetEase(Ease.Linear)
            .OnComplete(() => completedAt = Time.time);
        host.Step(1, 0.25f);
        // Read after the first step, because the distance depends on the start value, which a
        // tween may read only when it starts.
        Assert.Equal(2.5f, tween.Duration());
        // Brings the total to 1.25 s, half of the 2.5 s, so the ball is at half of (3, 4, 0).
        host.StepSeconds(1f, 0.25f);
        AssertNear(new Vector3(1.5f, 2f, 0f), t.position);
        host.StepSeconds(1.25f, 0.25f);
        Assert.Equal(new Vector3(3f, 4f, 0f), t.position);
        Assert.Equal(2.5f, completedAt);
    }

    /// <summary>
    /// The delay ends exactly on the second frame. That frame fires OnStart and writes the start
    /// value, with no progress yet.
    /// </summary>
    [Fact]
    public void Delay_WaitsBeforeStarting_AndReadsTheStartValueThen()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var startedAt = -1f;
        box.TweenX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => startedAt = Time.time);
        host.Step(1, 0.25f);
        Assert.Equal(0f, box.X);
        // Changed while the delay still runs. The tween must pick up 6 as its start, so half a
        // second later it reads 6 + (10 - 6) / 2 = 8; a start value read at creation would give 5.
        box.X = 6f;
        host.Step(1, 0.25f);
        Assert.Equal(0.5f, startedAt);
        Assert.Equal(6f, box.X);
        host.Step(2, 0.25f);
        Assert.Equal(8f, box.X);
        host.Step(2, 0.25f);
        Assert.Equal(10f, box.X);
    }

    /// <summary>
    /// A 0.25 s frame spends 0.125 s on the delay and must give the other 0.125 s to the tween.
    /// Dropping the rest would make delayed tweens lag by up to a frame.
    /// </summary>
    [Fact]
    public void Delay_LeftOverTimeOfTheFrame_CountsTowardsTheTween()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        box.TweenX(1f, 1f).SetEase(Ease.Linear).SetDelay(0.125f);
        host.Step(1, 0.25f);
        Assert.Equal(0.125f, box.X);
    }

    /// <summary>
    /// The end is start plus offset on each axis: y goes from 2 to 2 - 0.5 = 1.5, while x and z,
    /// with a zero offset, keep their values.
    /// </summary>
    [Fact]
    public void Relative_EndIsCountedFromTheStart()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("button").transform;
        t.localPosition = new Vector3(1f, 2f, 3f);
        t.DOLocalMove(new Vector3(0f, -0.5f, 0f), 0.5f).SetRelative();
        host.Step(4, Frame);
        Assert.Equal(new Vector3(1f, 1.5f, 3f), t.localPosition);
    }

    /// <summary>
    /// The first check comes before any step, so From itself has to write the start value;
    /// otherwise the object would show its old scale until the next frame.
    /// </summary>
    [Fact]
    public void From_PlaysFromTheGivenValue_WhichIsAppliedAtOnce()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("star").transform;
        t.DOScale(1f, 0.5f).SetEase(Ease.Linear).From(Vector3.Zero);
        Assert.Equal(Vector3.Zero, t.localScale);
        host.Step(2, Frame);
        Assert.Equal(new Vector3(0.5f), t.localScale);
        host.Step(2, Frame);
        Assert.Equal(Vector3.One, t.localScale);
    }

    /// <summary>
    /// Without an argument the two ends swap: the 0 given to DOScale is written at once as the
    /// start, and the scale the object had, 1, becomes the end.
    /// </summary>
    [Fact]
    public void FromWithoutValue_PlaysFromTheEndValueBackToTheCurrentOne()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("star").transform;
        t.DOScale(0f, 0.5f).SetEase(Ease.Linear).From();
        Assert.Equal(Vector3.Zero, t.localScale);
        host.Step(4, Frame);
        Assert.Equal(Vector3.One, t.localScale);
    }

    /// <summary>
    /// Uses the same 1.25 steps as the snapping test, but on an int. 3.75 must show as 4, so the
    /// value is rounded and not cut off. OnUpdate has to run after the setter, or the list would
    /// lag one frame behind.
    /// </summary>
    [Fact]
    public void IntegerCounter_CountsInWholeNumbers_AndEndsOnTheTarget()
    {
        using var host = new HeadlessHost();
        var shown = new List<int>();
        var counter = 0;
        DOTween.To(() => counter, v => counter = v, 10, 1f).SetEase(Ease.Linear).OnUpdate(() => shown.Add(counter));
        host.Step(8, Frame);
        Assert.Equal(new[] { 1, 3, 4, 5, 6, 8, 9, 10 }, shown);
    }

    /// <summary>
    /// The parent sits at (10, 10, 10), so a world move and a local move to the same numbers end in
    /// different places, and a shortcut that mixes up the two spaces fails.
    /// </summary>
    [Theory]
    [InlineData("move", 1f, 2f, 3f)]
    [InlineData("moveX", 1f, 0f, 0f)]
    [InlineData("moveY", 0f, 2f, 0f)]
    [InlineData("moveZ", 0f, 0f, 3f)]
    [InlineData("localMove", 1f, 2f, 3f)]
    [InlineData("localMoveX", 1f, 0f, 0f)]
    [InlineData("localMoveY", 0f, 2f, 0f)]
    [InlineData("localMoveZ", 0f, 0f, 3f)]
    [InlineData("scale", 1f, 2f, 3f)]
    [InlineData("scaleUniform", 2f, 2f, 2f)]
    [InlineData("scaleX", 1f, 0f, 0f)]
    [InlineData("scaleY", 0f, 2f, 0f)]
    [InlineData("scaleZ", 0f, 0f, 3f)]
    public void TransformShortcuts_ReachTheirEnd_InWorldOrLocalSpace(string shortcut, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10f, 10f, 10f);
        var t = new GameObject("child").transform;
        t.SetParent(parent, false);
        var isScale = shortcut.StartsWith("scale", StringComparison.Ordinal);
        // Scale starts from zero so that a single-axis shortcut leaves the other two at 0, which
        // matches the zeros in its data row.
        if (isScale)
        {
            t.localScale = Vector3.Zero;
        }

        var end = new Vector3(x, y, z);
        // The cast on the last arm gives the discarded switch a type that the other arms convert
        // to. An unknown name throws instead of passing without a tween.
        _ = shortcut switch
        {
            "move" => t.DOMove(end, 1f),
            "moveX" => t.DOMoveX(x, 1f),
            "moveY" => t.DOMoveY(y, 1f),
            "moveZ" => t.DOMoveZ(z, 1f),
            "localMove" => t.DOLocalMove(end, 1f),
            "localMoveX" => t.DOLocalMoveX(x, 1f),
            "localMoveY" => t.DOLocalMoveY(y, 1f),
            "localMoveZ" => t.DOLocalMoveZ(z, 1f),
            "scale" => t.DOScale(end, 1f),
            "scaleUniform" => t.DOScale(x, 1f),
            "scaleX" => t.DOScaleX(x, 1f),
            "scaleY" => t.DOScaleY(y, 1f),
            "scaleZ" => (Tween)t.DOScaleZ(z, 1f),
            _ => throw new ArgumentOutOfRangeException(nameof(shortcut)),
        };

        host.Step(8, Frame);
        // Reads back the property that the name prefix stands for; names starting with neither
        // prefix are world moves.
        var actual = isScale ? t.localScale : shortcut.StartsWith("local", StringComparison.Ordinal) ? t.localPosition : t.position;
        // A single-axis world move keeps the parent's 10 on the other two axes. The local and
        // scale cases start from zero there, so their end vector already fits.
        var expected = shortcut switch
        {
            "moveX" => new Vector3(x, 10f, 10f),
            "moveY" => new Vector3(10f, y, 10f),
            "moveZ" => new Vector3(10f, 10f, z),
            _ => end,
        };
        AssertNear(expected, actual);
        // Eight frames make up the full second, and a tween that has finished must also have left
        // the active set.
        Assert.Equal(0, DOTween.TotalActiveTweens());
    }

    /// <summary>
    /// From 350° to 10° the short way is 20° through 0°, so the midpoint is 0°; the long way would
    /// be at 180° there.
    /// </summary>
    [Fact]
    public void Rotate_Fast_TakesTheShortWay()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("key").transform;
        t.eulerAngles = new Vector3(0f, 0f, 350f);
        t.DORotate(new Vector3(0f, 0f, 10f), 1f).SetEase(Ease.Linear);
        host.Step(2, 0.25f);
        AssertNear(0f, AngleGap(0f, AngleAboutZ(t.rotation)), 1e-3f);
        host.Step(2, 0.25f);
        AssertNear(10f, AngleAboutZ(t.rotation), 1e-3f);
    }

    [Fact]
    public void Rotate_ToEulerAngles_EndsOnThatOrientation()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("key").transform;
        t.DOLocalRotate(new Vector3(71f, 70f, -110f), 0.5f);
        host.Step(4, Frame);
        var expected = Euler.ToQuaternion(71f, 70f, -110f);
        // The absolute value is needed because q and -q describe the same orientation, and the
        // tween may end on either.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, t.localRotation)) > 0.99999f);
    }

    /// <summary>
    /// Two whole turns end on the starting orientation, so only the frames in between show that the
    /// tween did not shorten the path to nothing.
    /// </summary>
    [Fact]
    public void Rotate_Beyond360_RunsThroughTheAnglesAsGiven()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("spinner").transform;
        t.DORotate(new Vector3(0f, 0f, 720f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        var angles = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            host.Step(1, Frame);
            angles.Add(AngleAboutZ(t.rotation));
        }

        // 90° per frame: 90, 180, 270, 360, 450 ...
        float[] expected = { 90f, 180f, -90f, 0f, 90f, 180f, -90f, 0f };
        for (var i = 0; i < expected.Length; i++)
        {
            // Compared as a gap because a half turn may be read as 180 or as -180, depending on
            // rounding.
            AssertNear(0f, AngleGap(expected[i], angles[i]), 1e-2f);
        }
    }

    /// <summary>
    /// One loop is a full turn, so jumping back to the start (Restart) and adding another -360°
    /// (Incremental) look alike. The expected angle runs on to -1260° and AngleGap folds it: for k
    /// = 5, -450° against a reading of -90° gives 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart)]
    [InlineData(LoopType.Incremental)]
    public void RelativeSpin_KeepsTurning_LoopAfterLoop(LoopType loopType)
    {
        using var host = new HeadlessHost();
        var model = new GameObject("model").transform;
        model.DOLocalRotate(new Vector3(0f, 0f, -360f), 1f, RotateMode.FastBeyond360)
            .SetRelative().SetEase(Ease.Linear).SetLoops(-1, loopType);

        // A quarter turn clockwise every quarter second, for three turns and a half.
        for (var k = 1; k <= 14; k++)
        {
            host.Step(2, Frame);
            AssertNear(0f, AngleGap(-90f * k, AngleAboutZ(model.localRotation)), 1e-2f);
        }
    }

    /// <summary>
    /// Two tweens run side by side in one host, and both must stand at half their end value after
    /// 0.5 s.
    /// </summary>
    [Fact]
    public void Vector2AndVector4_TweenComponentWise()
    {
        using var host = new HeadlessHost();
        var v2 = Vector2.Zero;
        var v4 = Vector4.Zero;
        DOTween.To(() => v2, v => v2 = v, new Vector2(2f, -4f), 1f).SetEase(Ease.Linear);
        DOTween.To(() => v4, v => v4 = v, new Vector4(1f, 2f, 3f, 4f), 1f).SetEase(Ease.Linear);
        host.Step(2, 0.25f);
        Assert.Equal(new Vector2(1f, -2f), v2);
        Assert.Equal(new Vector4(0.5f, 1f, 1.5f, 2f), v4);
    }

    /// <summary>
    /// The error must come from the call to To itself, as no frame is stepped, and must name the
    /// offending type by its runtime name, Double.
    /// </summary>
    [Fact]
    public void To_RefusesAValueTypeWithoutMath()
    {
        using var host = new HeadlessHost();
        var d = 0.0;
        var error = Assert.Throws<InvalidOperationException>(() => DOTween.To(() => d, v => d = v, 1.0, 1f));
        Assert.Contains("Double", error.Message, StringComparison.Ordinal);
    }
}
