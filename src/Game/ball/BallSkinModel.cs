using Game.Scripts.Data;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>Dresses its object as a ball skin's model: the skin's generated shape in the skin's material.</summary>
public sealed class BallSkinModel : Behaviour
{
    public BallSkinData? Skin;

    protected override void Awake()
    {
        if (Skin is null)
        {
            return;
        }

        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = GameMeshes.Get(Skin.Shape);
        var meshRenderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        meshRenderer.sharedMaterial = Skin.Look;
    }
}
