namespace Game.Scripts.Data;

/// <summary>
/// What the authoring tool derives from the level files and the main scene keeps: the configured level list
/// and every design's mechanic entry.
/// </summary>
public sealed class MechanicTable : Object
{
    /// <summary>Resource path of the committed table.</summary>
    public const string ResourcePath = "Levels/MechanicTable";

    public List<string> LevelList = new();

    public List<Mechanic> LevelMechanics = new();
}
