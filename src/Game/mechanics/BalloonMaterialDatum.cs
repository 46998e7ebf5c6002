using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>A default balloon look and the colour its pop effects take.</summary>
[Serializable]
public sealed class BalloonMaterialDatum
{
    public Material? balloonMaterial;

    public Color suitableColor = Color.white;
}
