/*
 * Checks the easing curves, first as plain numbers through Eases.Evaluate and then through tweens
 * stepped in a HeadlessHost. The direct tests compare each listed ease at a quarter, half and
 * three quarters, and every enum value at both ends. The host tests cover what surrounds the
 * curves: the default ease and its reset, the overshoot parameter and a caller's own function.
 * Interior values are mostly compared with AssertNear because they are rounded, while the ends
 * must match exactly.
 */
using Platform.App;
using Platform.Tweening;
using static Platform.Tests.Tweening.TweenTestKit;

namespace Platform.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Reads the enum itself, so a new Ease member is covered by the end-point test without an edit
    /// here. The table of quarter points below has to be extended by hand.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    /// <summary>
    /// Each row gives the curve at 0.25, 0.5 and 0.75, rounded to seven decimals. InQuad at 0.25 is
    /// 0.25² = 0.0625, and OutQuad is 1 - 0.75² = 0.4375. In and Out mirror each other, which helps
    /// to check a new row: InBack at 0.25 is -0.0641366 and OutBack at 0.75 is 1.0641366, together
    /// 1. Elastic and Back leave the range 0 to 1 on purpose, so results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.2500000f, 0.5000000f, 0.7500000f)]
    [InlineData(Ease.InSine, 0.0761205f, 0.2928932f, 0.6173166f)]
    [InlineData(Ease.OutSine, 0.3826834f, 0.7071068f, 0.9238795f)]
    [InlineData(Ease.InOutSine, 0.1464466f, 0.5000000f, 0.8535534f)]
    [InlineData(Ease.InQuad, 0.0625000f, 0.2500000f, 0.5625000f)]
    [InlineData(Ease.OutQuad, 0.4375000f, 0.7500000f, 0.9375000f)]
    [InlineData(Ease.InOutQuad, 0.1250000f, 0.5000000f, 0.8750000f)]
    [InlineData(Ease.InCubic, 0.0156250f, 0.1250000f, 0.4218750f)]
    [InlineData(Ease.OutCubic, 0.5781250f, 0.8750000f, 0.9843750f)]
    [InlineData(Ease.InOutCubic, 0.0625000f, 0.5000000f, 0.9375000f)]
    [InlineData(Ease.InQuart, 0.0039062f, 0.0625000f, 0.3164062f)]
    [InlineData(Ease.OutQuart, 0.6835938f, 0.9375000f, 0.9960938f)]
    [InlineData(Ease.InOutQuart, 0.0312500f, 0.5000000f, 0.9687500f)]
    [InlineData(Ease.InQuint, 0.0009766f, 0.0312500f, 0.2373047f)]
    [InlineData(Ease.OutQuint, 0.7626953f, 0.9687500f, 0.9990234f)]
    [InlineData(Ease.InOutQuint, 0.0156250f, 0.5000000f, 0.9843750f)]
    [InlineData(Ease.InExpo, 0.0055243f, 0.0312500f, 0.1767767f)]
    [InlineData(Ease.OutExpo, 0.8232233f, 0.9687500f, 0.9944757f)]
    [InlineData(Ease.InOutExpo, 0.0156250f, 0.5000000f, 0.9843750f)]
    [InlineData(Ease.InCirc, 0.0317542f, 0.1339746f, 0.3385622f)]
    [InlineData(Ease.OutCirc, 0.6614378f, 0.8660254f, 0.9682458f)]
    [InlineData(Ease.InOutCirc, 0.0669873f, 0.5000000f, 0.9330127f)]
    [InlineData(Ease.InElastic, -0.0055243f, -0.0156250f, 0.0883883f)]
    [InlineData(Ease.OutElastic, 0.9116117f, 1.0156250f, 1.0055243f)]
    [InlineData(Ease.InOutElastic, 0.0119694f, 0.5000000f, 0.9880306f)]
    [InlineData(Ease.InBack, -0.0641366f, -0.0876975f, 0.1825903f)]
    [InlineData(Ease.OutBack, 0.8174097f, 1.0876975f, 1.0641366f)]
    [InlineData(Ease.InOutBack, -0.0996818f, 0.5000000f, 1.0996818f)]
    [InlineData(Ease.InBounce, 0.0273438f, 0.2343750f, 0.5273438f)]
    [InlineData(Ease.OutBounce, 0.4726562f, 0.7656250f, 0.9726562f)]
    [InlineData(Ease.InOutBounce, 0.1171875f, 0.5000000f, 0.8828125f)]
    public void Evaluate_MatchesTheCurve_AtQuarterPoints(Ease ease, float atQuarter, float atHalf, float atThreeQuarters)
    {
        AssertNear(atQuarter, Eases.Evaluate(ease, 0.25f));
        AssertNear(atHalf, Eases.Evaluate(ease, 0.5f));
        AssertNear(atThreeQuarters, Eases.Evaluate(ease, 0.75f));
    }

    /// <summary>
    /// Exact equality matters because a tween has to land on its end value. Some formulas miss the
    /// ends by themselves: 2^(10p - 10), which gives InExpo its 0.03125 at half, would yield about
    /// 0.00098 at 0 instead of 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Evaluate_IsExactlyZeroAndOne_AtTheEnds(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
    }

    /// <summary>
    /// Halfway through, OutQuad gives 1 - 0.5² = 0.75, where a linear tween would give 0.5.
    /// </summary>
    [Fact]
    public void Tween_UsesOutQuad_WhenNoEaseIsSet()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        box.TweenX(1f, 1f);
        host.Step(2, 0.25f);
        Assert.Equal(0.75f, box.X);
    }

    /// <summary>
    /// DefaultEase is static, so a change would leak into later tests if a new host did not restore
    /// it.
    /// </summary>
    [Fact]
    public void DefaultEase_ReturnsToOutQuad_WhenTheEngineStartsAfresh()
    {
        using (new HeadlessHost())
        {
            DOTween.DefaultEase = Ease.Linear;
        }

        using var host = new HeadlessHost();
        Assert.Equal(Ease.OutQuad, DOTween.DefaultEase);
    }

    /// <summary>
    /// The expected values follow 1 + (s + 1)(p - 1)³ + s(p - 1)², with s as the overshoot. For s =
    /// 5 at p = 0.5 that is 1 - 0.75 + 1.25 = 1.5. Whatever the overshoot, the last frame lands
    /// exactly on 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 1.28125f, 1.5f, 1.21875f)]
    [InlineData(6f, 1.421875f, 1.625f, 1.265625f)]
    public void OutBack_OvershootsByTheGivenAmount(float overshoot, float atQuarter, float atHalf, float atThreeQuarters)
    {
        using var host = new HeadlessHost();
        var box = new Box();
        box.TweenX(1f, 1f).SetEase(Ease.OutBack, overshoot);
        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            host.Step(1, 0.25f);
            seen.Add(box.X);
        }

        AssertNear(atQuarter, seen[0]);
        AssertNear(atHalf, seen[1]);
        AssertNear(atThreeQuarters, seen[2]);
        Assert.Equal(1f, seen[3]);
    }

    /// <summary>
    /// The function maps progress to a share of the distance, not to a value: at half time 0.5³ =
    /// 0.125 of 10 gives 1.25.
    /// </summary>
    [Fact]
    public void CustomEase_IsAskedForProgressBetweenTheEnds()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        box.TweenX(10f, 1f).SetEase(p => p * p * p);
        host.Step(2, 0.25f);
        AssertNear(1.25f, box.X);
        host.Step(2, 0.25f);
        Assert.Equal(10f, box.X);
    }
}
