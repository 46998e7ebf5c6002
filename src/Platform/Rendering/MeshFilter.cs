namespace Platform;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField]
    private Mesh? _mesh;
    private bool _owned;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _owned = false;
        }
    }

    /// <summary>This object's own mesh (copied from the shared one the first time it is read), for editing.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_mesh is not null && !_owned)
            {
                _mesh = (Mesh)_mesh.CloneAsset();
                _owned = true;
            }

            return _mesh;
        }
        set => sharedMesh = value;
    }
}
