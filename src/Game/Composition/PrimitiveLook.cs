using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>Gives a content object a built-in shape in a flat colour, so level files need no art.</summary>
public sealed class PrimitiveLook : Behaviour
{
    public PrimitiveType primitive = PrimitiveType.Cube;

    public Color color = Color.white;

    /// <summary>Drawn in its flat colour, without light: marks that must read the same everywhere (the aiming dots).</summary>
    public bool unlit;

    protected override void Awake()
    {
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh ??= MeshBuilder.Primitive(primitive);
        var meshRenderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        meshRenderer.sharedMaterial ??= new Material(color) { unlit = unlit };
    }
}
