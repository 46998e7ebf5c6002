/*
 * Covers writes the file refuses: they stay in memory, remain readable, are listed as pending and
 * go out once the cause is gone. The main theory runs the same steps against each kind of fault;
 * the nested Fault class starts one, says which SaveFault to expect and undoes it on disposal. The
 * other two tests cover the loss report on quit and batches that commit as a whole. Faults are
 * produced for real, through SQLite settings, a deleted folder or a second connection, so the
 * store meets genuine errors.
 */
using Microsoft.Data.Sqlite;
using Platform.Logging;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class WriteFailureTests
{
    public static TheoryData<string> Faults => new() { "disk full", "read-only", "folder missing", "locked by another program" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFailedWrite_StaysPendingAndReadable_IsReportedOnce_AndReachesTheFileOnceTheFaultClears(string fault)
    {
        // The timeout is static, so the old value is kept and put back in the finally block. It is
        // lowered before the store opens, so that the locked case gives up after about a second.
        var timeout = PrefsStore.BusyTimeoutSeconds;
        PrefsStore.BusyTimeoutSeconds = 1;
        using var prefs = new TempPrefs();
        using var log = new MemoryLogSink();
        var changes = new List<SaveFault>();
        // A named function, so that the same handler can be taken off the static event at the end.
        void OnChanged(SaveFault f) => changes.Add(f);
        PlayerPrefs.FaultChanged += OnChanged;
        try
        {
            PlayerPrefs.SetInt("coins", 10);
            PlayerPrefs.SetString("name", "kept");
            // Puts coins and name into the file before the fault, so the later change and deletion
            // act on entries already saved.
            PlayerPrefs.Save();
            using (var cause = Fault.Start(fault, prefs))
            {
                // Far too long for the room left in the existing pages, so the disk-full case has
                // to fail on it.
                PlayerPrefs.SetString("skins", new string('s', 200_000));
                PlayerPrefs.SetInt("coins", 20);
                PlayerPrefs.DeleteKey("name");
                PlayerPrefs.Save();
                // Retries take the time as an argument, so the test needs no waiting. This one
                // still meets the fault; the one at 2000 comes after it has cleared.
                PlayerPrefs.RetryIfDue(1000f);

                Assert.Equal(cause.Expected, PlayerPrefs.Fault);
                // Several calls have failed by now, but the event reports a change of state, so
                // the list holds a single entry.
                Assert.Equal(new[] { cause.Expected }, changes);
                Assert.Equal(20, PlayerPrefs.GetInt("coins"));
                Assert.Equal(200_000, PlayerPrefs.GetString("skins").Length);
                Assert.False(PlayerPrefs.HasKey("name"));
                // "name" is pending although HasKey denies it: a deletion waits for the file just
                // as a value does. Sorting keeps the test free of any order in PendingKeys.
                Assert.Equal(new[] { "coins", "name", "skins" }, PlayerPrefs.PendingKeys.Order(StringComparer.Ordinal));
                Assert.True(log.Contains(LogSeverity.Error, "kept in memory"));
            }

            // The timer's next try writes everything at once.
            PlayerPrefs.RetryIfDue(2000f);
            Assert.Equal(new[] { changes[0], SaveFault.None }, changes);
            Assert.Empty(PlayerPrefs.PendingKeys);
            prefs.Reopen();
            Assert.Equal(20, PlayerPrefs.GetInt("coins"));
            Assert.Equal(200_000, PlayerPrefs.GetString("skins").Length);
            Assert.False(PlayerPrefs.HasKey("name"));
        }
        finally
        {
            PlayerPrefs.FaultChanged -= OnChanged;
            PrefsStore.BusyTimeoutSeconds = timeout;
        }
    }

    [Fact]
    public void OnQuit_WhatStillCannotBeWrittenIsLoggedByKey()
    {
        using var prefs = new TempPrefs();
        using var log = new MemoryLogSink();
        PlayerPrefs.SetInt("coins", 10);
        // The connection now refuses writes but still reads, so the 10 is in the file while the
        // next two changes cannot follow it.
        PlayerPrefs.ExecuteOnStore("PRAGMA query_only=1;");
        PlayerPrefs.SetInt("coins", 20);
        PlayerPrefs.SetInt("level", 3);

        PlayerPrefs.SaveOnQuit();

        Assert.True(log.Contains(LogSeverity.Error, "these changes are lost: "));
        // Both keys are looked for in this one message, so the report has to list the lost changes
        // together.
        var line = log.Lines.Last(l => l.Message.Contains("changes are lost", StringComparison.Ordinal)).Message;
        Assert.Contains("coins", line, StringComparison.Ordinal);
        Assert.Contains("level", line, StringComparison.Ordinal);
    }

    [Fact]
    public void ABatch_ReachesTheFileInOneTransaction_OrNotAtAll()
    {
        using var prefs = new TempPrefs();
        PlayerPrefs.SetInt("level", 1);
        PlayerPrefs.SetInt("coins", 0);

        using (PlayerPrefs.Batch())
        {
            PlayerPrefs.SetInt("level", 2);
            // The inner batch ends first and must not commit by itself, or the reader below would
            // see the outer batch's 2 too early.
            using (PlayerPrefs.Batch())
            {
                PlayerPrefs.SetInt("coins", 150);
            }

            // Nothing is on disk until the outermost batch ends.
            using var reader = new SqliteConnection($"Data Source={prefs.FilePath};Mode=ReadOnly;Pooling=False");
            reader.Open();
            using var read = reader.CreateCommand();
            read.CommandText = "SELECT value FROM prefs WHERE key = 'level';";
            // A separate connection sees only committed data, hence the old 1, while the store's
            // own read on the next line already gives 2. The value is a long because SQLite
            // integers come back that way.
            Assert.Equal(1L, read.ExecuteScalar());
            Assert.Equal(2, PlayerPrefs.GetInt("level"));
        }

        prefs.Reopen();
        Assert.Equal(2, PlayerPrefs.GetInt("level"));
        Assert.Equal(150, PlayerPrefs.GetInt("coins"));
    }

    /// <summary>One way the file stops taking writes, started on creation and cleared on disposal.</summary>
    private sealed class Fault : IDisposable
    {
        /// <summary>
        /// Undoes the fault. It belongs to the test's using block and has to run before the retry
        /// that is expected to succeed.
        /// </summary>
        private readonly Action _clear;

        private Fault(SaveFault expected, Action clear)
        {
            Expected = expected;
            _clear = clear;
        }

        public SaveFault Expected { get; }

        public static Fault Start(string name, TempPrefs prefs)
        {
            switch (name)
            {
                case "disk full":
                    // The device's room, as SQLite sees it, ends at the pages the file has now.
                    var pages = PlayerPrefs.ExecuteOnStore("PRAGMA page_count;");
                    // With the limit equal to the current page count the file cannot grow: at 3
                    // pages, for example, a write that needs a fourth fails as a full disk would.
                    PlayerPrefs.ExecuteOnStore($"PRAGMA max_page_count={pages};");
                    return new Fault(SaveFault.DiskFull, () => PlayerPrefs.ExecuteOnStore("PRAGMA max_page_count=1073741823;"));
                case "read-only":
                    PlayerPrefs.ExecuteOnStore("PRAGMA query_only=1;");
                    return new Fault(SaveFault.ReadOnly, () => PlayerPrefs.ExecuteOnStore("PRAGMA query_only=0;"));
                case "folder missing":
                    Directory.Delete(prefs.Folder, recursive: true);
                    // Only the empty folder comes back, not the database in it, so the retry has
                    // to succeed without the old file.
                    return new Fault(SaveFault.FolderMissing, () => Directory.CreateDirectory(prefs.Folder));
                default:
                    // Not disposed here on purpose: the lock lasts as long as this connection, and
                    // the returned Fault takes over closing it.
                    var other = new SqliteConnection($"Data Source={prefs.FilePath};Pooling=False");
                    other.Open();
                    using (var exclusive = other.CreateCommand())
                    {
                        // Takes the write lock at once and keeps it, since no commit follows;
                        // closing the connection rolls back and releases it.
                        exclusive.CommandText = "BEGIN EXCLUSIVE;";
                        exclusive.ExecuteNonQuery();
                    }

                    return new Fault(SaveFault.Other, other.Dispose);
            }
        }

        public void Dispose() => _clear();
    }
}
