namespace Platform;

/// <summary>
/// The handlers of a static event for one engine run: a fresh engine start drops them. A class keeps one in a
/// static field and exposes it with custom accessors (<c>add => _x.Add(value); remove => _x.Remove(value);</c>),
/// so callers keep the event syntax. Raising allocates nothing.
/// </summary>
public sealed class EngineEvent : IEngineEvent
{
    private Action? _handlers;

    public EngineEvent() => EngineScope.Add(this);

    public void Add(Action? handler) => _handlers += handler;

    public void Remove(Action? handler) => _handlers -= handler;

    /// <summary>Whether anyone listens (to skip work that only a listener needs).</summary>
    public bool HasHandlers => _handlers is not null;

    public void Raise() => _handlers?.Invoke();

    void IEngineScoped.Reset() => _handlers = null;

    bool IEngineEvent.Holds(Delegate handler) => EngineEvents.Holds(_handlers, handler);
}

/// <summary>An <see cref="EngineEvent"/> with one argument.</summary>
public sealed class EngineEvent<T> : IEngineEvent
{
    private Action<T>? _handlers;

    public EngineEvent() => EngineScope.Add(this);

    public void Add(Action<T>? handler) => _handlers += handler;

    public void Remove(Action<T>? handler) => _handlers -= handler;

    /// <summary>Whether anyone listens (to skip work that only a listener needs).</summary>
    public bool HasHandlers => _handlers is not null;

    public void Raise(T arg) => _handlers?.Invoke(arg);

    void IEngineScoped.Reset() => _handlers = null;

    bool IEngineEvent.Holds(Delegate handler) => EngineEvents.Holds(_handlers, handler);
}

/// <summary>An <see cref="EngineEvent"/> with two arguments.</summary>
public sealed class EngineEvent<T1, T2> : IEngineEvent
{
    private Action<T1, T2>? _handlers;

    public EngineEvent() => EngineScope.Add(this);

    public void Add(Action<T1, T2>? handler) => _handlers += handler;

    public void Remove(Action<T1, T2>? handler) => _handlers -= handler;

    /// <summary>Whether anyone listens (to skip work that only a listener needs).</summary>
    public bool HasHandlers => _handlers is not null;

    public void Raise(T1 arg1, T2 arg2) => _handlers?.Invoke(arg1, arg2);

    void IEngineScoped.Reset() => _handlers = null;

    bool IEngineEvent.Holds(Delegate handler) => EngineEvents.Holds(_handlers, handler);
}

/// <summary>An <see cref="EngineEvent"/> with three arguments.</summary>
public sealed class EngineEvent<T1, T2, T3> : IEngineEvent
{
    private Action<T1, T2, T3>? _handlers;

    public EngineEvent() => EngineScope.Add(this);

    public void Add(Action<T1, T2, T3>? handler) => _handlers += handler;

    public void Remove(Action<T1, T2, T3>? handler) => _handlers -= handler;

    /// <summary>Whether anyone listens (to skip work that only a listener needs).</summary>
    public bool HasHandlers => _handlers is not null;

    public void Raise(T1 arg1, T2 arg2, T3 arg3) => _handlers?.Invoke(arg1, arg2, arg3);

    void IEngineScoped.Reset() => _handlers = null;

    bool IEngineEvent.Holds(Delegate handler) => EngineEvents.Holds(_handlers, handler);
}

internal static class EngineEvents
{
    internal static bool Holds(Delegate? handlers, Delegate handler) =>
        handlers is not null && Array.IndexOf(handlers.GetInvocationList(), handler) >= 0;
}
