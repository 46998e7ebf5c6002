namespace Platform;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials (one per draw of the whole mesh).</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    internal Mesh? Mesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed)
            {
                _filter = gameObject.GetComponent<MeshFilter>();
            }

            return _filter?.sharedMesh;
        }
    }
}
