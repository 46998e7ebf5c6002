namespace Tools.LevelBot;

/// <summary>
/// Difficulty from a fixed set of new-player throws (one throw, never held). Nearly every throw of the current
/// levels earns a star if the player watches long enough, so the word rests on what a player sees in the first
/// seconds and on how often one throw clears the level: easy when at least a third of the throws show a star
/// within the first look and at least a fifth clear the level; hard when under an eighth clear it; medium between.
/// </summary>
public static class Difficulty
{
    public const float EasyFirstLookShare = 1f / 3f;
    public const float EasyClearShare = 1f / 5f;
    public const float HardClearShare = 1f / 8f;

    /// <summary>Throws in the new-player set.</summary>
    public const int NewPlayerThrows = 40;

    public static string WordFor(float firstLookShare, float clearShare) =>
        clearShare < HardClearShare ? "hard" :
        firstLookShare >= EasyFirstLookShare && clearShare >= EasyClearShare ? "easy" : "medium";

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
