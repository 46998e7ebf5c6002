/*
 * Builds SQLite files by hand and opens them as a save, to pin down which schemas the store takes
 * for its own. A foreign file must be moved aside unchanged, logged with the reason and replaced
 * by a fresh save, while a file of the store's own kind is opened in place with its entries kept.
 * Both tests create their TempPrefs unopened, because the database has to be on disk before
 * PlayerPrefs.Open sees it.
 */
using Microsoft.Data.Sqlite;
using Platform.Logging;
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>A readable SQLite file that is not this game's save is moved aside whole, and a new save starts beside it.</summary>
public sealed class ForeignDatabaseTests
{
    /// <summary>
    /// Each row holds a label for failure messages, the SQL that makes the file, and a piece of the
    /// reason the log must give. Tables are expected in sorted order: users is created first, yet
    /// the message lists scores, users.
    /// </summary>
    public static TheoryData<string, string, string> ForeignSchemas() => new()
    {
        {
            "another program's tables",
            "CREATE TABLE users(id INTEGER PRIMARY KEY, name TEXT); CREATE TABLE scores(user INTEGER, points INTEGER);"
            + "INSERT INTO users VALUES (1, 'ada'); INSERT INTO scores VALUES (1, 9000);",
            "it holds the tables scores, users and no preferences"
        },
        {
            "a prefs table with other columns",
            "CREATE TABLE prefs(name TEXT PRIMARY KEY, data BLOB); INSERT INTO prefs VALUES ('coins', x'0102');",
            "its table prefs has the columns (name TEXT, data BLOB)"
        },
        {
            "a prefs table whose value column converts to text",
            "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value TEXT); INSERT INTO prefs VALUES ('coins', 1, '120');",
            "its table prefs has the columns (key TEXT, type INTEGER, value TEXT)"
        },
        {
            "a view where the table should be",
            "CREATE TABLE t(key TEXT, type INTEGER, value); CREATE VIEW prefs AS SELECT * FROM t;",
            "its table prefs has the columns"
        },
    };

    [Theory]
    [MemberData(nameof(ForeignSchemas))]
    public void ADatabaseOfAnotherSchema_IsMovedAsideWithEveryByte_AndANewSaveKeepsTheSession(string what, string schema, string reason)
    {
        using var prefs = new TempPrefs(open: false);
        MakeDatabase(prefs.FilePath, schema);
        // Read before the store touches the file, so that the later comparisons are with the bytes
        // as the other program left them.
        var bytes = File.ReadAllBytes(prefs.FilePath);
        using var log = new MemoryLogSink();

        PlayerPrefs.Open(prefs.FilePath);

        var aside = Assert.Single(Directory.GetFiles(prefs.Folder, PlayerPrefs.FileName + ".corrupt-*"));
        Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), what + ": every byte is kept");
        var (severity, message) = Assert.Single(log.Lines, l => l.Message.Contains("a database of another program, not a save", StringComparison.Ordinal));
        Assert.Equal(LogSeverity.Error, severity);
        Assert.Contains(prefs.FilePath, message, StringComparison.Ordinal);
        Assert.Contains(aside, message, StringComparison.Ordinal);
        Assert.Contains(reason, message, StringComparison.Ordinal);

        // The session's changes reach the new file; none is reported lost.
        Assert.False(PlayerPrefs.HasKey("coins"));
        PlayerPrefs.SetInt("coins", 5);
        PlayerPrefs.SetString("name", "blade");
        Assert.Equal(SaveFault.None, PlayerPrefs.Fault);
        // Reopening shows that the two values reached the new file and were not just held by the
        // session.
        prefs.Reopen();
        Assert.Equal(5, PlayerPrefs.GetInt("coins"));
        Assert.Equal("blade", PlayerPrefs.GetString("name"));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("are lost", StringComparison.Ordinal));
        // Checked again after the session's writes and the reopen, neither of which may touch the
        // file moved aside.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// Differences the store accepts: a value column without NOT NULL, a further table beside its
    /// own, and a database that has no table yet.
    /// </summary>
    public static TheoryData<string, string> OwnSchemas() => new()
    {
        { "the table as an older version made it", "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID;" },
        { "the table beside another one", "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID; CREATE TABLE notes(t TEXT);" },
        { "no table at all", "PRAGMA user_version = 3;" },
    };

    [Theory]
    [MemberData(nameof(OwnSchemas))]
    public void ASaveOfThisStore_IsOpenedInPlace(string what, string schema)
    {
        using var prefs = new TempPrefs(open: false);
        MakeDatabase(prefs.FilePath, schema);
        // The row without a prefs table has nothing to insert into. It therefore expects the
        // default 0 for "coins" below, where the others expect the stored 120.
        if (schema.Contains("prefs", StringComparison.Ordinal))
        {
            Run(prefs.FilePath, "INSERT INTO prefs VALUES ('coins', 1, 120);");
        }

        using var log = new MemoryLogSink();
        PlayerPrefs.Open(prefs.FilePath);
        PlayerPrefs.SetInt("keys", 2);
        // The write and the reopen show that an accepted file is also usable: "keys" has to be
        // stored in the same table as the entry put there by hand.
        prefs.Reopen();

        Assert.True(Directory.GetFiles(prefs.Folder, PlayerPrefs.FileName + ".corrupt-*").Length == 0, what + ": nothing is moved");
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("moved it", StringComparison.Ordinal));
        Assert.Equal(schema.Contains("prefs", StringComparison.Ordinal) ? 120 : 0, PlayerPrefs.GetInt("coins"));
        Assert.Equal(2, PlayerPrefs.GetInt("keys"));
    }

    private static void MakeDatabase(string path, string sql)
    {
        Run(path, sql);
        // Makes sure the SQL really left something on disk; with an empty file the tests would not
        // exercise the schema check.
        Assert.True(new FileInfo(path).Length > 0);
    }

    private static void Run(string path, string sql)
    {
        // With pooling off, disposing the connection closes the file. A pooled connection would
        // keep it open while the test reads it and the store opens or moves it.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
