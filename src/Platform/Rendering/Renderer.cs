namespace Platform;

/// <summary>
/// Something the host draws for its object. <see cref="material"/> is this renderer's own copy, made
/// on first access so tinting one object leaves others that share the material alone;
/// <see cref="sharedMaterial"/> is the shared one.
/// </summary>
public abstract class Renderer : Behaviour
{
    // Saved, so prefabs and copies keep their materials; which ones this renderer owns is not:
    // a copy makes its own instance on first access instead of sharing the original's.
    [SerializeField]
    private Material?[] _materials = { null };
    private bool[] _owned = { false };

    [SerializeField]
    private int _sortingOrder;

    protected Renderer()
    {
        RenderRegistry.EnsureRegistered();
    }

    public Material? sharedMaterial
    {
        get => _materials[0];
        set
        {
            _materials[0] = value;
            if (_owned.Length > 0)
            {
                _owned[0] = false;
            }
        }
    }

    /// <summary>This renderer's own material (copied from the shared one the first time it is read).</summary>
    public Material? material
    {
        get => Own(0);
        set => sharedMaterial = value;
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = value is { Length: > 0 } ? (Material?[])value.Clone() : new Material?[] { null };
            _owned = new bool[_materials.Length];
        }
    }

    /// <summary>This renderer's own copies of every material.</summary>
    public Material?[] materials
    {
        get
        {
            var result = new Material?[_materials.Length];
            for (var i = 0; i < result.Length; i++)
            {
                result[i] = Own(i);
            }

            return result;
        }
        set => sharedMaterials = value;
    }

    /// <summary>Layer mask bit this renderer answers to (its object's layer).</summary>
    internal int LayerBit => 1 << gameObject.layer;

    /// <summary>Draw order among transparent renderers of the same camera distance.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    internal Material? MaterialAt(int index) => _materials[index];

    internal int MaterialCount => _materials.Length;

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Renderers, this);

    protected internal override void OnDisable() => RenderRegistry.Remove(RenderRegistry.Renderers, this);

    private Material? Own(int index)
    {
        if (_owned.Length != _materials.Length)
        {
            Array.Resize(ref _owned, _materials.Length);
        }

        var shared = _materials[index];
        if (shared is null || _owned[index])
        {
            return shared;
        }

        var copy = new Material(shared) { name = shared.name + " (Instance)" };
        _materials[index] = copy;
        _owned[index] = true;
        return copy;
    }
}
