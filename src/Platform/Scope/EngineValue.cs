namespace Platform;

/// <summary>
/// A static value for one engine run: a fresh engine start puts it back to its initial value, or makes it anew
/// with its factory on the first read after the start.
/// </summary>
public sealed class EngineValue<T> : IEngineScoped
{
    private readonly Func<T>? _factory;
    private readonly T _initial;
    private T _value;
    private bool _made;

    public EngineValue(T initial)
    {
        _initial = initial;
        _value = initial;
        _made = true;
        EngineScope.Add(this);
    }

    public EngineValue(Func<T> factory)
    {
        _factory = factory ?? throw new ArgumentNullException(nameof(factory));
        _initial = default!;
        _value = default!;
        EngineScope.Add(this);
    }

    public T Value
    {
        get
        {
            if (!_made)
            {
                _value = _factory!();
                _made = true;
            }

            return _value;
        }

        set
        {
            _value = value;
            _made = true;
        }
    }

    void IEngineScoped.Reset()
    {
        _value = _initial;
        _made = _factory is null;
    }
}
