/*
 * Puts something unusable where the save file or its folder should be, opens the store, and checks
 * the log, the running session and the disk. Cases that end without a file go through
 * AssertInMemory, which takes the opening step as an action because some tests open explicitly and
 * others by first use. The read-only file differs: its values are still read, and new ones stay
 * pending until a save succeeds.
 */
using System.Diagnostics;
using Platform.App;
using Platform.Logging;
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>
/// A save file or data folder the store cannot use is named in the log with what is wrong, left exactly as it is,
/// and the session runs on a store that keeps nothing.
/// </summary>
public sealed class StoreOpeningTests
{
    [Theory]
    [InlineData("fifo", "it is not a regular file but a pipe or a device")]
    [InlineData("folder", "it is a folder, not a file")]
    public void ASaveFileThatIsNoFile_IsLeftAlone_AndNothingIsKept(string kind, string reason)
    {
        using var prefs = new TempPrefs(open: false);
        if (kind == "fifo")
        {
            // Opening a FIFO for reading waits for a writer: the store must not try.
            using var mkfifo = Process.Start("mkfifo", [prefs.FilePath]);
            // The pipe must exist before the store opens the path, so the test waits for the tool
            // to finish.
            mkfifo.WaitForExit();
        }
        else
        {
            Directory.CreateDirectory(prefs.FilePath);
        }

        AssertInMemory(prefs, () => PlayerPrefs.Open(prefs.FilePath), prefs.FilePath, reason);

        // The same single entry remains, so nothing was moved aside and no new file was made next
        // to it.
        Assert.Equal([prefs.FilePath], Directory.GetFileSystemEntries(prefs.Folder));
    }

    [ReadOnlyFact]
    public void AReadOnlySaveFile_IsNoticedAtOpen_ReadAndKeptAsItIs_AndWrittenOnceItCanBe()
    {
        using var prefs = new TempPrefs();
        PlayerPrefs.SetInt("coins", 120);
        // Closing folds the log into the file, so the bytes read next are the complete save to
        // compare with later.
        PlayerPrefs.Close();
        var before = File.ReadAllBytes(prefs.FilePath);
        ReadOnlyFile.Make(prefs.FilePath);
        try
        {
            using var log = new MemoryLogSink();
            PlayerPrefs.Open(prefs.FilePath);
            Assert.True(log.Contains(LogSeverity.Warning, $"PlayerPrefs: {prefs.FilePath} cannot be written"), string.Join("\n", log.Lines));

            // The player's progress is shown; what they earn now waits.
            Assert.Equal(120, PlayerPrefs.GetInt("coins"));
            PlayerPrefs.SetInt("coins", 150);
            Assert.Equal(150, PlayerPrefs.GetInt("coins"));
            Assert.Equal(SaveFault.ReadOnly, PlayerPrefs.Fault);
            Assert.Equal(["coins"], PlayerPrefs.PendingKeys);
            Assert.Equal(before, File.ReadAllBytes(prefs.FilePath));
        }
        finally
        {
            // Must run even when an assertion fails, or the file might resist deletion with its
            // folder; the Save below needs it writable too.
            ReadOnlyFile.Undo(prefs.FilePath);
        }

        // The store was never closed, so this save writes the pending 150 without a new open.
        PlayerPrefs.Save();
        Assert.Equal(SaveFault.None, PlayerPrefs.Fault);
        prefs.Reopen();
        Assert.Equal(150, PlayerPrefs.GetInt("coins"));
    }

    /// <summary>
    /// In the second case the chosen folder is file/save, but the obstacle is its parent. The log
    /// names the chosen path, and the reason names the parent, with {0} filled in by the temporary
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("file", "it is a file, not a folder")]
    [InlineData("file/save", "{0}/file is a file, not a folder")]
    public void ADataFolderThatCannotBeUsed_IsTheOneNamed(string folder, string reason)
    {
        using var prefs = new TempPrefs(open: false);
        File.WriteAllText(Path.Combine(prefs.Folder, "file"), "in the way");
        var chosen = Path.Combine(prefs.Folder, folder);
        DataFolder.Override(chosen);
        try
        {
            // A plain read is the opening step here, because only first use takes its path from
            // DataFolder.
            AssertInMemory(prefs, () => PlayerPrefs.GetInt("coins"), chosen, string.Format(reason, prefs.Folder));
        }
        finally
        {
            DataFolder.Override(null);
        }

        Assert.Equal("in the way", File.ReadAllText(Path.Combine(prefs.Folder, "file")));
    }

    [Fact]
    public void AWritableDataFolder_HasNoProblem_AndKeepsNoProbeFile()
    {
        using var prefs = new TempPrefs(open: false);
        var folder = Path.Combine(prefs.Folder, "made", "here");

        Assert.Null(DataFolder.Problem(folder));
        // Listing a missing folder would throw, so this also shows that the check created both
        // levels and left nothing inside.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    private static void AssertInMemory(TempPrefs prefs, Action open, string path, string reason)
    {
        // An open store would answer the call in the action itself, and nothing would be opened or
        // logged.
        PlayerPrefs.Close();
        using var log = new MemoryLogSink();

        open();
        PlayerPrefs.SetInt("coins", 7);

        // The closing bracket is left out of the expected text, so the message may say more after
        // the reason.
        Assert.True(log.Contains(LogSeverity.Error, $"PlayerPrefs: cannot use {path} ({reason}"), string.Join("\n", log.Lines));
        Assert.Equal(7, PlayerPrefs.GetInt("coins"));
        PlayerPrefs.Close();
        // A "-wal" file would betray a database opened on disk in this folder.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(prefs.Folder), p => p.EndsWith("-wal", StringComparison.Ordinal));
    }
}
