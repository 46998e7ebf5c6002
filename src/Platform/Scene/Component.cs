namespace Platform;

/// <summary>A part attached to one <see cref="GameObject"/>; the engine's and the game's components derive from it.</summary>
public abstract class Component : Object
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");

    public Transform transform => gameObject.transform;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public new string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>()
        where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>The owning object just became active in the hierarchy (or this was added to an active one).</summary>
    internal virtual void HandleBecameActive()
    {
    }

    /// <summary>The owning object is leaving the active hierarchy (deactivated or being destroyed).</summary>
    internal virtual void HandleBecameInactive()
    {
    }

    /// <summary>This component is being destroyed (after <see cref="HandleBecameInactive"/> where it was active).</summary>
    internal virtual void HandleDestroy()
    {
    }
}
