/*
 * Checks what becomes of a save file that cannot be read as a database: opening the store has to
 * move it aside, log an error and carry on empty. One theory drives that whole path through
 * PlayerPrefs.Open with several kinds of damage, while two tests call CorruptFile directly, for
 * choosing a free name and for moving the side files. The last test puts a folder where the file
 * belongs. Each test creates TempPrefs unopened, because the bad content must be on disk before
 * the store first looks at the path.
 */
using System.Text;
using System.Text.RegularExpressions;
using Platform.Logging;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class CorruptFileTests
{
    public static TheoryData<string, byte[]> Garbage()
    {
        // The fixed seed gives the same bytes on every run, so a failing case can be repeated.
        var random = new System.Random(1234);
        var noise = new byte[10_000];
        random.NextBytes(noise);

        // The right magic header over nonsense pages.
        var header = Encoding.ASCII.GetBytes("SQLite format 3\0");
        var fakeDatabase = new byte[8_192];
        random.NextBytes(fakeDatabase);
        // Copied after the random fill: the 16 header bytes must overwrite the noise, not be
        // overwritten by it.
        header.CopyTo(fakeDatabase, 0);

        return new TheoryData<string, byte[]>
        {
            { "random bytes", noise },
            { "text", Encoding.UTF8.GetBytes("coins=120\nlevel=7\n") },
            { "header over nonsense", fakeDatabase },
            { "one byte", new byte[] { 0x42 } },
        };
    }

    [Theory]
    [MemberData(nameof(Garbage))]
    public void UnreadableFile_IsMovedAsideLoggedAndReplacedByAnEmptyStore(string what, byte[] bytes)
    {
        using var prefs = new TempPrefs(open: false);
        File.WriteAllBytes(prefs.FilePath, bytes);
        using var log = new MemoryLogSink();

        PlayerPrefs.Open(prefs.FilePath);

        Assert.True(log.Contains(LogSeverity.Error, "is not a readable database"), what);
        var moved = Directory.GetFiles(prefs.Folder, PlayerPrefs.FileName + ".corrupt-*");
        var aside = Assert.Single(moved);
        // The pattern is anchored at the end, so a first file gets the bare time stamp without a
        // counter such as "-2".
        Assert.Matches(new Regex(@"\.corrupt-\d{8}T\d{6}Z$"), aside);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.True(log.Contains(LogSeverity.Error, aside), "the log names where the file went");

        Assert.False(PlayerPrefs.HasKey("coins"));
        PlayerPrefs.SetInt("coins", 5);
        prefs.Reopen();
        Assert.Equal(5, PlayerPrefs.GetInt("coins"));
        // Checked again because neither the new store's write nor its reopening may touch the file
        // set aside.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void SecondUnreadableFile_InTheSameSecond_GetsItsOwnName()
    {
        using var prefs = new TempPrefs(open: false);
        var now = new DateTime(2026, 12, 23, 2, 57, 0, DateTimeKind.Utc);
        var first = CorruptFile.PickDestination(prefs.FilePath, now);
        // Picking a name does not reserve it; a file must exist there before the next pick avoids
        // it.
        File.WriteAllText(first, "first");
        var second = CorruptFile.PickDestination(prefs.FilePath, now);
        // Only the side file of the second name is created, so getting "-3" next shows that a
        // leftover "-wal" alone makes a name taken.
        File.WriteAllText(second + "-wal", "log of a second");
        var third = CorruptFile.PickDestination(prefs.FilePath, now);

        Assert.Equal(prefs.FilePath + ".corrupt-20261223T025700Z", first);
        Assert.Equal(first + "-2", second);
        Assert.Equal(first + "-3", third);
    }

    [Fact]
    public void SideFiles_MoveWithTheFile()
    {
        using var prefs = new TempPrefs(open: false);
        File.WriteAllText(prefs.FilePath, "main");
        File.WriteAllText(prefs.FilePath + "-wal", "log");
        File.WriteAllText(prefs.FilePath + "-shm", "index");
        var destination = prefs.FilePath + ".corrupt-x";

        CorruptFile.Move(prefs.FilePath, destination);

        Assert.Equal("main", File.ReadAllText(destination));
        Assert.Equal("log", File.ReadAllText(destination + "-wal"));
        Assert.Equal("index", File.ReadAllText(destination + "-shm"));
        Assert.False(File.Exists(prefs.FilePath + "-wal"));
    }

    [Fact]
    public void FolderThatCannotHoldTheFile_LeavesAWorkingSessionStore()
    {
        using var prefs = new TempPrefs(open: false);
        Directory.CreateDirectory(prefs.FilePath);
        using var log = new MemoryLogSink();

        PlayerPrefs.Open(prefs.FilePath);
        PlayerPrefs.SetInt("coins", 3);

        Assert.True(log.Contains(LogSeverity.Error, "will not be kept"));
        Assert.Equal(3, PlayerPrefs.GetInt("coins"));
        // The folder in the way is still there: it was neither deleted nor moved.
        Assert.True(Directory.Exists(prefs.FilePath));
    }
}
