using Platform;

namespace Game.Scripts.Data;

/// <summary>One dressing of the scene for recordings: sky, sea, buildings and fog.</summary>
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
}
