using Platform;

namespace Game.Scripts.Data;

/// <summary>One dressing of the scene for recordings: sky, sea, buildings, fog, the shadows' tint and, for a dark sky, the walls' own colours.</summary>
[Serializable]
public sealed class CreativePreset
{
    public Material? _skyboxMaterial;

    public Material? _seaMaterial;

    public Material? _buildingMaterial;

    public Color _buildingsGroundColor = Color.white;

    public Color _fogColor = Color.white;

    public bool _hasBuildings;

    public bool _hasSea;

    public bool _hasFog;

    /// <summary>The shadows' tint: dark by day, a pale halo on a dark sky so dark pieces stay readable.</summary>
    public Color _shadowColor = Color.black;

    /// <summary>The walls' colours under this sky until C picks others; null keeps the level's.</summary>
    public ColorDatas? _walls;
}
