using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>Gives a content object a built-in shape in a flat colour, so level files need no art.</summary>
public sealed class PrimitiveLook : Behaviour
{
    // One material per look, shared by every object that wears it (a level's walls, the ball's parts).
    // Whatever changes a look changes the renderer's own copy (Renderer.material), never the shared one.
    private static readonly EngineValue<Dictionary<(Color Color, bool Unlit), Material>> _looks = new(() => new());

    public PrimitiveType primitive = PrimitiveType.Cube;

    public Color color = Color.white;

    /// <summary>Drawn in its flat colour, without light: marks that must read the same everywhere (the aiming dots).</summary>
    public bool unlit;

    protected override void Awake()
    {
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh ??= MeshBuilder.Primitive(primitive);
        var meshRenderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        meshRenderer.sharedMaterial ??= Look(color, unlit);
    }

    private static Material Look(Color color, bool unlit)
    {
        var looks = _looks.Value;
        if (!looks.TryGetValue((color, unlit), out var material))
        {
            material = new Material(color) { unlit = unlit };
            looks.Add((color, unlit), material);
        }

        return material;
    }
}
