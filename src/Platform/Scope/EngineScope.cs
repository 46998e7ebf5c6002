namespace Platform;

/// <summary>
/// The one home of state that lives for one engine run: <see cref="EngineEvent"/>s, <see cref="EngineValue{T}"/>s,
/// <see cref="SceneLookup{T}"/>s and the engine's own subsystems join it when first used, and
/// <see cref="Runner.ResetEngine"/> puts every one of them back to how a fresh engine starts.
/// </summary>
public static class EngineScope
{
    private static readonly List<IEngineScoped> _states = new();

    /// <summary>
    /// For what outlives the engine but must forget the last run: a shared collection to empty, a provider that
    /// waits again, an engine subsystem. Plain values and events use <see cref="EngineValue{T}"/> and
    /// <see cref="EngineEvent"/> instead.
    /// </summary>
    public static void OnReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        Add(new ResetAction(reset));
    }

    internal static void Add(IEngineScoped state)
    {
        // Types join from their static constructors, which may run on any thread.
        lock (_states)
        {
            _states.Add(state);
        }
    }

    internal static void ResetAll()
    {
        IEngineScoped[] states;
        lock (_states)
        {
            states = _states.ToArray();
        }

        for (var i = 0; i < states.Length; i++)
        {
            states[i].Reset();
        }
    }

    /// <summary>Whether any engine-scoped event holds <paramref name="handler"/> (tests of the reset).</summary>
    internal static bool HoldsHandler(Delegate handler)
    {
        lock (_states)
        {
            for (var i = 0; i < _states.Count; i++)
            {
                if (_states[i] is IEngineEvent e && e.Holds(handler))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private sealed class ResetAction(Action reset) : IEngineScoped
    {
        public void Reset() => reset();
    }
}

/// <summary>State that a fresh engine start puts back to its beginning.</summary>
internal interface IEngineScoped
{
    void Reset();
}

/// <summary>An engine-scoped event, asked whether it holds a handler.</summary>
internal interface IEngineEvent : IEngineScoped
{
    bool Holds(Delegate handler);
}
