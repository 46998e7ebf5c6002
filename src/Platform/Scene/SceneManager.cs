namespace Platform;

/// <summary>
/// The loaded scenes, one of them active (new objects go there), plus the scene of objects kept
/// across loads. Scenes are built by code: <see cref="LoadScene"/> replaces every other scene with a new one.
/// </summary>
public static class SceneManager
{
    private static readonly List<Scene> _loaded = new();
    private static readonly List<GameObject> _tearingDown = new();
    private static readonly EngineEvent<Scene> _sceneLoaded = new();
    private static readonly EngineEvent<Scene> _sceneUnloaded = new();
    private static Scene? _active;
    private static Scene? _dontDestroyOnLoad;
    private static int _nextHandle = 1;

    static SceneManager() => EngineScope.OnReset(Reset);

    /// <summary>Raised after a scene was created or loaded.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => _sceneLoaded.Add(value);
        remove => _sceneLoaded.Remove(value);
    }

    /// <summary>Raised after a scene was unloaded (its objects destroyed).</summary>
    public static event Action<Scene>? sceneUnloaded
    {
        add => _sceneUnloaded.Add(value);
        remove => _sceneUnloaded.Remove(value);
    }

    public static int sceneCount => _loaded.Count;

    internal static List<Scene> LoadedScenes
    {
        get
        {
            EnsureActive();
            return _loaded;
        }
    }

    internal static Scene DontDestroyOnLoadScene
    {
        get
        {
            if (_dontDestroyOnLoad is null)
            {
                _dontDestroyOnLoad = new Scene("DontDestroyOnLoad", _nextHandle++);
                _loaded.Add(_dontDestroyOnLoad);
            }

            return _dontDestroyOnLoad;
        }
    }

    internal static bool IsDontDestroyOnLoad(Scene scene) => ReferenceEquals(scene, _dontDestroyOnLoad);

    public static Scene GetActiveScene()
    {
        EnsureActive();
        return _active!;
    }

    public static Scene GetSceneAt(int index) => LoadedScenes[index];

    public static Scene? GetSceneByName(string name)
    {
        foreach (var scene in LoadedScenes)
        {
            if (scene.name == name)
            {
                return scene;
            }
        }

        return null;
    }

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || scene == _dontDestroyOnLoad)
        {
            return false;
        }

        _active = scene;
        return true;
    }

    /// <summary>Creates an empty scene beside the loaded ones (it does not become active).</summary>
    public static Scene CreateScene(string name)
    {
        EnsureActive();
        var scene = new Scene(name, _nextHandle++);
        _loaded.Add(scene);
        _sceneLoaded.Raise(scene);
        return scene;
    }

    /// <summary>
    /// Unloads every scene but the kept-objects one, creates <paramref name="name"/>, makes it active
    /// and lets <paramref name="build"/> fill it.
    /// </summary>
    public static Scene LoadScene(string name, Action<Scene>? build = null)
    {
        EnsureActive();
        for (var i = _loaded.Count - 1; i >= 0; i--)
        {
            var scene = _loaded[i];
            if (scene != _dontDestroyOnLoad)
            {
                UnloadScene(scene);
            }
        }

        var created = new Scene(name, _nextHandle++);
        _loaded.Add(created);
        _active = created;
        build?.Invoke(created);
        _sceneLoaded.Raise(created);
        return created;
    }

    /// <summary>Destroys every object of the scene at once and removes it.</summary>
    public static void UnloadScene(Scene scene)
    {
        if (!scene.isLoaded)
        {
            return;
        }

        var roots = scene.GetRootGameObjects();
        foreach (var root in roots)
        {
            Object.DestroyImmediate(root);
        }

        scene.isLoaded = false;
        _loaded.Remove(scene);
        if (_active == scene)
        {
            _active = null;
            foreach (var other in _loaded)
            {
                if (other != _dontDestroyOnLoad)
                {
                    _active = other;
                    break;
                }
            }
        }

        _sceneUnloaded.Raise(scene);
    }

    /// <summary>Moves a root object (with its tree) to another scene.</summary>
    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (go.transform.parent is not null)
        {
            throw new InvalidOperationException($"only root objects can move between scenes ('{go.name}' has a parent)");
        }

        if (go.scene == scene)
        {
            return;
        }

        go.scene.RemoveRoot(go);
        scene.AddRoot(go);
        SetSceneOfTree(go, scene);
    }

    internal static void SetSceneOfTree(GameObject go, Scene scene)
    {
        SetSceneRecursive(go, scene);

        // Its bodies and colliders move to that scene's physics world.
        PhysicsEngine.PhysicsSystem.OnTreeMoved(go, scene);
    }

    /// <summary>
    /// The first half of a fresh engine start: every object of every scene is destroyed at once,
    /// so each live behaviour gets OnDisable, then OnDestroy; a failing callback is logged and the rest go on.
    /// </summary>
    internal static void TearDown()
    {
        BehaviourRegistry.TearingDown = true;
        try
        {
            for (var s = 0; s < _loaded.Count; s++)
            {
                _tearingDown.AddRange(_loaded[s].RootObjects);
            }

            for (var i = 0; i < _tearingDown.Count; i++)
            {
                Object.DestroyImmediate(_tearingDown[i]);
            }
        }
        finally
        {
            _tearingDown.Clear();
            BehaviourRegistry.TearingDown = false;
        }
    }

    private static void Reset()
    {
        // What the teardown's callbacks made is dropped without callbacks; whatever still points at it sees it gone.
        foreach (var scene in _loaded)
        {
            foreach (var root in scene.RootObjects)
            {
                root.AbandonTree();
            }
        }

        _loaded.Clear();
        _active = null;
        _dontDestroyOnLoad = null;
    }

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.scene = scene;
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            SetSceneRecursive(children[i].gameObject, scene);
        }
    }

    private static void EnsureActive()
    {
        if (_active is null)
        {
            _active = new Scene("Main", _nextHandle++);
            _loaded.Insert(0, _active);
        }
    }
}
