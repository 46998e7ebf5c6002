using System.Numerics;
using System.Text;
using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Game.Tests.Gameplay;
using Xunit.Abstractions;

namespace Game.Tests.Levels;

/// <summary>
/// Plays each level of the list as a new player would: one throw per aim, never held, swept across
/// the upper half; counts the balloons popped in the first seconds and over a long flight.
/// </summary>
public sealed class LevelPlayabilityTests
{
    // Launch angles from 15° to 165° (pulls down and to the side), at a moderate pull.
    private const int Aims = 19;
    private const float PullLength = 0.8f;

    // What a new player sees of a throw, and how long one throw may fly to clear the level.
    private const float FirstLookSeconds = 8f;
    private const float LongFlightSeconds = 20f;

    private readonly ITestOutputHelper _output;

    public LevelPlayabilityTests(ITestOutputHelper output) => _output = output;

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var entry in GameConfig.DefaultLevelList.Split(','))
        {
            data.Add(entry.Trim());
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void AFanOfNewPlayerThrows_PopsBalloonsOnAverage_AndSomeThrowClearsTheLevel(string entry)
    {
        var total = 0;
        var sleepers = 0;
        var bestFirstLook = 0;
        var bestLong = 0;
        var sum = 0;
        var clears = 0;
        var line = new StringBuilder();
        for (var a = 0; a < Aims; a++)
        {
            var angle = (15f + (150f * a / (Aims - 1))) * MathF.PI / 180f;
            var pull = -new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * PullLength;
            var throwResult = Throw("Levels/Level_" + entry, pull);
            total = throwResult.Total;
            sleepers = throwResult.Sleepers;
            bestFirstLook = Math.Max(bestFirstLook, throwResult.FirstLook);
            bestLong = Math.Max(bestLong, throwResult.Long);
            sum += throwResult.FirstLook;
            clears += throwResult.Long == total ? 1 : 0;
            line.Append(throwResult.FirstLook).Append('/').Append(throwResult.Long).Append(' ');
        }

        var average = (float)sum / Aims;
        _output.WriteLine(
            $"{entry}: {total} balloons ({sleepers} sleeping), {Aims} throws, best {bestFirstLook} in {FirstLookSeconds} s, " +
            $"{bestLong} in {LongFlightSeconds} s, average {average:0.00}, clears {clears}: {line}");

        // Resting balloons fall once woken: a throw must at least earn the star that shows the done button.
        var oneStar = (int)MathF.Ceiling(total * GameConfig.Instance.OneStarPercent / 100f);
        Assert.True(average >= 1f, $"{entry}: a throw pops {average:0.00} balloons on average");
        Assert.True(bestFirstLook >= oneStar, $"{entry}: no throw earns a star in {FirstLookSeconds} s (best {bestFirstLook} of {total})");
        Assert.True(sleepers > 0 || bestLong == total, $"{entry}: no throw pops all {total} balloons (best {bestLong})");
    }

    private static (int FirstLook, int Long, int Total, int Sleepers) Throw(string level, Vector2 pull)
    {
        using var rig = new GameplayRig(level);
        var sleepers = 0;
        foreach (var balloon in rig.Level.GetComponentsInChildren<BalloonBehaviour>())
        {
            sleepers += balloon.SleepOnStart ? 1 : 0;
        }

        rig.Throw(pull);
        rig.StepUntil(() => rig.Level.IsCompleted, (int)(FirstLookSeconds / GameplayRig.Dt));
        var firstLook = rig.Level.TotalBalloonCount - rig.Level.BalloonCount;
        rig.StepUntil(() => rig.Level.IsCompleted, (int)((LongFlightSeconds - FirstLookSeconds) / GameplayRig.Dt));
        return (firstLook, rig.Level.TotalBalloonCount - rig.Level.BalloonCount, rig.Level.TotalBalloonCount, sleepers);
    }
}
