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
            Assert.Equal("these are not the pages of a database, whatever the name says", await File.ReadAllTextAsync(database));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task ASchemaNewerThanTheServer_StopsTheStart_AndIsLeftAsItIs()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        var database = Path.Combine(backend.Folder, "backend.db");
        await using (var connection = new SqliteConnection($"Data Source={database};Pooling=False"))
        {
            await connection.OpenAsync();
            await using var command = new SqliteCommand("INSERT INTO schema_version (version) VALUES (99)", connection);
            await command.ExecuteNonQueryAsync();
        }

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => backend.RestartAsync());

        Assert.Contains("the schema is at version 99, newer than this server knows", error.Message, StringComparison.Ordinal);
        await using var check = new SqliteConnection($"Data Source={database};Pooling=False");
        await check.OpenAsync();
        await using var count = new SqliteCommand("SELECT COUNT(*) FROM schema_version", check);
        // Versions 1 and 2, and the newer one written by hand.
        Assert.Equal(3L, await count.ExecuteScalarAsync());
    }
}
