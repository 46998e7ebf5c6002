using Platform.App;

namespace Platform.Storage;

/// <summary>
/// The persistent preferences store (the save game): typed int, long, float, bool and string entries under
/// string keys, in one SQLite file in the data folder, opened on first use.
/// Every Set and Delete is committed before it returns, so a process killed at any instant keeps every
/// write that returned and never half of one. <see cref="Save"/> additionally makes them survive a power cut.
/// An entry has one type: reading it through the getter of another type answers that getter's default
/// (as an absent key does) and logs nothing. A write that cannot reach the file throws <see cref="IOException"/>.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>The database's file name inside the data folder.</summary>
    public const string FileName = "prefs.db";

    private static readonly object _gate = new();
    private static PrefsStore? _store;

    static PlayerPrefs()
    {
        // Behaviours still write during their quit callbacks, after the quitting event: close only when the process ends.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Close();
    }

    /// <summary>The file in use, or null while no store is open.</summary>
    public static string? FilePath
    {
        get
        {
            lock (_gate)
            {
                return _store?.Path;
            }
        }
    }

    /// <summary>Opens the store at an explicit file (tools, tests), closing the one in use.</summary>
    public static void Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Open(path, PrefsStore.DefaultSync);
    }

    /// <summary>Closes the file; the next call opens the data folder's store again.</summary>
    public static void Close()
    {
        lock (_gate)
        {
            CloseWithinGate();
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return Store.TryRead(key, PrefsType.Int, out var value) ? (int)value : defaultValue;
        }
    }

    public static void SetInt(string key, int value) => WriteNumber(key, PrefsType.Int, value);

    public static long GetLong(string key, long defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return Store.TryRead(key, PrefsType.Long, out var value) ? value : defaultValue;
        }
    }

    public static void SetLong(string key, long value) => WriteNumber(key, PrefsType.Long, value);

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return Store.TryRead(key, PrefsType.Float, out var bits) ? BitConverter.Int32BitsToSingle((int)bits) : defaultValue;
        }
    }

    /// <summary>Stored as its bit pattern, so NaN payloads, -0 and subnormals come back exactly.</summary>
    public static void SetFloat(string key, float value) => WriteNumber(key, PrefsType.Float, BitConverter.SingleToInt32Bits(value));

    public static bool GetBool(string key, bool defaultValue = false)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return Store.TryRead(key, PrefsType.Bool, out var value) ? value != 0 : defaultValue;
        }
    }

    public static void SetBool(string key, bool value) => WriteNumber(key, PrefsType.Bool, value ? 1 : 0);

    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return Store.TryRead(key, out var value) ? value : defaultValue;
        }
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            Store.Write(key, value);
        }
    }

    /// <summary>True when an entry of any type exists under key.</summary>
    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return Store.HasKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            Store.DeleteKey(key);
        }
    }

    public static void DeleteAll()
    {
        lock (_gate)
        {
            Store.DeleteAll();
        }
    }

    /// <summary>Every entry in key order, each value as text.</summary>
    internal static void ReadAll(List<(string Key, PrefsType Type, string Value)> entries)
    {
        lock (_gate)
        {
            Store.ReadAll(entries);
        }
    }

    /// <summary>Writes are already committed; this folds them into the database file and syncs it to the disk.</summary>
    public static void Save()
    {
        lock (_gate)
        {
            Store.Save();
        }
    }

    /// <summary>Opens with an explicit commit mode (the benchmark compares both).</summary>
    internal static void Open(string path, PrefsSync sync)
    {
        lock (_gate)
        {
            // Closed first: the same file is never held by two of our connections.
            CloseWithinGate();
            Attach(PrefsStore.Open(path, sync));
        }
    }

    // Callers hold _gate.
    private static PrefsStore Store => _store ?? Attach(OpenDataFolderStore());

    private static PrefsStore OpenDataFolderStore()
    {
        if (DataFolder.Chosen is not { } folder)
        {
            return PrefsStore.InMemory("the data folder", DataFolder.NoDefault);
        }

        if (DataFolder.Problem(folder) is { } problem)
        {
            return PrefsStore.InMemory(folder, problem);
        }

        return PrefsStore.Open(System.IO.Path.Combine(folder, FileName), PrefsStore.DefaultSync);
    }

    private static PrefsStore Attach(PrefsStore store)
    {
        _store = store;
        return store;
    }

    private static void CloseWithinGate()
    {
        if (_store is not null)
        {
            _store.Dispose();
            _store = null;
        }
    }

    /// <summary>
    /// Run by the application after every quit callback, so what behaviours write while quitting is synced too.
    /// Called directly rather than through the quitting event, whose handlers a fresh engine start drops while the
    /// store stays open.
    /// </summary>
    internal static void SaveOnQuit()
    {
        lock (_gate)
        {
            _store?.Save();
        }
    }

    private static void WriteNumber(string key, PrefsType type, long value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            Store.Write(key, type, value);
        }
    }
}
