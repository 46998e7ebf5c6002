/*
 * Drives the callbacks of behaviours from first activation to destruction. The Behaviour
 * constructor asks CallbacksOf which callbacks its type overrides, first activation calls Track,
 * and each enabling calls QueueStart. StartPending then runs Start and sorts the behaviour into
 * the frame lists that FixedUpdateAll, UpdateAll and LateUpdateAll walk, while Broadcast works
 * from the list of tracked behaviours instead. Destruction only raises a flag, and Compact later
 * drops the dead entries, so it must not run while one of these lists is being walked. An
 * exception from a callback run here is logged through Report and the loop goes on.
 */
using System.Reflection;
using Platform.Logging;

namespace Platform;

/// <summary>
/// The runner's lists of live behaviours. A behaviour joins the FixedUpdate, Update and LateUpdate
/// lists when its Start has run, and only if its type overrides that callback; destroyed entries are
/// skipped at once and removed at the end of the frame, so the lists never change while iterated.
/// </summary>
internal static class BehaviourRegistry
{
    /// <summary>
    /// Each callback has its own bit, so one value holds a type's whole set: overriding Update and
    /// LateUpdate gives 2 | 4 = 6.
    /// </summary>
    [Flags]
    internal enum Callbacks
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
        ApplicationPause = 8,
        ApplicationFocus = 16,
        ApplicationQuit = 32,
    }

    private static readonly Dictionary<Type, Callbacks> _callbacksByType = new();
    /// <summary>
    /// Filled just before Awake, so a behaviour can receive application events before its Start has
    /// run.
    /// </summary>
    private static readonly List<Behaviour> _all = new();
    private static readonly List<Behaviour> _pendingStart = new();
    private static readonly List<Behaviour> _fixedUpdate = new();
    private static readonly List<Behaviour> _update = new();
    private static readonly List<Behaviour> _lateUpdate = new();
    /// <summary>
    /// Scratch list reused by Broadcast, empty between calls.
    /// </summary>
    private static readonly List<Behaviour> _broadcast = new();
    private static bool _needsCompaction;

    static BehaviourRegistry() => EngineScope.OnReset(Reset);

    /// <summary>True while a fresh engine start tears the old world down: failing callbacks are logged, not thrown.</summary>
    internal static bool TearingDown { get; set; }

    /// <summary>
    /// Reflection runs once per type; later instances read the cached flags. The lock covers both
    /// lookup and insertion, since a constructor may run on any thread.
    /// </summary>
    internal static Callbacks CallbacksOf(Type type)
    {
        lock (_callbacksByType)
        {
            if (_callbacksByType.TryGetValue(type, out var known))
            {
                return known;
            }

            var flags = Callbacks.None;
            flags |= Overrides(type, nameof(Behaviour.FixedUpdate)) ? Callbacks.FixedUpdate : 0;
            flags |= Overrides(type, nameof(Behaviour.Update)) ? Callbacks.Update : 0;
            flags |= Overrides(type, nameof(Behaviour.LateUpdate)) ? Callbacks.LateUpdate : 0;
            flags |= Overrides(type, nameof(Behaviour.OnApplicationPause)) ? Callbacks.ApplicationPause : 0;
            flags |= Overrides(type, nameof(Behaviour.OnApplicationFocus)) ? Callbacks.ApplicationFocus : 0;
            flags |= Overrides(type, nameof(Behaviour.OnApplicationQuit)) ? Callbacks.ApplicationQuit : 0;
            _callbacksByType[type] = flags;
            return flags;
        }
    }

    internal static void Track(Behaviour behaviour)
    {
        _all.Add(behaviour);
    }

    /// <summary>
    /// The two flags keep a behaviour from being queued twice, for instance when it is disabled and
    /// enabled again before its Start.
    /// </summary>
    internal static void QueueStart(Behaviour behaviour)
    {
        if (behaviour.Started || behaviour.PendingStart)
        {
            return;
        }

        behaviour.PendingStart = true;
        _pendingStart.Add(behaviour);
    }

    internal static void StartPending()
    {
        // Behaviours created by a Start run their own Start in the same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            // Cleared before the check below, so a behaviour skipped because it is disabled can be
            // queued again by its next enabling.
            b.PendingStart = false;
            if (b.Started || !b.isActiveAndEnabled)
            {
                continue;
            }

            // Set before the call, so a Start that throws is not retried; the behaviour still
            // joins its frame lists below.
            b.Started = true;
            try
            {
                b.Start();
            }
            catch (Exception e)
            {
                Report(b, "Start", e);
            }

            var flags = b.Overrides;
            if ((flags & Callbacks.FixedUpdate) != 0)
            {
                _fixedUpdate.Add(b);
            }

            if ((flags & Callbacks.Update) != 0)
            {
                _update.Add(b);
            }

            if ((flags & Callbacks.LateUpdate) != 0)
            {
                _lateUpdate.Add(b);
            }
        }

        _pendingStart.Clear();
    }

    internal static void FixedUpdateAll() => Run<FixedUpdateCall>(_fixedUpdate);

    internal static void UpdateAll() => Run<UpdateCall>(_update);

    internal static void LateUpdateAll() => Run<LateUpdateCall>(_lateUpdate);

    // A struct per callback lets the JIT emit one tight loop for each, with no delegate call per behaviour.
    private static void Run<TCall>(List<Behaviour> list)
        where TCall : struct, IFrameCall
    {
        var call = default(TCall);
        // Taken once, so the pass covers only entries present when it began.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            // Checked just before each call, so a behaviour disabled or destroyed by an earlier
            // one in the same pass is skipped. Disabled ones stay in the list and resume when
            // enabled.
            if (!b.isActiveAndEnabled)
            {
                continue;
            }

            try
            {
                call.Invoke(b);
            }
            catch (Exception e)
            {
                Report(b, call.Name, e);
            }
        }
    }

    private interface IFrameCall
    {
        string Name { get; }

        void Invoke(Behaviour b);
    }

    private struct FixedUpdateCall : IFrameCall
    {
        public readonly string Name => "FixedUpdate";

        public readonly void Invoke(Behaviour b) => b.FixedUpdate();
    }

    private struct UpdateCall : IFrameCall
    {
        public readonly string Name => "Update";

        public readonly void Invoke(Behaviour b) => b.Update();
    }

    private struct LateUpdateCall : IFrameCall
    {
        public readonly string Name => "LateUpdate";

        public readonly void Invoke(Behaviour b) => b.LateUpdate();
    }

    /// <summary>Calls an application event on every behaviour of an active object that handles it.</summary>
    internal static void Broadcast(Callbacks callback, bool value)
    {
        // The receivers are gathered before any is called, because a handler may activate objects
        // and so make Track grow the full list. The enabled state is not tested: a disabled
        // behaviour on an active object is called too.
        _broadcast.Clear();
        for (var i = 0; i < _all.Count; i++)
        {
            var b = _all[i];
            if ((b.Overrides & callback) != 0 && !b.IsDestroyed && b.gameObject.activeInHierarchy)
            {
                _broadcast.Add(b);
            }
        }

        for (var i = 0; i < _broadcast.Count; i++)
        {
            var b = _broadcast[i];
            // Only destruction is checked again; a receiver deactivated by an earlier handler
            // still gets the event.
            if (b.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (callback)
                {
                    case Callbacks.ApplicationPause:
                        b.OnApplicationPause(value);
                        break;
                    case Callbacks.ApplicationFocus:
                        b.OnApplicationFocus(value);
                        break;
                    case Callbacks.ApplicationQuit:
                        b.OnApplicationQuit();
                        break;
                }
            }
            catch (Exception e)
            {
                Report(b, callback.ToString(), e);
            }
        }

        _broadcast.Clear();
    }

    internal static void MarkDestroyed() => _needsCompaction = true;

    internal static void Compact()
    {
        // Frames in which nothing was destroyed skip the four list scans.
        if (!_needsCompaction)
        {
            return;
        }

        _needsCompaction = false;
        RemoveDestroyed(_all);
        RemoveDestroyed(_fixedUpdate);
        RemoveDestroyed(_update);
        RemoveDestroyed(_lateUpdate);
    }

    /// <summary>
    /// The per-type cache is kept, since what a type overrides does not depend on the world being
    /// reset.
    /// </summary>
    private static void Reset()
    {
        _all.Clear();
        _pendingStart.Clear();
        _fixedUpdate.Clear();
        _update.Clear();
        _lateUpdate.Clear();
        _broadcast.Clear();
        _needsCompaction = false;
    }

    internal static void Report(Behaviour b, string callback, Exception e)
    {
        string where;
        // Reading the object or its name can throw InvalidOperationException; the log then gives
        // the type name alone, so the first error is not lost.
        try
        {
            where = $"{b.GetType().Name} on '{b.gameObject.name}'";
        }
        catch (InvalidOperationException)
        {
            where = b.GetType().Name;
        }

        Log.Error($"{callback} of {where} failed: {e}");
    }

    /// <summary>
    /// Compacts in place and keeps the order of the survivors. With A, X, B and X destroyed, B
    /// moves to index 1, write ends at 2 and the one leftover slot is cut.
    /// </summary>
    private static void RemoveDestroyed(List<Behaviour> list)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            if (!list[read].IsDestroyed)
            {
                list[write++] = list[read];
            }
        }

        list.RemoveRange(write, list.Count - write);
    }

    private static bool Overrides(Type type, string method)
    {
        // Walks up the base classes, so an override inherited from an intermediate class counts as
        // well. Stopping at Behaviour leaves out its own empty versions.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // The base definition must lie in Behaviour: a method that merely has the same name,
            // or hides the callback with "new", is not reached by the virtual call and must not
            // set the flag.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
            {
                return true;
            }
        }

        return false;
    }
}
