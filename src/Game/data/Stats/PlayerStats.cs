using System.Collections;
using System.Globalization;
using System.Text.Json;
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

    public static QorLog Log { get; } = new("PlayerStats", DebugLevels.Info);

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

    /// <summary>
    /// Reads the stored entry of <paramref name="key"/> into the table. An entry that is not a value of the stat's
    /// type, or lies outside its bounds, is replaced by the registered default (written back at once) with a
    /// warning naming the key: a save edited by hand or damaged never plays a level 0 or a wrapped number.
    /// </summary>
    internal static void PopulateFromStore(string key)
    {
        var stats = Stats;
        var registered = stats[key];
        var type = registered.GetStatType();
        Log.Debug("Populating " + key, nameof(PopulateFromStore));
        if (type == typeof(int))
        {
            var old = (IntStat)registered;
            if (!TryLoadValueFromStore<int>(key, out var value))
            {
                KeepDefault(key, registered, "which is not an int");
            }
            else if (value < old.Min || value > old.Max)
            {
                KeepDefault(key, registered, Outside(old.Min, old.Max));
            }
            else
            {
                stats[key] = new IntStat(old.Min, old.Max, value);
                Log.Debug(string.Format(CultureInfo.InvariantCulture, "Value {0} with Key {1} Loaded", value, key), nameof(PopulateFromStore));
            }
        }
        else if (type == typeof(float))
        {
            var old = (FloatStat)registered;
            if (!TryLoadValueFromStore<float>(key, out var value))
            {
                KeepDefault(key, registered, "which is not a float");
            }
            else if (!(value >= old.Min && value <= old.Max))
            {
                KeepDefault(key, registered, Outside(old.Min, old.Max));
            }
            else
            {
                stats[key] = new FloatStat(old.Min, old.Max, value);
                Log.Debug(string.Format(CultureInfo.InvariantCulture, "Value {0} with Key {1} Loaded", value, key), nameof(PopulateFromStore));
            }
        }
        else if (type == typeof(string))
        {
            if (TryLoadValueFromStore<string>(key, out var value))
            {
                stats[key] = new StringStat(value);
            }
            else
            {
                KeepDefault(key, registered, "which is not text");
            }
        }
        else if (IsTextPersisted(type))
        {
            PopulateText(key, (StringStat)registered);
        }
        else if (type == typeof(bool))
        {
            if (TryLoadValueFromStore<bool>(key, out var value))
            {
                stats[key] = new BoolStat(value);
            }
            else
            {
                KeepDefault(key, registered, "which is not a bool (0 or 1)");
            }
        }
        else if (type == typeof(long))
        {
            var old = (LongStat)registered;
            if (!TryLoadValueFromStore<long>(key, out var value))
            {
                KeepDefault(key, registered, "which is not a long");
            }
            else if (value < old.Min || value > old.Max)
            {
                KeepDefault(key, registered, Outside(old.Min, old.Max));
            }
            else
            {
                stats[key] = new LongStat(old.Min, old.Max, value);
                Log.Debug(string.Format(CultureInfo.InvariantCulture, "Value {0} with key {1} Loaded", value, key), nameof(PopulateFromStore));
            }
        }
        else if (type == typeof(DateTime))
        {
            if (TryLoadValueFromStore<long>(key, out var stored) && ReadDate(stored) is { } date)
            {
                stats[key] = new DateStat(date);
                Log.Debug(date.ToString("G", CultureInfo.InvariantCulture), nameof(PopulateFromStore));
            }
            else
            {
                KeepDefault(key, registered, "which is not a date");
            }
        }
        else
        {
            throw WrongType(type);
        }
    }

    /// <summary>
    /// The stored entry of <paramref name="key"/> as T; false when there is none of that type or it is not a
    /// value of it (text in an int, a bool that is 7, a number too large for an int).
    /// </summary>
    /// <exception cref="InvalidCastException">T is not a type the store keeps.</exception>
    internal static bool TryLoadValueFromStore<T>(string key, out T value)
    {
        bool found;
        object read;
        if (typeof(T) == typeof(int))
        {
            found = PlayerPrefs.TryGetInt(key, out var number);
            read = number;
        }
        else if (typeof(T) == typeof(float))
        {
            found = PlayerPrefs.TryGetFloat(key, out var number);
            read = number;
        }
        else if (typeof(T) == typeof(string))
        {
            found = PlayerPrefs.TryGetString(key, out var text);
            read = text;
        }
        else if (typeof(T) == typeof(bool))
        {
            found = PlayerPrefs.TryGetBool(key, out var flag);
            read = flag;
        }
        else if (typeof(T) == typeof(long))
        {
            found = PlayerPrefs.TryGetLong(key, out var number);
            read = number;
        }
        else
        {
            throw new InvalidCastException("Wrong Type " + typeof(T).Name + " to load from the store");
        }

        value = (T)read;
        return found;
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
            if (_stats.Value is not null)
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

    /// <summary>Ticks as stored; a value out of the ticks range was written in the binary date form by older saves; null when it is neither.</summary>
    private static DateTime? ReadDate(long stored)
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
            return null;
        }
    }

    /// <summary>Collections and records: the stat object (and the collection callers may already hold) is kept either way.</summary>
    private static void PopulateText(string key, StringStat registered)
    {
        if (!TryLoadValueFromStore<string>(key, out var text))
        {
            KeepDefault(key, registered, "which is not text");
            return;
        }

        try
        {
            registered.Reconstruct(text);
        }
        catch (JsonException e)
        {
            KeepDefault(key, registered, "which does not parse (" + e.Message + ")");
        }
    }

    /// <summary>Leaves the registered default in the table and writes it over the stored entry, saying what was there.</summary>
    private static void KeepDefault(string key, BaseStat registered, string problem)
    {
        Log.Warning(
            key + ": the save holds " + PlayerPrefs.Describe(key) + ", " + problem + "; the default " + DefaultText(registered) + " is used instead",
            nameof(PopulateFromStore));
        if (!SaveToStore(key, registered.GetStatType()))
        {
            registered.IsDirty = true;
        }
    }

    private static string Outside<TNumber>(TNumber min, TNumber max)
        where TNumber : IFormattable =>
        "which is outside " + min.ToString(null, CultureInfo.InvariantCulture) + " to " + max.ToString(null, CultureInfo.InvariantCulture);

    private static string DefaultText(BaseStat stat) => stat switch
    {
        IntStat s => s.Current.ToString(CultureInfo.InvariantCulture),
        LongStat s => s.Current.ToString(CultureInfo.InvariantCulture),
        FloatStat s => s.Current.ToString(CultureInfo.InvariantCulture),
        BoolStat s => s.Current ? "true" : "false",
        DateStat s => new DateTime(s.Current).ToString("G", CultureInfo.InvariantCulture),
        StringStat s => "\"" + s.Current + "\"",
        _ => stat.GetType().Name,
    };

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
