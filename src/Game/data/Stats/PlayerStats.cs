using System.Collections;
using System.Globalization;
using Platform;
using Platform.Coroutines;
using Platform.Storage;
using QorvexUtils;

namespace VoskStats;

/// <summary>
/// The static facade over every stat by key. <see cref="Initialize"/> loads or seeds each registered stat;
/// writes change memory only, and dirty stats reach the preferences store every 15 seconds of real time
/// (and whenever <see cref="SaveDirtyStats"/> is called, on pause and on quit).
/// </summary>
public static class PlayerStats
{
    public const float SaveIntervalSeconds = 15f;

    // A fresh engine has no saver routine: the next Initialize starts the store over.
    private static readonly EngineValue<OrderedDictionary<string, BaseStat>?> _stats = new(initial: null);

    // Set from a level's end to its result being recorded, so the 15-second pass never writes half of a win.
    private static readonly EngineValue<bool> _periodicSavesHeld = new(initial: false);

    public static QorLog Log { get; } = new("PlayerStats", DebugLevels.Info);

    /// <summary>
    /// While true the 15-second pass writes nothing (pause and quit still save): a level's rewards and its level
    /// advance then reach the store together, at the level end.
    /// </summary>
    public static bool PeriodicSavesHeld
    {
        get => _periodicSavesHeld.Value;
        set => _periodicSavesHeld.Value = value;
    }

    public static bool IsInitialized => _stats.Value is not null;

    private static OrderedDictionary<string, BaseStat> Stats =>
        _stats.Value ?? throw new InvalidOperationException("PlayerStats is used before PlayerStats.Initialize");

    /// <summary>Takes <paramref name="stats"/> (key to stat holding its default) as the live table, loads or seeds every entry and starts the saver.</summary>
    /// <exception cref="InvalidCastException">A registered stat has a type the store cannot persist.</exception>
    public static void Initialize(OrderedDictionary<string, BaseStat> stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        _stats.Value = stats;
        for (var i = 0; i < stats.Count; i++)
        {
            var key = stats.GetAt(i).Key;
            if (PlayerPrefs.HasKey(key))
            {
                PopulateFromStore(key);
            }
            else if (!SaveToStore(key, stats.GetAt(i).Value.GetStatType()))
            {
                // Not written: the next save pass tries again.
                stats.GetAt(i).Value.IsDirty = true;
            }
        }

        var saver = SavePlayerStatsRoutine(SaveIntervalSeconds);
        if (!CoroutineController.IsCoroutineRunning(saver))
        {
            CoroutineController.StartCoroutine(saver);
        }
    }

    public static bool HasStat(string key) => Stats.ContainsKey(key);

    /// <exception cref="KeyNotFoundException">No stat is registered under <paramref name="key"/>.</exception>
    /// <exception cref="InvalidCastException"><typeparamref name="T"/> is not the stat's type.</exception>
    public static T Get<T>(string key)
    {
        try
        {
            return Stats[key].Get<T>();
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidCastException)
        {
            Log.Error(key + " does NOT exist in DefaultPlayerStats.", nameof(Get));
            throw;
        }
    }

    /// <summary>Writes in memory only; true when the stored value changed.</summary>
    /// <exception cref="KeyNotFoundException">No stat is registered under <paramref name="key"/>.</exception>
    /// <exception cref="InvalidCastException"><typeparamref name="T"/> is not the stat's type.</exception>
    public static bool Set<T>(string key, T value)
    {
        try
        {
            return Stats[key].Set(value);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidCastException)
        {
            Log.Error(key + " does NOT exist in DefaultPlayerStats.", nameof(Set));
            throw;
        }
    }

    /// <summary>The lower bound of a numeric (or date) stat.</summary>
    public static T GetMin<T>(string key) => Bound<T>(key, lower: true);

    /// <summary>The upper bound of a numeric (or date) stat.</summary>
    public static T GetMax<T>(string key) => Bound<T>(key, lower: false);

