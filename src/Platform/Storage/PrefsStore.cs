using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Platform.Logging;

namespace Platform.Storage;

/// <summary>How hard each commit is pushed to the disk.</summary>
internal enum PrefsSync
{
    /// <summary>The commit is in the write-ahead log when the call returns: it survives the process dying at any instant.</summary>
    Normal,

    /// <summary>The log is also synced to the device on every commit: it survives a power cut as well.</summary>
    Full,
}

/// <summary>One open preferences database: a single connection and its prepared commands.</summary>
internal sealed class PrefsStore : IDisposable
{
    /// <summary>Durable against the process being killed at any instant; <see cref="Save"/> syncs for power loss.</summary>
    public const PrefsSync DefaultSync = PrefsSync.Normal;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteReadOnly = 8;
    private const int SqliteFull = 13;
    private const int SqliteCannotOpen = 14;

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
    private readonly SqliteCommand _begin;
    private readonly SqliteCommand _commit;
    private readonly SqliteCommand _rollback;

    private PrefsStore(string path, bool persistent, PrefsSync sync)
    {
        Path = path;
        IsPersistent = persistent;
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = persistent ? path : ":memory:",
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, so it could not be moved or reopened cleanly.
            Pooling = false,
            // Another process holding the file (a second copy of the game) delays a write at most this long, then it fails.
            DefaultTimeout = BusyTimeoutSeconds,
        };
        if (persistent && !CheckHeader(path))
        {
            // The player's progress is still in there: read it, and let new writes wait until the file can be written.
            builder.Mode = SqliteOpenMode.ReadOnly;
            IsReadOnly = true;
        }

        _connection = new SqliteConnection(builder.ToString());
        var made = new List<SqliteCommand>();
        try
        {
            _connection.Open();

            // A file that is not a database only fails at its first read, so read every page now.
            var check = Scalar("PRAGMA quick_check;") as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                throw new InvalidDataException("integrity check: " + (check ?? "no result"));
            }

            if (ForeignSchema() is { } foreign)
            {
                throw new ForeignDatabaseException(foreign);
            }

