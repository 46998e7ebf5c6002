/*
 * Checks when the server must refuse to start, and what it leaves on disk. A broken database file,
 * a schema from a newer server and a read-only data folder each have to stop the start with a
 * message naming the cause, and the first two must leave the stored data as it was. Another test
 * checks the permissions of the files a normal start creates. Most tests start the server in this
 * process; the read-only case runs it as a separate process, because it checks the exit code and
 * may need another user.
 */
using Microsoft.Data.Sqlite;
using QorvexBackend;

namespace Backend.Tests;

public sealed class StartupTests
{
    [Fact]
    public async Task AStorageFileThatIsNotADatabase_StopsTheStartNamingTheFile()
    {
        var folder = Path.Combine(Path.GetTempPath(), "backend-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var database = Path.Combine(folder, "backend.db");
        await File.WriteAllTextAsync(database, "these are not the pages of a database, whatever the name says");
        try
        {
            var error = await Assert.ThrowsAsync<InvalidOperationException>(() => BackendServer.StartAsync(new BackendOptions { DataFolder = folder, Log = (_, _) => { } }));

            Assert.Contains(database, error.Message, StringComparison.Ordinal);
            // The refused start must not overwrite or recreate the file, which might be something
            // the user still needs.
            Assert.Equal("these are not the pages of a database, whatever the name says", await File.ReadAllTextAsync(database));
        }
        finally
        {
            // A pooled connection can keep the file open after the failed start, which could get
            // in the way of deleting the folder.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task ASchemaNewerThanTheServer_StopsTheStart_AndIsLeftAsItIs()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        var database = Path.Combine(backend.Folder, "backend.db");
        long shipped;
        // Without pooling, disposing the connection really closes the file, so no handle of the
        // test's lingers while the server restarts.
        await using (var connection = new SqliteConnection($"Data Source={database};Pooling=False"))
        {
            await connection.OpenAsync();
            await using var command = new SqliteCommand("INSERT INTO schema_version (version) VALUES (99)", connection);
            await command.ExecuteNonQueryAsync();
        }

        await using (var connection = new SqliteConnection($"Data Source={database};Pooling=False"))
        {
            await connection.OpenAsync();
            await using var versions = new SqliteCommand("SELECT COUNT(*) FROM schema_version", connection);
            // Counted after the insert, so the number includes the row for version 99. The refused
            // start must neither add a row nor remove one.
            shipped = (long)(await versions.ExecuteScalarAsync())!;
        }

        // The running server read the schema version before the insert, so only a new start can
        // meet version 99.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => backend.RestartAsync());

        Assert.Contains("the schema is at version 99, newer than this server knows", error.Message, StringComparison.Ordinal);
        await using var check = new SqliteConnection($"Data Source={database};Pooling=False");
        await check.OpenAsync();
        await using var count = new SqliteCommand("SELECT COUNT(*) FROM schema_version", check);
        Assert.Equal(shipped, await count.ExecuteScalarAsync());
    }

    [Fact]
    public async Task TheDatabaseFiles_AreReadableByTheServersUserOnly()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        // Registering a player makes the server write to the database before the file modes are
        // read.
        await backend.NewPlayerAsync("device-a");

        // The log and index files exist only while a connection is open; the pool may have closed them.
        foreach (var name in new[] { "backend.db", "backend.db-wal", "backend.db-shm", "games.json", "dashboard.json" }.Where(n => n.StartsWith("backend.db-", StringComparison.Ordinal) ? File.Exists(Path.Combine(backend.Folder, n)) : true))
        {
            // The mode must be exactly read and write for the owner. The name is compared along
            // with it so that a failure tells which file is wrong.
            Assert.Equal((name, UnixFileMode.UserRead | UnixFileMode.UserWrite), (name, File.GetUnixFileMode(Path.Combine(backend.Folder, name))));
        }
    }

    [Fact]
    public async Task AReadOnlyDataFolder_StopsTheStart_WithExitCodeOne()
    {
        var folder = Path.Combine(Path.GetTempPath(), "backend-tests", Guid.NewGuid().ToString("N"));
        // A first start creates the folder and its files, so the second one fails on the missing
        // write permission and not on missing files.
        await using (await BackendServer.StartAsync(new BackendOptions { DataFolder = folder, Log = (_, _) => { } }))
        {
        }

        // Takes write permission from everyone but lets other users read and enter the folder,
        // which the run as nobody needs to get as far as the check.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        try
        {
            // Root writes anyway; the server as root then runs as an unprivileged user would not.
            var (code, error) = await BackendProcess.RunToEndAsync(Environment.UserName == "root" ? ["nobody"] : [], "--data", folder, "--port", "0");

            Assert.Equal(1, code);
            Assert.Contains($"the data folder {folder} is read-only", error, StringComparison.Ordinal);
        }
        finally
        {
            // The owner needs write permission back before the entries in the folder can be
            // deleted.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(folder, true);
        }
    }
}
