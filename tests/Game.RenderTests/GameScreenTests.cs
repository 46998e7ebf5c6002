using System.Numerics;

namespace Game.RenderTests;

/// <summary>Level 1 as the real window draws it: aiming, a throw that pops, the won level's game-over panel, the settings popup.</summary>
public sealed class GameScreenTests : IClassFixture<GameRun>
{
    private static readonly Vector3 _gold = new(1f, 0.76f, 0.2f);

    private readonly GameRun _run;

    public GameScreenTests(GameRun run) => _run = run;

    [DisplayFact]
    public void AHeldPull_ShowsTheRubberLineAndTheTrajectoryDots()
    {
        Assert.True(_run.Dots.Count >= 3, $"only {_run.Dots.Count} trajectory dots are shown headless");
        var drawn = _run.Dots.Count(d => Vector3.Distance(_run.Idle!.Around(d, 1), _run.Pulled!.Around(d, 1)) > 0.15f);
        Assert.True(drawn >= _run.Dots.Count - 1, $"{drawn} of {_run.Dots.Count} trajectory dots are drawn");

        // The rubber line runs from the rest position to the pulled ball. Without anti-aliasing, the one point where
        // it crosses the idle ring's rim looks alike in both frames, so it is looked for all along its middle.
        var missing = new List<string>();
        for (var k = 2; k <= 8; k++)
        {
            var onLine = Vector2.Lerp(_run.RestPoint, _run.PulledBall, k / 10f);
            if (Vector3.Distance(_run.Idle!.Around(onLine, 1), _run.Pulled!.Around(onLine, 1)) <= 0.1f)
            {
                missing.Add($"{onLine}: {_run.Idle.Around(onLine, 1)} → {_run.Pulled.Around(onLine, 1)}");
            }
        }

        Assert.True(missing.Count <= 1, $"no rubber line at {string.Join("; ", missing)}");
    }

    [DisplayFact]
    public void TheReleasedThrow_PopsABalloon()
    {
        // Each balloon's own colour as drawn, counted over its circle, before the release and after the first pop.
        int before = 0, after = 0;
        for (var i = 0; i < _run.Balloons.Length; i++)
        {
            var (centre, radius) = _run.Balloons[i];
            var colour = _run.Idle!.Around(centre);
            var held = _run.Pulled!.CountNear(centre, radius, colour, 0.1f);
            var thrown = _run.Popped!.CountNear(centre, radius, colour, 0.1f);
            if (i == _run.FirstPopped)
            {
                Assert.True(held > radius * radius, $"the balloon at {centre} is not drawn before the release ({held} pixels of {colour})");
                Assert.True(thrown < held / 3, $"the balloon at {centre} is still there after the throw: {held} → {thrown} pixels of {colour}");
            }

            before += held;
            after += thrown;
        }

        Assert.True(after < before, $"no fewer balloon-coloured pixels after the throw: {before} → {after}");
    }

    [DisplayFact]
    public void AClearedLevel_ShowsTheGameOverPanelWithThreeStarsAndTheGauge()
    {
        foreach (var star in _run.Stars)
        {
            var colour = _run.Won!.Around(star.center, 3);
            Assert.True(Vector3.Distance(colour, _gold) < 0.2f, $"no lit star at {star.center}: {colour}");
        }

        var needle = _run.Won!.Around(_run.Gauge.center, 1);
        Assert.True(needle.X > 0.85f && needle.Y > 0.85f && needle.Z > 0.85f, $"no gauge needle at {_run.Gauge.center}: {needle}");
        var strip = _run.MultiplierStrip;
        Assert.True(_run.Won.DistinctColours() > 200, "the panel looks blank");
        Assert.True(strip.width > _run.ScreenSize.X * 0.6f, $"the multiplier strip is only {strip.width} pixels wide");
        Assert.True(
            Vector3.Distance(_run.Idle!.Around(strip.center), _run.Won.Around(strip.center)) > 0.2f,
            $"no multiplier strip at {strip.center}");
    }

    [DisplayFact]
    public void TheSettingsPopup_ShowsOverTheDimmedInGamePanel()
    {
        // A point of the arena's left wall, clear of every button.
        var wall = new Vector2(8, _run.ScreenSize.Y * 0.5f);
        var idle = _run.Idle!.Around(wall);
        var dimmed = _run.Settings!.Around(wall);
        Assert.True(dimmed.Length() < idle.Length() * 0.8f, $"the in-game panel is not dimmed behind the settings popup: {idle} → {dimmed}");

        var centre = _run.SettingsPopupRect.center;
        Assert.True(
            Vector3.Distance(_run.Idle.Around(centre), _run.Settings.Around(centre)) > 0.2f,
            $"no settings popup at {centre}: {_run.Idle.Around(centre)} → {_run.Settings.Around(centre)}");
        var header = new Vector2(centre.X, _run.SettingsPopupRect.yMax - 20);
        Assert.True(_run.Settings.Around(header).Length() > dimmed.Length(), "the popup itself is dimmed");
    }
}
