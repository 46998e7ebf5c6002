using Microsoft.Data.Sqlite;
using Platform.Logging;

namespace Platform.Storage;

/// <summary>One open preferences database: a single connection and its prepared commands.</summary>
internal sealed class PrefsStore : IDisposable
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // Boxed once: type tags, bools and small counters then bind without allocating.
    private static readonly object[] _small = { 0L, 1L, 2L, 3L, 4L, 5L, 6L, 7L };

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _write;
    private readonly SqliteParameter _writeKey;
    private readonly SqliteParameter _writeType;
    private readonly SqliteParameter _writeValue;
    private readonly SqliteCommand _read;
    private readonly SqliteParameter _readKey;
    private readonly SqliteCommand _has;
    private readonly SqliteParameter _hasKey;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _checkpoint;
    private readonly SqliteCommand[] _commands;
    private SqliteTransaction? _transaction;
    private int _batchDepth;

    private PrefsStore(string path, bool persistent)
    {
        Path = path;
        IsPersistent = persistent;
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = persistent ? path : ":memory:",
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Close, so it could not be moved or reopened cleanly.
            Pooling = false,
        };
        _connection = new SqliteConnection(builder.ToString());
        try
        {
            _connection.Open();
            CheckReadable();
            var mode = Scalar("PRAGMA journal_mode=WAL;") as string;
            if (persistent && !string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                Log.Warning($"PlayerPrefs: {path} runs in journal mode {mode}, not WAL");
            }

            // FULL syncs the log on every commit, so a committed write survives power loss as well as a killed process.
            Scalar("PRAGMA synchronous=FULL;");
            Scalar("CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID;");

            _write = Prepare(
                "INSERT INTO prefs(key, type, value) VALUES ($key, $type, $value) "
                + "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;",
                out _writeKey,
                out _writeType,
                out _writeValue);
            _read = Prepare("SELECT type, value FROM prefs WHERE key = $key;", out _readKey);
            _has = Prepare("SELECT 1 FROM prefs WHERE key = $key;", out _hasKey);
            _delete = Prepare("DELETE FROM prefs WHERE key = $key;", out _deleteKey);
            _deleteAll = Prepare("DELETE FROM prefs;");
            _checkpoint = Prepare("PRAGMA wal_checkpoint(TRUNCATE);");
            _commands = new[] { _write, _read, _has, _delete, _deleteAll, _checkpoint };
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>The file this store was asked to use.</summary>
    public string Path { get; }

    /// <summary>False when the file could not be used and the store lives in memory for this session only.</summary>
    public bool IsPersistent { get; }

    /// <summary>
    /// Opens the database at path. An unreadable file is moved aside and replaced by an empty one;
    /// a file that cannot be used at all leaves an in-memory store, so the game runs on without saving.
    /// </summary>
    public static PrefsStore Open(string path)
    {
        path = System.IO.Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            try
            {
                return new PrefsStore(path, persistent: true);
            }
            catch (Exception e) when (IsUnreadable(e))
            {
                var destination = CorruptFile.PickDestination(path, DateTime.UtcNow);
                CorruptFile.Move(path, destination);
                Log.Error($"PlayerPrefs: {path} is not a readable database ({e.Message}); moved it to {destination} and started with empty preferences");
                return new PrefsStore(path, persistent: true);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"PlayerPrefs: cannot use {path} ({e.Message}); preferences will not be kept after this session");
            return new PrefsStore(path, persistent: false);
        }
    }

    public void Write(string key, PrefsType type, long value)
    {
        _writeKey.Value = key;
        _writeType.Value = _small[(int)type];
        _writeValue.Value = value >= 0 && value < _small.Length ? _small[value] : value;
        Execute(_write, key);
    }

    public void Write(string key, string value)
    {
        _writeKey.Value = key;
        _writeType.Value = _small[(int)PrefsType.String];
        _writeValue.Value = value;
        Execute(_write, key);
    }

    /// <summary>Reads a number stored under key with exactly the given type.</summary>
    public bool TryRead(string key, PrefsType type, out long value)
    {
        _readKey.Value = key;
        try
        {
            using var reader = _read.ExecuteReader();
            if (reader.Read() && reader.GetInt64(0) == (long)type)
            {
                value = reader.GetInt64(1);
                return true;
            }
        }
        catch (SqliteException e)
        {
            Log.Error($"PlayerPrefs: could not read \"{key}\" ({e.Message})");
        }

        value = 0;
        return false;
    }

    /// <summary>Reads a string stored under key.</summary>
    public bool TryRead(string key, out string value)
    {
        _readKey.Value = key;
        try
        {
            using var reader = _read.ExecuteReader();
            if (reader.Read() && reader.GetInt64(0) == (long)PrefsType.String)
            {
                value = reader.GetString(1);
                return true;
            }
        }
        catch (SqliteException e)
        {
            Log.Error($"PlayerPrefs: could not read \"{key}\" ({e.Message})");
        }

        value = string.Empty;
        return false;
    }

    public bool HasKey(string key)
    {
        _hasKey.Value = key;
        try
        {
            return _has.ExecuteScalar() is not null;
        }
        catch (SqliteException e)
        {
            Log.Error($"PlayerPrefs: could not look up \"{key}\" ({e.Message})");
            return false;
        }
    }

    public void DeleteKey(string key)
    {
        _deleteKey.Value = key;
        Execute(_delete, key);
    }

    public void DeleteAll() => Execute(_deleteAll, "*");

    /// <summary>Commits an open batch so far and folds the write-ahead log into the database file.</summary>
    public void Save()
    {
        var inBatch = _transaction is not null;
        if (inBatch)
        {
            Commit();
        }

        try
        {
            _checkpoint.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // Every commit is already durable in the log; a missed checkpoint only leaves the log longer.
            Log.Warning($"PlayerPrefs: checkpoint of {Path} failed ({e.Message})");
        }

        if (inBatch)
        {
            Begin();
        }
    }

    public void BeginBatch()
    {
        if (_batchDepth++ == 0)
        {
            Begin();
        }
    }

    public void EndBatch()
    {
        if (_batchDepth > 0 && --_batchDepth == 0)
        {
            Commit();
        }
    }

    public void Dispose()
    {
        _batchDepth = 0;
        Commit();
        foreach (var command in _commands)
        {
            command.Dispose();
        }

        // Closing the last connection checkpoints the log and removes the side files.
        _connection.Dispose();
    }

    private static bool IsUnreadable(Exception e) =>
        e is InvalidDataException
        || (e is SqliteException sqlite && (sqlite.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase);

    private void CheckReadable()
    {
        var result = Scalar("PRAGMA quick_check;") as string;
        if (!string.Equals(result, "ok", StringComparison.Ordinal))
        {
            throw new InvalidDataException("quick_check: " + (result ?? "no result"));
        }
    }

    private object? Scalar(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private SqliteCommand Prepare(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Prepare();
        return command;
    }

    private SqliteCommand Prepare(string sql, out SqliteParameter key)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        key = command.Parameters.Add("$key", SqliteType.Text);
        command.Prepare();
        return command;
    }

    private SqliteCommand Prepare(string sql, out SqliteParameter key, out SqliteParameter type, out SqliteParameter value)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        key = command.Parameters.Add("$key", SqliteType.Text);
        type = command.Parameters.Add("$type", SqliteType.Integer);
        // No declared type: the value binds as INTEGER or TEXT from what it holds.
        value = command.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        command.Prepare();
        return command;
    }

    private void Execute(SqliteCommand command, string key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Log.Error($"PlayerPrefs: could not change \"{key}\" in {Path} ({e.Message})");
        }
    }

    private void Begin()
    {
        try
        {
            _transaction = _connection.BeginTransaction();
        }
        catch (SqliteException e)
        {
            Log.Error($"PlayerPrefs: could not start a batch ({e.Message}); its writes are committed one by one");
            return;
        }

        SetTransaction(_transaction);
    }

    private void Commit()
    {
        var transaction = _transaction;
        if (transaction is null)
        {
            return;
        }

        _transaction = null;
        SetTransaction(null);
        try
        {
            transaction.Commit();
        }
        catch (SqliteException e)
        {
            Log.Error($"PlayerPrefs: could not commit a batch of writes to {Path} ({e.Message}); the batch is lost");
        }
        finally
        {
            transaction.Dispose();
        }
    }

    private void SetTransaction(SqliteTransaction? transaction)
    {
        foreach (var command in _commands)
        {
            command.Transaction = transaction;
        }
    }
}
