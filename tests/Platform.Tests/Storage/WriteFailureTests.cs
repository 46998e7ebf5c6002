using Microsoft.Data.Sqlite;
using Platform.Logging;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class WriteFailureTests
{
    [Fact]
    public void AWriteThatCannotReachTheFileThrowsAndLeavesTheOldValue()
    {
        var timeout = PrefsStore.BusyTimeoutSeconds;
        PrefsStore.BusyTimeoutSeconds = 1;
        using var prefs = new TempPrefs(open: false);
        using var log = new MemoryLogSink();
        try
        {
            PlayerPrefs.Open(prefs.FilePath);
            PlayerPrefs.SetInt("coins", 10);

            // Another process takes the file for itself.
            using (var other = new SqliteConnection($"Data Source={prefs.FilePath};Pooling=False"))
            {
                other.Open();
                using var exclusive = other.CreateCommand();
                exclusive.CommandText = "BEGIN EXCLUSIVE;";
                exclusive.ExecuteNonQuery();

                Assert.Throws<IOException>(() => PlayerPrefs.SetInt("coins", 20));
                Assert.True(log.Contains(LogSeverity.Error, "could not change \"coins\""));
            }

            Assert.Equal(10, PlayerPrefs.GetInt("coins"));
            PlayerPrefs.SetInt("coins", 30);
            prefs.Reopen();
            Assert.Equal(30, PlayerPrefs.GetInt("coins"));
        }
        finally
        {
            PrefsStore.BusyTimeoutSeconds = timeout;
        }
    }
}
