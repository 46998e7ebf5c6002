namespace Tools.LevelBot;

/// <summary>
/// Difficulty from the share of a fixed set of new-player throws (one throw, never held) that earn at least one
/// star: easy at a third or more, hard under a tenth, medium between.
/// </summary>
public static class Difficulty
{
    public const float EasyShare = 1f / 3f;
    public const float HardShare = 1f / 10f;

    /// <summary>Throws in the new-player set.</summary>
    public const int NewPlayerThrows = 40;

    public static string WordFor(float oneStarShare) =>
        oneStarShare >= EasyShare ? "easy" : oneStarShare < HardShare ? "hard" : "medium";

    /// <summary>
    /// The new-player throws for <paramref name="seed"/>: a pull downwards and to a side (the ball leaves upwards,
    /// between 20° and 160°) of 0.6 to 1 unit, drawn from the engine's random source.
    /// </summary>
    public static List<LevelInput> NewPlayerSet(int seed)
    {
        Platform.Random.InitState(seed);
        var set = new List<LevelInput>(NewPlayerThrows);
        for (var i = 0; i < NewPlayerThrows; i++)
        {
            var angle = Platform.Random.Range(20f, 160f);
            var pull = Platform.Random.Range(0.6f, 1f);
            set.Add(LevelInput.Throw(MathF.Round(angle, 2), MathF.Round(pull, 3)));
        }

        return set;
    }
}
