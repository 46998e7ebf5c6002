using System.Collections;
using Platform;
using Platform.Coroutines;

namespace QorvexUtils;

/// <summary>
/// Starts routines on the <see cref="CoroutineWorker"/> under string keys so they can be found, stopped
/// or replaced, and tells when they end. Routines started here run their first step on the next frame.
/// </summary>
public static class CoroutineController
{
    private static readonly Dictionary<string, QorCoroutine> _registry = new();
    private static readonly Dictionary<Type, string> _generatedKeys = new();
    private static readonly QorLog _log = new("CoroutineController", DebugLevels.Warning);
    private static readonly EngineEvent<QorCoroutine> _coroutineStarted = new();
    private static readonly EngineEvent<QorCoroutine, bool> _coroutineFinished = new();

    // Keyed routines belong to the engine run that started them.
    static CoroutineController() => EngineScope.OnReset(_registry.Clear);

    public static event Action<QorCoroutine>? CoroutineStarted
    {
        add => _coroutineStarted.Add(value);
        remove => _coroutineStarted.Remove(value);
    }

    public static event Action<QorCoroutine, bool>? CoroutineFinished
    {
        add => _coroutineFinished.Add(value);
        remove => _coroutineFinished.Remove(value);
    }

    public static QorCoroutine? StartCoroutine(IEnumerator routine, bool overrideIfExists = false, Action<bool>? onFinished = null) =>
        StartCoroutine(routine, null, overrideIfExists, onFinished);

    /// <summary>Starts <paramref name="routine"/> under <paramref name="key"/> (its generated key when null); null when refused.</summary>
    public static QorCoroutine? StartCoroutine(IEnumerator routine, string? key, bool overrideIfExists = false, Action<bool>? onFinished = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        key ??= GeneratedKey(routine);
        if (_registry.ContainsKey(key))
        {
            if (!overrideIfExists)
            {
                _log.Error(string.Format(
                    System.Globalization.CultureInfo.InvariantCulture,
                    "Coroutine ALREADY exists! Key: {0}\nHint: You can override it or if you want multiple instances then give this coroutine a key!",
                    key));
                return null;
            }

            _log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Coroutine already exists! It will be OVERRIDEN! Key: {0}", key));
            StopCoroutine(key);
        }

        return Register(key, routine, onFinished);
    }

    public static void StopCoroutine(string key)
    {
        if (!_registry.Remove(key, out var routine))
        {
            _log.Error("Coroutine does NOT exist! Key: " + key);
            return;
        }

        routine.Stop();
        _coroutineFinished.Raise(routine, true);
        _log.Debug("Coroutine is STOPPED! Key: " + key);
    }

    public static void StopCoroutine(IEnumerator? routine)
    {
        if (routine is not null)
        {
            StopCoroutine(GeneratedKey(routine));
        }
    }

    public static bool IsCoroutineRunning(string key) => _registry.TryGetValue(key, out var routine) && routine.Running;

    public static bool IsCoroutineRunning(IEnumerator? routine) => routine is not null && IsCoroutineRunning(GeneratedKey(routine));

    /// <summary>Runs <paramref name="action"/> after <paramref name="time"/> seconds (real time unless told otherwise); cancellable only with a key.</summary>
    public static void DoAfterGivenTime(float time, Action action, string? key = null, bool overrideIfExists = false, bool ignoreTimeScale = true)
    {
        var routine = AfterTime(time, action, ignoreTimeScale);
        if (key is null)
        {
            CoroutineWorker.Instance.StartCoroutine(routine);
        }
        else
        {
            StartCoroutine(routine, key, overrideIfExists);
        }
    }

    /// <summary>Runs <paramref name="action"/> after one physics-step length.</summary>
    public static void DoAfterFixedUpdate(Action action, string? key = null, bool ignoreTimeScale = true) =>
        StartHelper(AfterTime(Time.fixedDeltaTime, action, ignoreTimeScale), key);

    /// <summary>Runs <paramref name="action"/> on the first frame <paramref name="predicate"/> holds.</summary>
    public static void DoAfterCondition(Func<bool> predicate, Action? action, string? key = null)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        StartHelper(AfterCondition(predicate, action), key);
    }

    /// <summary>The key a routine gets when none is given: its declaring class's name followed by the routine's name.</summary>
    public static string GeneratedKey(IEnumerator? routine)
    {
        if (routine is null)
        {
            return string.Empty;
        }

        var type = routine.GetType();
        if (_generatedKeys.TryGetValue(type, out var known))
        {
            return known;
        }

        var key = type.DeclaringType is { } owner ? owner.Name + RoutineName(type.Name) : string.Empty;
        _generatedKeys[type] = key;
        return key;
    }

    private static void StartHelper(IEnumerator routine, string? key)
    {
        if (key is null)
        {
            CoroutineWorker.Instance.StartCoroutine(routine);
            return;
        }

        // A second routine under a live key would orphan the first: refuse it like a duplicate start.
        StartCoroutine(routine, key, overrideIfExists: false);
    }

    private static QorCoroutine Register(string key, IEnumerator routine, Action<bool>? onFinished)
    {
        _log.Debug("Coroutine will be started. Key: " + key);
        var coroutine = new QorCoroutine(key, routine, onFinished);
        coroutine.Finished += OnRoutineFinished;
        coroutine.Start();
        _registry[key] = coroutine;
        _coroutineStarted.Raise(coroutine);
        return coroutine;
    }

    private static void OnRoutineFinished(QorCoroutine routine, bool stopped)
    {
        routine.Finished -= OnRoutineFinished;
        if (stopped && !routine.Failed)
        {
            return; // the stop already updated the registry; a replacement under the key stays
        }

        if (!_registry.TryGetValue(routine.Key, out var registered) || !ReferenceEquals(registered, routine))
        {
            if (!routine.Failed)
            {
                _log.Error("Coroutine does NOT exist! Key: " + routine.Key);
            }

            return;
        }

        _registry.Remove(routine.Key);
        _coroutineFinished.Raise(routine, stopped);
    }

    private static IEnumerator AfterTime(float time, Action action, bool ignoreTimeScale)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Wait();

        IEnumerator Wait()
        {
            yield return ignoreTimeScale ? new WaitForSecondsRealtime(time) : new WaitForSeconds(time);
            action();
        }
    }

    private static IEnumerator AfterCondition(Func<bool> predicate, Action? action)
    {
        yield return new WaitUntil(predicate);
        action?.Invoke();
    }

    /// <summary>"&lt;LoadLevel&gt;d__12" gives "LoadLevel"; a local routine "&lt;&lt;Run&gt;g__Step|3_0&gt;d" gives "Step".</summary>
    private static string RoutineName(string typeName)
    {
        if (typeName.Length == 0 || typeName[0] != '<')
        {
            return typeName;
        }

        var close = typeName.LastIndexOf('>');
        var inner = close > 1 ? typeName[1..close] : typeName;
        var local = inner.IndexOf(">g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            var bar = inner.IndexOf('|', local);
            return bar > 0 ? inner[(local + 4)..bar] : inner[(local + 4)..];
        }

        return inner;
    }
}
