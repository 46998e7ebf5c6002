/*
 * Holds each scene node's component list and active state, and turns changes in them into
 * component lifecycle calls. SetActive stores the object's own flag, and RefreshActiveInHierarchy
 * combines it with the parent's state, notifies the components and passes the result down the
 * tree. Both AddComponent overloads meet in AddCreatedComponent, which attaches a component and
 * wakes it if the object is active. Object.DestroyNow enters through DestroyTree or
 * DestroyComponent, where deactivation precedes the destroy handlers and the destroyed mark comes
 * last. Searches walk the same lists depth-first and, unless told otherwise, skip inactive
 * objects.
 */
namespace Platform;

/// <summary>
/// A node of a scene: a name, tag and layer, an active flag, one <see cref="Transform"/> and a list of
/// components. Creating one places it at the root of the active scene, active.
/// </summary>
public sealed class GameObject : Object
{
    /// <summary>
    /// The constructor puts the transform in slot 0. ReplaceTransform reuses that slot and
    /// DestroyComponent refuses transforms, so the entry stays for the object's life.
    /// </summary>
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private int _layer;
    private string _tag = "Untagged";

    public GameObject(string name = "GameObject")
        : this(name, SceneManager.GetActiveScene())
    {
    }

    /// <summary>Creates an object with the given components added in order.</summary>
    public GameObject(string name, params Type[] components)
        : this(name)
    {
        // The object is already active here, so each component gets its Awake before the next one
        // is added and can't find later ones in it.
        foreach (var type in components)
        {
            AddComponent(type);
        }
    }