    /// <summary>
    /// Writes every dirty stat and clears its flag. A stat whose write failed stays dirty, so the next pass
    /// tries again instead of the change being lost.
    /// </summary>
    public static void SaveDirtyStats()
    {
        foreach (var (key, stat) in Stats)
        {
            if (!stat.IsDirty)
            {
                continue;
            }

            var type = stat.GetStatType();
            if (SaveToStore(key, type))
            {
                stat.IsDirty = false;
                if (Log.IsEnabled(DebugLevels.Debug))
                {
                    Log.Debug(string.Format(CultureInfo.InvariantCulture, " {0} stat saved as {1}", key, type.Name), nameof(SaveDirtyStats));
                }
            }
        }
    }

    public static void OnAppQuit() => SaveDirtyStats();

    public static void OnPauseStateChanged(bool isPaused)
    {
        if (isPaused)
        {
            SaveDirtyStats();
        }
    }

    /// <summary>Reads the stored entry of <paramref name="key"/> into the table.</summary>
    internal static void PopulateFromStore(string key)
    {
        var stats = Stats;
        var registered = stats[key];
        var type = registered.GetStatType();
        Log.Debug("Populating " + key, nameof(PopulateFromStore));
        if (type == typeof(int))
        {
            var old = (IntStat)registered;
            var value = LoadValueFromStore<int>(key);
            stats[key] = new IntStat(old.Min, old.Max, value);
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "Value {0} with Key {1} Loaded", value, key), nameof(PopulateFromStore));
        }
        else if (type == typeof(float))
        {
            var old = (FloatStat)registered;
            var value = LoadValueFromStore<float>(key);
            stats[key] = new FloatStat(old.Min, old.Max, value);
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "Value {0} with Key {1} Loaded", value, key), nameof(PopulateFromStore));
        }
        else if (type == typeof(string))
        {
            stats[key] = new StringStat(LoadValueFromStore<string>(key));
        }
        else if (IsTextPersisted(type))
        {
            // The stat object, and with it the collection callers may already hold, is kept.
            ((StringStat)registered).Reconstruct(LoadValueFromStore<string>(key));
        }
        else if (type == typeof(bool))
        {
            stats[key] = new BoolStat(LoadValueFromStore<bool>(key));
        }
        else if (type == typeof(long))
        {
            var old = (LongStat)registered;
            var value = LoadValueFromStore<long>(key);
            stats[key] = new LongStat(old.Min, old.Max, value);
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "Value {0} with key {1} Loaded", value, key), nameof(PopulateFromStore));
        }
        else if (type == typeof(DateTime))
        {
            var stored = LoadValueFromStore<long>(key);
            var date = ReadDate(stored, registered);
            stats[key] = new DateStat(date);
            Log.Debug(date.ToString("G", CultureInfo.InvariantCulture), nameof(PopulateFromStore));
        }
        else
        {
            throw WrongType(type);
        }
    }

    /// <summary>The stored entry of <paramref name="key"/> as T; an absent entry reads as the store's zero value.</summary>
    /// <exception cref="InvalidCastException">T is not a type the store keeps.</exception>
    internal static T LoadValueFromStore<T>(string key)
    {
        if (typeof(T) == typeof(int))
        {
            return (T)(object)PlayerPrefs.GetInt(key);
        }

        if (typeof(T) == typeof(float))
        {
            return (T)(object)PlayerPrefs.GetFloat(key);
        }

        if (typeof(T) == typeof(string))
        {
            return (T)(object)PlayerPrefs.GetString(key);
        }

        if (typeof(T) == typeof(bool))
        {
            return (T)(object)PlayerPrefs.GetBool(key);
        }

        if (typeof(T) == typeof(long))
        {
            return (T)(object)PlayerPrefs.GetLong(key);
        }

        throw new InvalidCastException("Wrong Type " + typeof(T).Name + " to load from the store");
    }

    /// <summary>Writes the stat of <paramref name="key"/> to its entry; false (and a warning) when the write failed.</summary>
    /// <exception cref="InvalidCastException"><paramref name="type"/> is not a type the store keeps.</exception>
    internal static bool SaveToStore(string key, Type type)
    {
        if (!IsPersistable(type))
        {
            throw WrongType(type);
        }

        try
        {
            if (type == typeof(int))
            {
                Saved(key, Get<int>(key), PlayerPrefs.SetInt);
            }
            else if (type == typeof(float))
            {
                Saved(key, Get<float>(key), PlayerPrefs.SetFloat);
            }
            else if (type == typeof(string))
            {
                Saved(key, Get<string>(key), PlayerPrefs.SetString);
            }
            else if (IsTextPersisted(type))
            {
                PlayerPrefs.SetString(key, ((StringStat)Stats[key]).Current);
            }
            else if (type == typeof(bool))
            {
                Saved(key, Get<bool>(key), PlayerPrefs.SetBool);
            }
            else if (type == typeof(long))
            {
                Saved(key, Get<long>(key), PlayerPrefs.SetLong);
            }
            else
            {
                PlayerPrefs.SetLong(key, Get<DateTime>(key).Ticks);
            }

            return true;
        }
        catch (Exception e)
        {
            Log.Warning(key + " can not be represented as string with current language info. Culture: " + CultureInfo.CurrentCulture.Name
                + " (" + e.Message + ")", nameof(SaveToStore));
            return false;
        }
    }

    private static void Saved<T>(string key, T value, Action<string, T> write)
    {
        write(key, value);
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Value {0} with Key {1} Saved", value, key), nameof(SaveToStore));
    }

    private static IEnumerator SavePlayerStatsRoutine(float waitTime)
    {
        var wait = new WaitForSecondsRealtime(waitTime);
        while (true)
        {
            if (_stats.Value is not null && !_periodicSavesHeld.Value)
            {
                SaveDirtyStats();
            }

            yield return wait;
        }
    }

    private static bool IsTextPersisted(Type type)
    {
        var name = type.Name;
        return name.Contains("ObservableList", StringComparison.Ordinal)
            || name.Contains("ObservableDict", StringComparison.Ordinal)
            || typeof(IObservableModel).IsAssignableFrom(type);
    }

    private static bool IsPersistable(Type type) =>
        type == typeof(int) || type == typeof(float) || type == typeof(string) || type == typeof(bool)
        || type == typeof(long) || type == typeof(DateTime) || IsTextPersisted(type);

    /// <summary>Ticks as stored; a value out of the ticks range was written in the binary date form by older saves.</summary>
    private static DateTime ReadDate(long stored, BaseStat registered)
    {
        if (stored >= DateTime.MinValue.Ticks && stored <= DateTime.MaxValue.Ticks)
        {
            return new DateTime(stored);
        }

        Log.Debug("Incoming value was saved as Binary", nameof(PopulateFromStore));
        try
        {
            return DateTime.FromBinary(stored);
        }
        catch (ArgumentException)
        {
            // Neither form: keep the registered default rather than a date no reader could use.
            return registered.Get<DateTime>();
        }
    }

    private static InvalidCastException WrongType(Type type) =>
        new(string.Format(CultureInfo.InvariantCulture, "Wrong Type {0} in default player data dictionary ", type.Name));

    private static T Bound<T>(string key, bool lower)
    {
        var stat = Stats[key];
        stat.ValidateType(typeof(T));
        return stat switch
        {
            IntStat s => (T)(object)(lower ? s.Min : s.Max),
            LongStat s => (T)(object)(lower ? s.Min : s.Max),
            FloatStat s => (T)(object)(lower ? s.Min : s.Max),
            DateStat s => (T)(object)new DateTime(lower ? s.Min : s.Max),
            _ => throw new InvalidCastException(key + " has no bounds"),
        };
    }
}
