namespace Tools.LevelBot;

/// <summary>A press held while the ball flies (hold-to-slow), in frames counted from the launch.</summary>
public readonly record struct Hold(int Start, int Frames);

/// <summary>
/// What the player does in one attempt: one pull of <see cref="Pull"/> world units, launching the ball towards
/// <see cref="Angle"/> degrees (0 right, 90 up), then the holds in time order.
/// </summary>
public sealed record LevelInput(float Angle, float Pull, IReadOnlyList<Hold> Holds)
{
    public static LevelInput Throw(float angle, float pull) => new(angle, pull, Array.Empty<Hold>());

    public LevelInput WithHold(Hold hold)
    {
        var holds = new List<Hold>(Holds) { hold };
        holds.Sort((a, b) => a.Start.CompareTo(b.Start));
        return this with { Holds = holds };
    }

    public override string ToString()
    {
        var text = $"{Angle:0.##}° pull {Pull:0.###}";
        foreach (var hold in Holds)
        {
            text += $", hold {hold.Frames} from {hold.Start}";
        }

        return text;
    }
}
