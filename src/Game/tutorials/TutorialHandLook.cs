using Game.Scripts.Views;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>The tutorial level's pointing hand in the scene: the tutorials' hand picture on a quad, drawn without light.</summary>
public sealed class TutorialHandLook : Behaviour
{
    protected override void Awake()
    {
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh ??= MeshBuilder.Quad();
        var meshRenderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        meshRenderer.sharedMaterial ??= new Material(Color.white)
        {
            mainTexture = TutorialSprites.HandPicture().texture,
            unlit = true,

            // Blended, for the picture's soft edge.
            renderQueue = 3000,
        };
    }
}
