using Platform.App;
using Platform.Logging;

namespace Platform.Storage;

/// <summary>
/// The persistent preferences store (the save game): typed int, long, float, bool and string entries under
/// string keys, in one SQLite file in the data folder, opened on first use.
/// Every Set and Delete is committed before it returns (inside a <see cref="Batch"/>, when the batch ends, all
/// together), so a process killed at any instant keeps every write that returned and never half of one.
/// <see cref="Save"/> additionally makes them survive a power cut.
/// An entry has one type: reading it through the getter of another type answers that getter's default
/// (as an absent key does) and logs nothing.
/// A write that cannot reach the file (disk full, read-only, folder gone) never fails the caller: it stays
/// pending in memory, reads see it, and it is tried again on <see cref="Save"/>, at the end of a batch, every
/// <see cref="RetrySeconds"/> and on quit. <see cref="FaultChanged"/> tells when saving starts or stops failing.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>The database's file name inside the data folder.</summary>
    public const string FileName = "prefs.db";

    /// <summary>Seconds of real time between two tries of writes that could not reach the file.</summary>
    public const float RetrySeconds = 5f;

    private static readonly object _gate = new();
    private static readonly Dictionary<string, PendingWrite> _pending = new(StringComparer.Ordinal);
    private static readonly EngineEvent<SaveFault> _faultChanged = new();
    private static PrefsStore? _store;
    private static bool _clearAllPending;
    private static bool _clearAllAtQuit;
    private static int _batchDepth;
    private static SaveFault _fault;
    private static string _faultMessage = string.Empty;
    private static float _nextRetry;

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

    /// <summary>Raised when saving starts failing (with the cause) and when it works again (<see cref="SaveFault.None"/>).</summary>
    public static event Action<SaveFault>? FaultChanged
    {
        add => _faultChanged.Add(value);
        remove => _faultChanged.Remove(value);
    }

    /// <summary>Why writes do not reach the file at the moment; <see cref="SaveFault.None"/> while they do.</summary>
    public static SaveFault Fault
    {
        get
        {
            lock (_gate)
            {
                return _fault;
            }
        }
    }

    /// <summary>The last failure's own message, empty while saving works.</summary>
    public static string FaultMessage
    {
        get
        {
            lock (_gate)
            {
                return _faultMessage;
            }
        }
    }

    /// <summary>Keys whose latest change has not reached the file, in no particular order.</summary>
    public static IReadOnlyList<string> PendingKeys
    {
        get
        {
            lock (_gate)
            {
                return _pending.Keys.ToArray();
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

    public static int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out var value) ? value : defaultValue;

    /// <summary>True, with the value, when key holds an int entry; false when it is absent, of another type or not a 32-bit number.</summary>
    public static bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            var found = TryReadNumber(key, PrefsType.Int, out var number);
            value = found ? (int)number : 0;
            return found;
        }
    }

    public static void SetInt(string key, int value) => WriteNumber(key, PrefsType.Int, value);

    public static long GetLong(string key, long defaultValue = 0) => TryGetLong(key, out var value) ? value : defaultValue;

    /// <summary>True, with the value, when key holds a long entry; false when it is absent or of another type.</summary>
    public static bool TryGetLong(string key, out long value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return TryReadNumber(key, PrefsType.Long, out value);
        }
    }

    public static void SetLong(string key, long value) => WriteNumber(key, PrefsType.Long, value);

    public static float GetFloat(string key, float defaultValue = 0f) => TryGetFloat(key, out var value) ? value : defaultValue;

    /// <summary>True, with the value, when key holds a float entry; false when it is absent or of another type.</summary>
    public static bool TryGetFloat(string key, out float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            var found = TryReadNumber(key, PrefsType.Float, out var bits);
            value = found ? BitConverter.Int32BitsToSingle((int)bits) : 0f;
            return found;
        }
    }

    /// <summary>Stored as its bit pattern, so NaN payloads, -0 and subnormals come back exactly.</summary>
    public static void SetFloat(string key, float value) => WriteNumber(key, PrefsType.Float, BitConverter.SingleToInt32Bits(value));

    public static bool GetBool(string key, bool defaultValue = false) => TryGetBool(key, out var value) ? value : defaultValue;

    /// <summary>True, with the value, when key holds a bool entry of 0 or 1; false when it is absent, of another type or any other number.</summary>
    public static bool TryGetBool(string key, out bool value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            var found = TryReadNumber(key, PrefsType.Bool, out var number);
            value = found && number != 0;
            return found;
        }
    }

    public static void SetBool(string key, bool value) => WriteNumber(key, PrefsType.Bool, value ? 1 : 0);

    public static string GetString(string key, string defaultValue = "") => TryGetString(key, out var value) ? value : defaultValue;

    /// <summary>True, with the value, when key holds a string entry; false when it is absent or of another type.</summary>
    public static bool TryGetString(string key, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_pending.TryGetValue(key, out var pending))
            {
                value = !pending.Deleted && pending.Text is not null ? pending.Text : string.Empty;
                return !pending.Deleted && pending.Text is not null;
            }

            if (!_clearAllPending && Store.TryRead(key, out value))
            {
                return true;
            }

            value = string.Empty;
            return false;
        }
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Change(key, PendingWrite.Of(value));
    }

    /// <summary>What is stored under key, for log lines: its type and its value as the file holds them, or "nothing".</summary>
    public static string Describe(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_pending.TryGetValue(key, out var pending))
            {
                return pending.Deleted ? "nothing" : $"{pending.Type} entry waiting to be written";
            }

            return _clearAllPending ? "nothing" : Store.Describe(key);
        }
    }

    /// <summary>True when an entry of any type exists under key.</summary>
    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_pending.TryGetValue(key, out var pending))
            {
                return !pending.Deleted;
            }

            return !_clearAllPending && Store.HasKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Change(key, PendingWrite.Deletion);
    }

    public static void DeleteAll()
    {
        SaveFault? changed;
        lock (_gate)
        {
            _pending.Clear();
            _clearAllPending = true;
            changed = _batchDepth == 0 ? FlushWithinGate() : null;
        }

        Announce(changed);
    }

    /// <summary>
    /// Deletes every entry now, and again once the application has quit, so what the quit callbacks write (stats,
    /// timestamps, reports) is not kept either: the next start finds the store empty.
    /// </summary>
    public static void DeleteAllThroughQuit()
    {
        DeleteAll();
        lock (_gate)
        {
            _clearAllAtQuit = true;
        }
    }

    /// <summary>
    /// Holds every write until the returned scope is disposed, then commits them in one transaction, so a process
    /// killed at any instant keeps all of them or none. Batches nest; the outermost commits.
    /// </summary>
    public static BatchScope Batch()
    {
        lock (_gate)
        {
            _batchDepth++;
        }

        return new BatchScope(true);
    }

    /// <summary>Every entry in key order, each value as text.</summary>
    internal static void ReadAll(List<(string Key, PrefsType Type, string Value)> entries)
    {
        lock (_gate)
        {
            if (!_clearAllPending)
            {
                Store.ReadAll(entries);
            }

            if (_pending.Count == 0)
            {
                return;
            }

            entries.RemoveAll(e => _pending.ContainsKey(e.Key));
            foreach (var (key, write) in _pending)
            {
                if (!write.Deleted)
                {
                    entries.Add((key, write.Type, write.Text ?? write.Number.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                }
            }

            entries.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        }
    }

    /// <summary>Tries pending writes again, then folds the committed ones into the database file and syncs it to the disk.</summary>
    public static void Save()
    {
        SaveFault? changed;
        lock (_gate)
        {
            changed = _batchDepth == 0 ? FlushWithinGate() : null;
            Store.Save();
        }

        Announce(changed);
    }

    /// <summary>
    /// Called by the frame loop once a frame: while writes are pending, tries them again every
    /// <see cref="RetrySeconds"/> of real time. Nothing pending costs one check.
    /// </summary>
    internal static void RetryIfDue(float realtime)
    {
        // A fresh engine starts its clock at zero again: a due time that far ahead belongs to the last run.
        if (_fault == SaveFault.None || (realtime < _nextRetry && _nextRetry - realtime <= RetrySeconds))
        {
            return;
        }

        SaveFault? changed;
        lock (_gate)
        {
            _nextRetry = realtime + RetrySeconds;
            changed = _batchDepth == 0 ? FlushWithinGate() : null;
        }

        Announce(changed);
    }

    /// <summary>Runs one statement on the open store's connection and answers its first value (tests bring faults about this way).</summary>
    internal static object? ExecuteOnStore(string sql)
    {
        lock (_gate)
        {
            return Store.Execute(sql);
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
            FlushWithinGate();
            ReportLostWithinGate();
            _store.Dispose();
            _store = null;
        }

        _pending.Clear();
        _clearAllPending = false;
        _clearAllAtQuit = false;
        _batchDepth = 0;
        _fault = SaveFault.None;
        _faultMessage = string.Empty;
    }

    /// <summary>
    /// Run by the application after every quit callback, so what behaviours write while quitting is synced too.
    /// Called directly rather than through the quitting event, whose handlers a fresh engine start drops while the
    /// store stays open.
    /// </summary>
    internal static void SaveOnQuit()
    {
        SaveFault? changed = null;
        lock (_gate)
        {
            if (_clearAllAtQuit)
            {
                _pending.Clear();
                _clearAllPending = true;
                _clearAllAtQuit = false;
            }

            if (_store is not null)
            {
                changed = FlushWithinGate();
                ReportLostWithinGate();
                _store.Save();
            }
        }

        Announce(changed);
    }

    private static void WriteNumber(string key, PrefsType type, long value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Change(key, PendingWrite.Of(type, value));
    }

    private static void Change(string key, PendingWrite write)
    {
        SaveFault? changed;
        lock (_gate)
        {
            _ = Store;
            _pending[key] = write;

            // While saving fails, a write only queues: the retries (timer, Save, batch end, quit) keep a stuck file from stalling every write.
            changed = _batchDepth == 0 && _fault == SaveFault.None ? FlushWithinGate() : null;
        }

        Announce(changed);
    }

    internal static void EndBatch()
    {
        SaveFault? changed = null;
        lock (_gate)
        {
            if (_batchDepth > 0 && --_batchDepth == 0)
            {
                changed = FlushWithinGate();
            }
        }

        Announce(changed);
    }

    // Callers hold _gate.
    private static bool TryReadNumber(string key, PrefsType type, out long value)
    {
        if (_pending.TryGetValue(key, out var pending))
        {
            value = pending.Number;
            return !pending.Deleted && pending.Text is null && pending.Type == type;
        }

        if (_clearAllPending)
        {
            value = 0;
            return false;
        }

        return Store.TryRead(key, type, out value);
    }

    /// <summary>Commits every pending change in one transaction; answers the new fault when it changed, else null. Callers hold _gate.</summary>
    private static SaveFault? FlushWithinGate()
    {
        if (_pending.Count == 0 && !_clearAllPending)
        {
            return null;
        }

        var store = Store;
        try
        {
            if (store.IsPersistent && !File.Exists(store.Path) && Directory.Exists(System.IO.Path.GetDirectoryName(store.Path)))
            {
                store = Restore(store);
            }
            else if (store.IsReadOnly && PrefsStore.CanWrite(store.Path))
            {
                store = Reopen(store);
            }

            store.Commit(_clearAllPending, _pending);
        }
        catch (IOException e)
        {
            var fault = store.Classify(e);
            _faultMessage = e.Message;
            if (fault == _fault)
            {
                return null;
            }

            Log.Error($"PlayerPrefs: {e.Message}; {_pending.Count} change(s) are kept in memory and tried again");
            _fault = fault;
            return fault;
        }

        _pending.Clear();
        _clearAllPending = false;
        _faultMessage = string.Empty;
        if (_fault == SaveFault.None)
        {
            return null;
        }

        Log.Info($"PlayerPrefs: {store.Path} is written again");
        _fault = SaveFault.None;
        return SaveFault.None;
    }

    /// <summary>The data folder is back without the file: the open connection still sees every entry, so write them to a new file and use that.</summary>
    private static PrefsStore Restore(PrefsStore store)
    {
        try
        {
            store.CopyTo(store.Path);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            throw new IOException($"PlayerPrefs could not write {store.Path} again: {e.Message}", e);
        }

        var path = store.Path;
        store.Dispose();
        _store = null;
        var reopened = PrefsStore.Open(path, PrefsStore.DefaultSync);
        Log.Warning($"PlayerPrefs: {path} was gone; wrote it again from the open store");
        return Attach(reopened);
    }

    /// <summary>A save file opened read-only can be written again: open it for writing, so what waits can go in.</summary>
    private static PrefsStore Reopen(PrefsStore store)
    {
        var path = store.Path;
        store.Dispose();
        _store = null;
        Log.Info($"PlayerPrefs: {path} can be written again");
        return Attach(PrefsStore.Open(path, PrefsStore.DefaultSync));
    }

    private static void ReportLostWithinGate()
    {
        if (_pending.Count > 0 || _clearAllPending)
        {
            Log.Error($"PlayerPrefs: could not write to {_store?.Path} ({_faultMessage}); these changes are lost: {string.Join(", ", _pending.Keys)}");
        }
    }

    private static void Announce(SaveFault? changed)
    {
        if (changed is { } fault)
        {
            _faultChanged.Raise(fault);
        }
    }

    /// <summary>Ends a <see cref="Batch"/> when disposed.</summary>
    public readonly struct BatchScope : IDisposable
    {
        private readonly bool _open;

        internal BatchScope(bool open) => _open = open;

        public void Dispose()
        {
            if (_open)
            {
                EndBatch();
            }
        }
    }
}
