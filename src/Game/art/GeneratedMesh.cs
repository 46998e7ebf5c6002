using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>Gives its object's mesh filter one of the game's generated meshes, so content files can name a shape.</summary>
public sealed class GeneratedMesh : Behaviour
{
    public GeneratedMeshKind Kind;

    protected override void Awake()
    {
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        if (filter.sharedMesh is null)
        {
            filter.sharedMesh = GameMeshes.Get(Kind);
        }
    }
}
