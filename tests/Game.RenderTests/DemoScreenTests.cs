/*
 * Checks the demo's drawn pixels at points measured headless. The shared DemoRun fixture does both
 * game runs in its constructor and the tests only read its results, so their order is free.
 * Colours are vectors with red, green and blue in X, Y and Z, compared by margins.
 */
using System.Numerics;

namespace Game.RenderTests;

/// <summary>Pixels of the demo as the real window draws it under a display (Xvfb with Mesa in CI).</summary>
public sealed class DemoScreenTests : IClassFixture<DemoRun>
{
    private readonly DemoRun _run;

    public DemoScreenTests(DemoRun run) => _run = run;

    [DisplayFact]
    public void Screenshot_IsAFullPicture_NotBlank()
    {
        // Null only without a display, when DisplayFact skips the test.
        var shot = _run.Idle!;
        Assert.Equal((int)_run.ScreenSize.X, shot.Width);
        Assert.Equal((int)_run.ScreenSize.Y, shot.Height);
        Assert.True(shot.DistinctColours() > 500, $"only {shot.DistinctColours()} colours: the frame is (nearly) blank");
    }

    [DisplayFact]
    public void Sky_IsABlueGradient_DarkerAtTheTop()
    {
        var shot = _run.Idle!;
        var x = shot.Width * 0.12f;
        // Y counts up from the bottom edge, so this is near the top.
        var top = shot.Around(new Vector2(x, shot.Height - 4));
        var lower = shot.Around(new Vector2(x, shot.Height * 0.8f));
        Assert.True(top.Z > top.X + 0.2f, $"the top of the screen is not sky blue: {top}");
        Assert.True(lower.Length() > top.Length() + 0.05f, $"the sky does not brighten towards the horizon: top {top}, lower {lower}");
    }

    [DisplayFact]
    public void Balloon_ShowsItsColour_WhereItIs()
    {
        var shot = _run.Idle!;
        var seen = shot.Around(_run.BalloonPoint, 3);
        var want = _run.ProbeColor;
        // Red must lead both other channels: (0.9, 0.3, 0.3) passes, (0.9, 0.7, 0.3) fails on
        // green.
        Assert.True(seen.X > seen.Y + 0.25f && seen.X > seen.Z + 0.2f, $"expected the red balloon ({want}) at {_run.BalloonPoint}, saw {seen}");
    }

    [DisplayFact]
    public void Button_HeldDownByAReplay_ChangesColour()
    {
        // Stays zero if the demo has no button, leaving nothing meaningful to sample.
        Assert.NotEqual(Vector2.Zero, _run.ButtonCenter);
        var idle = _run.Idle!.Around(_run.ButtonSample, 2);
        var pressed = _run.Pressed!.Around(_run.ButtonSample, 2);
        Assert.True(Vector3.Distance(idle, pressed) > 0.08f, $"the button looks the same pressed ({pressed}) as idle ({idle})");
    }
}
