namespace Platform;

/// <summary>
/// A scene object found (or made) on first use and again whenever the cached one is gone; a fresh engine start
/// forgets it, so an object of the old world is never handed out.
/// </summary>
public sealed class SceneLookup<T> : IEngineScoped
    where T : Object
{
    private readonly Func<T?> _find;
    private T? _cached;

    /// <summary>Finds the first active <typeparamref name="T"/> of the loaded scenes.</summary>
    public SceneLookup()
        : this(static () => Object.FindObjectOfType<T>())
    {
    }

    public SceneLookup(Func<T?> find)
    {
        _find = find ?? throw new ArgumentNullException(nameof(find));
        EngineScope.Add(this);
    }

    /// <summary>The cached object while it is alive; otherwise whatever the lookup finds now.</summary>
    public T? Value
    {
        get
        {
            if (!_cached.IsAlive())
            {
                _cached = _find();
            }

            return _cached;
        }

        set => _cached = value;
    }

    void IEngineScoped.Reset() => _cached = null;
}
