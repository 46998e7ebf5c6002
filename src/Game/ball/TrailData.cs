using Game.Scripts.Data;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>A trail skin and the trail object that shows it.</summary>
[Serializable]
public sealed class TrailData
{
    public TrailSkinData? TrailSkinData;

    public GameObject? Model;
}