            if (IsReadOnly)
            {
                if (Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs';") is not long tables || tables == 0)
                {
                    throw new IOException("it cannot be written and holds no preferences");
                }

                Log.Warning($"PlayerPrefs: {path} cannot be written; the save is read from it and new progress waits until it can be written");
            }
            else
            {
                var mode = Scalar("PRAGMA journal_mode=WAL;") as string;
                if (persistent && !string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                {
                    Log.Warning($"PlayerPrefs: {path} runs in journal mode {mode}, not WAL");
                }

                Scalar(sync == PrefsSync.Full ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
                Scalar("CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID;");
            }

            _write = Prepare(
                made,
                "INSERT INTO prefs(key, type, value) VALUES ($key, $type, $value) "
                + "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;");
            _writeKey = _write.Parameters.Add("$key", SqliteType.Text);
            _writeType = _write.Parameters.Add("$type", SqliteType.Integer);
            // The column has no declared type: it keeps each value as INTEGER, TEXT or BLOB, as it was bound.
            _writeValue = _write.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            _read = Prepare(made, "SELECT type, value FROM prefs WHERE key = $key;");
            _readKey = _read.Parameters.Add("$key", SqliteType.Text);
            _has = Prepare(made, "SELECT 1 FROM prefs WHERE key = $key;");
            _hasKey = _has.Parameters.Add("$key", SqliteType.Text);
            _delete = Prepare(made, "DELETE FROM prefs WHERE key = $key;");
            _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
            _deleteAll = Prepare(made, "DELETE FROM prefs;");
            _checkpoint = Prepare(made, "PRAGMA wal_checkpoint(TRUNCATE);");
            _begin = Prepare(made, "BEGIN IMMEDIATE;");
            _commit = Prepare(made, "COMMIT;");
            _rollback = Prepare(made, "ROLLBACK;");
        }
        catch
        {
            foreach (var command in made)
            {
                command.Dispose();
            }

            _connection.Dispose();
            throw;
        }
    }

    /// <summary>The file this store was asked to use.</summary>
    public string Path { get; }

    /// <summary>False for the in-memory store that stands in when the file cannot be used.</summary>
    public bool IsPersistent { get; }

    /// <summary>Opened from a file that cannot be written: reads work, every commit fails as read-only until it is reopened.</summary>
    public bool IsReadOnly { get; }

    /// <summary>Whether the file at <paramref name="path"/> can be opened for writing now.</summary>
    public static bool CanWrite(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Opens the database at path. An unreadable file is moved aside and an empty one is created in its place;
    /// a file that cannot be used at all leaves an in-memory store, so the game runs on without saving.
    /// </summary>
    public static PrefsStore Open(string path, PrefsSync sync)
    {
        try
        {
            path = System.IO.Path.GetFullPath(path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            try
            {
                return new PrefsStore(path, persistent: true, sync);
            }
            catch (Exception e) when (IsUnreadable(e))
            {
                var destination = CorruptFile.PickDestination(path, DateTime.UtcNow);
                CorruptFile.Move(path, destination);
                var what = e is ForeignDatabaseException ? "a database of another program, not a save" : "not a readable database";
                Log.Error($"PlayerPrefs: {path} is {what} ({e.Message}); moved it to {destination} and started with empty preferences");
                return new PrefsStore(path, persistent: true, sync);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            return InMemory(path, e.Message);
        }
    }

    /// <summary>How long a write waits for a file locked by someone else before it fails.</summary>
    internal static int BusyTimeoutSeconds { get; set; } = 5;

    /// <summary>A store that keeps nothing after this session, for when the data folder cannot be used.</summary>
    public static PrefsStore InMemory(string path, string reason)
    {
        Log.Error($"PlayerPrefs: cannot use {path} ({reason}); preferences will not be kept after this session");
        return new PrefsStore(path, persistent: false, PrefsSync.Normal);
    }

    /// <summary>Reads a number stored under key with exactly the given type; false if absent or of another type.</summary>
    public bool TryRead(string key, PrefsType type, out long value)
    {
        _readKey.Value = key;
        try
        {
            using var reader = _read.ExecuteReader();
            if (reader.Read() && reader.GetInt64(0) == (long)type && reader.GetFieldType(1) == typeof(long))
            {
                value = reader.GetInt64(1);
                if (Fits(type, value))
                {
                    return true;
                }
            }
        }
        catch (SqliteException e)
        {
            Log.Error($"PlayerPrefs: could not read \"{key}\" from {Path} ({e.Message})");
        }

        value = 0;
        return false;
    }

    /// <summary>Reads a string stored under key; false if absent or of another type.</summary>
    public bool TryRead(string key, out string value)
    {
        _readKey.Value = key;
        try
        {
            using var reader = _read.ExecuteReader();
            if (reader.Read() && reader.GetInt64(0) == (long)PrefsType.String && IsText(reader))
            {
                value = reader.GetValue(1) is byte[] utf16 ? new string(MemoryMarshal.Cast<byte, char>(utf16)) : reader.GetString(1);
                return true;
            }
        }
        catch (SqliteException e)
        {
            Log.Error($"PlayerPrefs: could not read \"{key}\" from {Path} ({e.Message})");
        }

        value = string.Empty;
        return false;
    }

    /// <summary>What is stored under key, for log lines: the type tag and the value as the file holds it.</summary>
    public string Describe(string key)
    {
        using var describe = _connection.CreateCommand();
        describe.CommandText = "SELECT type, typeof(value), CAST(value AS TEXT) FROM prefs WHERE key = $key;";
        describe.Parameters.AddWithValue("$key", key);
        try
        {
            using var reader = describe.ExecuteReader();
            if (!reader.Read())
            {
                return "nothing";
            }

            var tag = reader.GetInt64(0);
            var name = Enum.IsDefined((PrefsType)tag) ? ((PrefsType)tag).ToString() : "type " + tag.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var text = reader.IsDBNull(2) ? "null" : reader.GetString(2);
            return $"{name} entry holding {reader.GetString(1)} {Shorten(text)}";
        }
        catch (SqliteException e)
        {
            return "unreadable (" + e.Message + ")";
        }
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
            Log.Error($"PlayerPrefs: could not look up \"{key}\" in {Path} ({e.Message})");
            return false;
        }
    }

    /// <summary>Every entry in key order, each value as text (diagnostics: the state hash).</summary>
    public void ReadAll(List<(string Key, PrefsType Type, string Value)> entries)
    {
        using var all = _connection.CreateCommand();
        all.CommandText = "SELECT key, type, CAST(value AS TEXT) FROM prefs ORDER BY key;";
        using var reader = all.ExecuteReader();
        while (reader.Read())
        {
            entries.Add((reader.GetString(0), (PrefsType)reader.GetInt64(1), reader.GetString(2)));
        }
    }

    /// <summary>
    /// Writes every change in one transaction: all of them reach the file, or (an <see cref="IOException"/>) none.
    /// <paramref name="clearAll"/> deletes every entry first.
    /// </summary>
    public void Commit(bool clearAll, Dictionary<string, PendingWrite> writes)
    {
        if (IsPersistent && !File.Exists(Path))
        {
            // Writes to a file removed under the open connection would land in a file nobody can open again.
            throw new IOException($"PlayerPrefs could not write to {Path}: the file is gone");
        }

        try
        {
            _begin.ExecuteNonQuery();
            try
            {
                if (clearAll)
                {
                    _deleteAll.ExecuteNonQuery();
                }

                foreach (var (key, write) in writes)
                {
                    Run(key, write);
                }

                _commit.ExecuteNonQuery();
            }
            catch
            {
                RollBack();
                throw;
            }
        }
        catch (SqliteException e)
        {
            throw new IOException($"PlayerPrefs could not write to {Path}: {e.Message}", e);
        }
    }

    /// <summary>Writes the whole database, as this connection sees it, to a new file at path.</summary>
    public void CopyTo(string path)
    {
        using var copy = _connection.CreateCommand();
        copy.CommandText = "VACUUM INTO $path;";
        copy.Parameters.AddWithValue("$path", path);
        copy.ExecuteNonQuery();
    }

    /// <summary>Runs one statement on the connection and answers its first value (tests bring faults about this way).</summary>
    public object? Execute(string sql) => Scalar(sql);

    /// <summary>What a failed <see cref="Commit"/> says about the cause.</summary>
    public SaveFault Classify(IOException failure)
    {
        if (IsPersistent && !Directory.Exists(System.IO.Path.GetDirectoryName(Path)))
        {
            return SaveFault.FolderMissing;
        }

        if (failure.InnerException is not SqliteException sqlite)
        {
            return File.Exists(Path) ? SaveFault.Other : SaveFault.FolderMissing;
        }

        return (sqlite.SqliteErrorCode & 0xFF) switch
        {
            SqliteFull => SaveFault.DiskFull,
            SqliteReadOnly => SaveFault.ReadOnly,
            SqliteCannotOpen => SaveFault.FolderMissing,
            _ => SaveFault.Other,
        };
    }

    /// <summary>
    /// Folds the write-ahead log into the database file. Every write is already committed; the checkpoint
    /// syncs the file, so after it everything written so far also survives a power cut.
    /// </summary>
    public void Save()
    {
        try
        {
            _checkpoint.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // The commits are safe in the log; a missed checkpoint only leaves the log longer.
            Log.Warning($"PlayerPrefs: checkpoint of {Path} failed ({e.Message})");
        }
    }

    public void Dispose()
    {
        _write.Dispose();
        _read.Dispose();
        _has.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _checkpoint.Dispose();
        _begin.Dispose();
        _commit.Dispose();
        _rollback.Dispose();

        // Closing the last connection checkpoints the log and removes the side files.
        _connection.Dispose();
    }

    /// <summary>Whether a number stored under the tag is one that tag can hold: an int, a float's bits, a bool's 0 or 1.</summary>
    private static bool Fits(PrefsType type, long value) => type switch
    {
        PrefsType.Int or PrefsType.Float => value is >= int.MinValue and <= int.MaxValue,
        PrefsType.Bool => value is 0 or 1,
        _ => true,
    };

    // Text, or the UTF-16 bytes of text with a lone surrogate; a number or a null under the text tag is not text.
    private static bool IsText(SqliteDataReader reader) =>
        !reader.IsDBNull(1) && (reader.GetFieldType(1) == typeof(string) || reader.GetFieldType(1) == typeof(byte[]));

    private static string Shorten(string text) =>
        text.Length <= 120 ? "\"" + text + "\"" : "\"" + text[..120] + "\"… (" + text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters)";

    private static bool IsUnreadable(Exception e) =>
        e is InvalidDataException or ForeignDatabaseException
        || (e is SqliteException sqlite && (sqlite.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase);

    // SQLite takes a one-byte file for an empty database and would write over it, so look at the header first.
    // Only a file that is a regular, writable file gets that far: anything else is left exactly as it is.
    // Answers whether the file can be written; a missing file can.
    private static bool CheckHeader(string path)
    {
        if (Directory.Exists(path))
        {
            throw new IOException("it is a folder, not a file");
        }

        if (!File.Exists(path))
        {
            return true;
        }

        var writable = true;
        FileStream file;
        try
        {
            // Opened for writing first: a read-only open of a FIFO waits for a writer forever, a read-write one does not.
            file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (UnauthorizedAccessException)
        {
            writable = false;
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }

        using (file)
        {
            if (!file.CanSeek)
            {
                throw new IOException("it is not a regular file but a pipe or a device");
            }

            if (file.Length == 0)
            {
                return writable;
            }

            Span<byte> header = stackalloc byte[16];
            var read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
            if (read < header.Length || !header.SequenceEqual("SQLite format 3\0"u8))
            {
                throw new InvalidDataException("no SQLite header");
            }
        }

        return writable;
    }

    /// <summary>
    /// Null when the file holds no tables (a new save) or the preferences table as this store makes it;
    /// otherwise what it holds instead. Other tables beside a right preferences table are left alone.
    /// </summary>
    private string? ForeignSchema()
    {
        var tables = new List<string>();
        using (var list = _connection.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type IN ('table', 'view') AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\' ORDER BY name;";
            using var reader = list.ExecuteReader();
            while (reader.Read())
            {
                tables.Add(reader.GetString(0));
            }
        }

        if (tables.Count == 0)
        {
            return null;
        }

        if (!tables.Contains("prefs"))
        {
            return "it holds the tables " + string.Join(", ", tables) + " and no preferences";
        }

        var columns = new List<string>();
        var keyIsPrimary = false;
        using (var info = _connection.CreateCommand())
        {
            info.CommandText = "SELECT name, type, pk FROM pragma_table_info('prefs') ORDER BY cid;";
            using var reader = info.ExecuteReader();
            while (reader.Read())
            {
                var name = reader.GetString(0);
                var declared = reader.GetString(1);
                columns.Add(declared.Length == 0 ? name : name + " " + declared);
                keyIsPrimary |= name == "key" && reader.GetInt64(2) == 1;
            }
        }

        // The value column has no declared type, so each value keeps the storage class it was written with.
        var shape = string.Join(", ", columns);
        if (!keyIsPrimary || !string.Equals(shape, "key TEXT, type INTEGER, value", StringComparison.OrdinalIgnoreCase))
        {
            return "its table prefs has the columns (" + shape + "), not (key TEXT, type INTEGER, value)";
        }

        return null;
    }

    private object? Scalar(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    // The command keeps its compiled statement between runs; only the bound values change.
    private SqliteCommand Prepare(List<SqliteCommand> made, string sql)
    {
        var command = _connection.CreateCommand();
        made.Add(command);
        command.CommandText = sql;
        return command;
    }

    // A string that is not well-formed UTF-16 (a lone surrogate) would come back from UTF-8 text altered, so it is kept as UTF-16 bytes.
    private static object StoredText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i]))
            {
                continue;
            }

            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }

            // The code units as they are (UTF-16, the machine's order, little-endian on every target): an encoder would replace the lone one.
            return MemoryMarshal.AsBytes(text.AsSpan()).ToArray();
        }

        return text;
    }

    private void Run(string key, PendingWrite write)
    {
        if (write.Deleted)
        {
            _deleteKey.Value = key;
            _delete.ExecuteNonQuery();
            return;
        }

        _writeKey.Value = key;
        _writeType.Value = (long)write.Type;
        var value = write.Text is null ? (object)write.Number : StoredText(write.Text);
        _writeValue.SqliteType = value is byte[] ? SqliteType.Blob : value is string ? SqliteType.Text : SqliteType.Integer;
        _writeValue.Value = value;
        _write.ExecuteNonQuery();
    }

    /// <summary>A readable database whose tables are not this store's: it is moved aside like a damaged file.</summary>
    private sealed class ForeignDatabaseException(string message) : IOException(message);

    private void RollBack()
    {
        try
        {
            _rollback.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // SQLite already rolled back on its own (a full disk does); nothing is left open.
        }
    }
}
