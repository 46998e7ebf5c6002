namespace Platform;

/// <summary>
/// Base of everything that lives in a scene (game objects and their components) and of shared
/// assets. Destroying takes effect at the end of the frame; a destroyed object is not alive —
/// test with <see cref="ObjectExtensions.IsAlive"/>, never with a null check alone.
/// </summary>
public abstract class Object
{
    private static readonly List<Object> _pendingDestroy = new();
    private static readonly List<Object> _flushing = new();

    private string _name = string.Empty;

    static Object() => EngineScope.OnReset(ResetPending);

    public string name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once destruction has taken effect.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from <see cref="Destroy"/> until the end of the frame.</summary>
    internal bool IsPendingDestroy { get; set; }

    public override string ToString() => $"{_name} ({GetType().Name})";

    /// <summary>Copies a shared asset (a material, a mesh) for <see cref="Instantiate{T}(T, Transform?, bool)"/>.</summary>
    protected internal virtual Object CloneAsset() => (Object)MemberwiseClone();

    /// <summary>Destroys a game object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(Object? obj)
    {
        if (!obj.IsAlive() || obj.IsPendingDestroy)
        {
            return;
        }

        if (obj is Transform)
        {
            Logging.Log.Error("Destroying a Transform is not allowed; destroy its game object instead.");
            return;
        }

        obj.IsPendingDestroy = true;
        _pendingDestroy.Add(obj);
    }

    /// <summary>Destroys at once (tools and tests; game code uses <see cref="Destroy"/>).</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (!obj.IsAlive())
        {
            return;
        }

        DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Object? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };

        if (go is null || !go.IsAlive())
        {
            return;
        }

        var root = go.transform.root.gameObject;
        SceneManager.MoveGameObjectToScene(root, SceneManager.DontDestroyOnLoadScene);
    }

    /// <summary>Clones a game object (or the object of a component) with its whole tree; see <see cref="Cloner"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false)
        where T : Object
    {
        ArgumentNullException.ThrowIfNull(original);
        return Cloner.Instantiate(original, parent, worldPositionStays, null, null);
    }

    /// <summary>Clones at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : Object
    {
        ArgumentNullException.ThrowIfNull(original);
        return Cloner.Instantiate(original, parent, false, position, rotation);
    }

    /// <summary>The first component of type T on an active object in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        var scenes = SceneManager.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                var found = roots[r].GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every component of type T in the loaded scenes, in scene and tree order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        var scenes = SceneManager.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                roots[r].GetComponentsInChildren(includeInactive, results);
            }
        }

        return results;
    }

    internal static void FlushPendingDestroys()
    {
        // Destroying may call OnDestroy handlers that destroy more: run until nothing is left.
        while (_pendingDestroy.Count > 0)
        {
            _flushing.AddRange(_pendingDestroy);
            _pendingDestroy.Clear();
            for (var i = 0; i < _flushing.Count; i++)
            {
                var obj = _flushing[i];
                if (!obj.IsDestroyed)
                {
                    DestroyNow(obj);
                }
            }

            _flushing.Clear();
        }
    }

    private static void ResetPending()
    {
        _pendingDestroy.Clear();
        _flushing.Clear();
    }

    private static void DestroyNow(Object obj)
    {
        switch (obj)
        {
            case GameObject go:
                go.DestroyTree();
                break;
            case Component component:
                component.gameObject.DestroyComponent(component);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }
}
