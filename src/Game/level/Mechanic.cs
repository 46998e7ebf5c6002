namespace Game.Scripts.Data;

/// <summary>One level design's difficulty and the mechanic types it contains.</summary>
[Serializable]
public sealed class Mechanic
{
    /// <summary>The level entry without the "Level_" prefix (12-hard).</summary>
    public string LevelName = string.Empty;

    public Difficulty Difficulty;

    /// <summary>Distinct types, in the order first met in the level.</summary>
    public List<MechanicType> MechanicTypeList = new();
}