    /// <summary>
    /// The transform is attached and listed before the scene sees the object. Setting
    /// activeInHierarchy directly is enough because no component needs waking yet.
    /// </summary>
    private GameObject(string name, Scene scene)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        this.scene = scene;
        activeInHierarchy = true;
        scene.AddRoot(this);
    }

    public Transform transform { get; private set; }

    /// <summary>The scene this object's tree belongs to.</summary>
    public Scene scene { get; internal set; }

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every parent is active.</summary>
    public bool activeInHierarchy { get; private set; }

    public int layer
    {
        get => _layer;
        set
        {
            // Both ends are valid: 0 and 31 pass, while -1 and 32 throw before the stored layer
            // changes.
            if (value < 0 || value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "layers are numbered 0 to 31");
            }

            _layer = value;
            // Runs after the field is stored, so code that reads the layer from this call gets the
            // new value.
            transform.NotifyColliders();
        }
    }

    public string tag
    {
        get => _tag;
        // Null and empty both become "Untagged", so the stored tag is never null or empty.
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>The object itself (mirrors <see cref="Component.gameObject"/>).</summary>
    public GameObject gameObject => this;

    /// <summary>
    /// This is the live list, not a copy; changes made through it bypass attaching and lifecycle
    /// calls.
    /// </summary>
    internal List<Component> Components => _components;

    /// <summary>Creates an object as a child of <paramref name="parent"/> (keeping local zero pose).</summary>
    public static GameObject Create(string name, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
        }

        return go;
    }

    /// <summary>
    /// Ordinal comparison is case-sensitive: "Enemy" does not match "enemy". An empty argument
    /// doesn't match an untagged object, whose stored tag is "Untagged".
    /// </summary>
    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Activates or deactivates the object. Objects that become active in the hierarchy get Awake
    /// (first time) and OnEnable; those that become inactive get OnDisable and lose their routines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        var parent = transform.parent;
        // A root counts as having an active parent. Under an inactive parent, SetActive(true) only
        // records the flag; the callbacks wait until the parent becomes active.
        RefreshActiveInHierarchy(parent is null || parent.gameObject.activeInHierarchy);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        // On an active object, Awake and, for an enabled behaviour, OnEnable run inside this call.
        // Values the caller sets on the returned component come too late for them.
        AddCreatedComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        // Plain Transform is refused here, but a derived transform type passes and goes on to
        // ReplaceTransform.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.FullName} is not a component that can be added", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        AddCreatedComponent(component);
        return component;
    }

    /// <summary>
    /// T may be an interface, since the test is a type match on each entry. The earliest added
    /// match wins, and a component waiting for end-of-frame destruction is still returned.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        var list = _components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T match && !list[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = _components;
        for (var i = 0; i < list.Count; i++)
        {
            if (type.IsInstanceOfType(list[i]) && !list[i].IsDestroyed)
            {
                return list[i];
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // The null-forgiving mark only quiets the compiler: component is null when this returns
        // false.
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends without clearing results, which lets the child and parent searches gather many
    /// objects into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        var list = _components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T match && !list[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>This object's component or the first one found depth-first below it (active objects only unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Returning here prunes the whole subtree, which loses nothing because no object below an
        // inactive one is active in the hierarchy.
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].gameObject.GetComponentsInChildren(includeInactive, results);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results.ToArray();
    }

    /// <summary>This object's component or the nearest parent's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (!includeInactive && !go.activeInHierarchy)
            {
                // Continues upward instead of stopping, because an inactive object can have active
                // ancestors. With an active root above a deactivated child, a search from the
                // child skips it and still checks the root.
                continue;
            }

            var found = go.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        // Starts at this object and moves upward, so results run from nearest to farthest.
        for (var t = transform; t is not null; t = t.parent)
        {
            if (includeInactive || t.gameObject.activeInHierarchy)
            {
                t.gameObject.GetComponents(results);
            }
        }

        return results.ToArray();
    }

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name)
    {
        var scenes = SceneManager.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                var found = FindInTree(roots[r], name);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>The first active object with this tag in the loaded scenes.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        // Collects every match before taking the first, so the cost is a walk over all active
        // objects even when the first root matches.
        var results = FindGameObjectsWithTag(tag);
        return results.Count > 0 ? results[0] : null;
    }

    public static List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var results = new List<GameObject>();
        var scenes = SceneManager.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                CollectWithTag(roots[r], tag, results);
            }
        }

        return results;
    }

    internal void AddCreatedComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed object '{name}'");
        }

        // Transforms leave before the normal path, since adding one must not give the object a
        // second transform or trigger a wake-up call.
        if (component is Transform replacement)
        {
            ReplaceTransform(replacement);
            return;
        }

        // Attaching and listing come before the wake-up call: gameObject throws on an unattached
        // component, and Awake may look up components on this object. On an inactive object, the
        // call waits for RefreshActiveInHierarchy.
        component.Attach(this);
        _components.Add(component);
        if (activeInHierarchy)
        {
            component.HandleBecameActive();
        }
    }

    /// <summary>A specialised transform (a UI rectangle) takes the place of the plain one, keeping pose, parent and children.</summary>
    private void ReplaceTransform(Transform replacement)
    {
        if (transform.GetType() == replacement.GetType())
        {
            throw new InvalidOperationException($"'{name}' already has a {replacement.GetType().Name}");
        }

        var old = transform;
        // The replacement is attached first so that its gameObject resolves during TakeOver.
        replacement.Attach(this);
        replacement.TakeOver(old);
        _components[_components.IndexOf(old)] = replacement;
        transform = replacement;
        // References still held to the old transform now report it as destroyed, and GetComponent
        // would reject it.
        old.IsDestroyed = true;
    }

    internal void RefreshActiveInHierarchy(bool parentActive)
    {
        var nowActive = parentActive && _activeSelf;
        // An unchanged result ends the pass for the whole subtree. If a parent turns on while this
        // object's own flag is off, true && false gives false, which equals the stored state, so
        // nothing below is touched.
        if (nowActive == activeInHierarchy)
        {
            return;
        }

        // Stored before the handlers run because they read it: Behaviour checks activeInHierarchy
        // after Awake to decide whether OnEnable should follow.
        activeInHierarchy = nowActive;
        var list = _components;
        for (var i = 0; i < list.Count; i++)
        {
            // Suppose the first of three components calls SetActive(false) in Awake. The nested
            // call notifies all three of the deactivation, then this loop stops before waking the
            // second.
            if (activeInHierarchy != nowActive)
            {
                // A handler changed this object's state again; that change has done its own pass.
                return;
            }

            if (nowActive)
            {
                list[i].HandleBecameActive();
            }
            else
            {
                list[i].HandleBecameInactive();
            }
        }

        // Children follow their parent's components, so a parent's Awake and OnEnable precede
        // those below it.
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].gameObject.RefreshActiveInHierarchy(nowActive);
        }
    }

    /// <summary>Sets the initial active state of a freshly built tree without running any lifecycle.</summary>
    internal void SetActiveSilently(bool activeSelf, bool activeInHierarchy)
    {
        // Both flags are taken as given, so the caller must pass a hierarchy state that agrees
        // with the parents.
        _activeSelf = activeSelf;
        this.activeInHierarchy = activeInHierarchy;
    }

    /// <summary>Marks the tree destroyed without any callback: the engine is starting afresh.</summary>
    internal void AbandonTree()
    {
        IsDestroyed = true;
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].IsDestroyed = true;
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].gameObject.AbandonTree();
        }
    }

    internal void DestroyTree()
    {
        // OnDisable for everything that was running, then OnDestroy, then detach.
        if (activeInHierarchy)
        {
            // Skipped for an inactive object, whose components were already told when it left the
            // active hierarchy.
            DeactivateForDestroy();
        }

        // Handlers run before detaching and marking, so OnDestroy can still reach the parent and
        // find components that aren't yet marked destroyed.
        CallDestroyHandlers();
        transform.DetachForDestroy();
        MarkTreeDestroyed();
    }

    internal void DestroyComponent(Component component)
    {
        if (component is Transform || component.IsDestroyed)
        {
            return;
        }

        if (activeInHierarchy)
        {
            component.HandleBecameInactive();
        }

        // The component is still listed and not yet marked while its handler runs, so OnDestroy
        // can look it up on its object.
        component.HandleDestroy();
        _components.Remove(component);
        component.IsDestroyed = true;
    }

    private void DeactivateForDestroy()
    {
        // Cleared first so that isActiveAndEnabled is already false inside OnDisable. The object's
        // own flag is left alone.
        activeInHierarchy = false;
        var list = _components;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].HandleBecameInactive();
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            // A child that is already inactive had its OnDisable earlier; checking here prevents a
            // second one.
            if (child.activeInHierarchy)
            {
                child.DeactivateForDestroy();
            }
        }
    }

    private void CallDestroyHandlers()
    {
        var list = _components;
        for (var i = 0; i < list.Count; i++)
        {
            // Inactive objects are included. Behaviour itself skips OnDestroy if it never had
            // Awake.
            list[i].HandleDestroy();
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].gameObject.CallDestroyHandlers();
        }
    }

    private void MarkTreeDestroyed()
    {
        IsDestroyed = true;
        var list = _components;
        for (var i = 0; i < list.Count; i++)
        {
            // Components stay in the list but are marked one by one, which is what makes later
            // GetComponent calls skip them.
            list[i].IsDestroyed = true;
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].gameObject.MarkTreeDestroyed();
        }
    }

    private static GameObject? FindInTree(GameObject go, string name)
    {
        if (!go.activeInHierarchy)
        {
            return null;
        }

        // Names match exactly and by case. The object is tested before its children, so a parent
        // wins over a descendant of the same name.
        if (go.name == name)
        {
            return go;
        }

        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindInTree(children[i].gameObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectWithTag(GameObject go, string tag, List<GameObject> results)
    {
        if (!go.activeInHierarchy)
        {
            return;
        }

        if (go.CompareTag(tag))
        {
            // Added before the children are visited, so FindWithTag's first result is the topmost
            // match along a branch.
            results.Add(go);
        }

        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectWithTag(children[i].gameObject, tag, results);
        }
    }
}
