using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>A renderer of the ball with the colours its materials had when the ball was made, to tint it and back.</summary>
public sealed class BallMaterialData
{
    public BallMaterialData(Renderer renderer)
    {
        Renderer = renderer;
        var materials = renderer.materials;
        DefaultColors = new Color[materials.Length];
        Materials = new Material[materials.Length];
        for (var i = 0; i < materials.Length; i++)
        {
            Materials[i] = materials[i] ?? new Material();
            DefaultColors[i] = Materials[i].color;
        }
    }

    public Renderer Renderer { get; }

    public Color[] DefaultColors { get; }

    /// <summary>The renderer's own materials (tinting one ball leaves the others alone).</summary>
    public Material[] Materials { get; }
}
