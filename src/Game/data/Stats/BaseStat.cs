namespace VoskStats;

/// <summary>One named piece of persisted progress: its value, its bounds and whether it changed since it was last written.</summary>
public abstract class BaseStat
{
    private bool _isDirty;

    /// <summary>Raised each time the stat is marked dirty, that is on every effective change.</summary>
    public event Action? Changed;

    public bool IsDirty
    {
        get => _isDirty;
        set
        {
            _isDirty = value;
            if (value)
            {
                Changed?.Invoke();
            }
        }
    }

    public abstract T Get<T>();

    /// <summary>Stores <paramref name="value"/>; true when the stored value changed.</summary>
    public virtual bool Set<T>(T value)
    {
        IsDirty = true;
        return true;
    }

    /// <summary>The type callers read and write the stat as.</summary>
    public abstract Type GetStatType();

    /// <exception cref="InvalidCastException"><paramref name="type"/> is not the stat's type.</exception>
    public virtual void ValidateType(Type type)
    {
        if (type != GetStatType())
        {
            throw new InvalidCastException($"{type.Name} is not the type of this stat ({GetStatType().Name})");
        }
    }
}
