/*
 * Checks what the file log sink writes, how it keeps its files within a size cap, and that a file
 * it cannot write does no harm. Each test has its own temporary folder, and standard error is
 * swapped for a string writer because the messages there are checked too. That stream and the
 * debug mode are process-wide, so Dispose puts them back. Some tests send lines through Log, which
 * needs the sink added and removed again; the size tests call the sink's Write directly.
 */
using Platform.App;
using Platform.Logging;

namespace Platform.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("blade-pop-logs-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this keeps the real stream and not
    /// the capturing one.
    /// </summary>
    private readonly TextWriter _error = Console.Error;
    private readonly StringWriter _captured = new();

    public FileLogSinkTests() => Console.SetError(_captured);

    private string Logs => Path.Combine(_folder, FileLogSink.FolderName);

    public void Dispose()
    {
        Console.SetError(_error);
        Log.DebugMode = false;
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WarningsAndErrorsAlwaysReachTheFile_InformationOnlyInDebugMode(bool debugMode)
    {
        Log.DebugMode = debugMode;
        using (var sink = new FileLogSink(Logs))
        {
            Log.AddSink(sink);
            Log.Info("info line");
            Log.Warning("warning line");
            Log.Error("error line");
            // Taken out of Log before the block disposes it, so no later line goes to a closed
            // sink. The file is read only after the disposal.
            Log.RemoveSink(sink);
        }

        var text = File.ReadAllText(Path.Combine(Logs, FileLogSink.FileName));
        Assert.Contains(" WARNING warning line", text, StringComparison.Ordinal);
        Assert.Contains(" ERROR error line", text, StringComparison.Ordinal);
        Assert.Equal(debugMode, text.Contains(" INFO info line", StringComparison.Ordinal));
        Assert.Contains("warning: warning line", _captured.ToString(), StringComparison.Ordinal);
        Assert.Contains("error: error line", _captured.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void RotationKeepsTheFolderBounded_AndTheNewestLinesInTheCurrentFile()
    {
        const long cap = FileLogSink.MinFileBytes;
        const int older = 2;
        using (var sink = new FileLogSink(Logs, cap, older))
        {
            for (var i = 0; i < 3000; i++)
            {
                // Each line has over 90 characters, so 3000 of them make more than 270,000 bytes
                // and force rotations. The five-digit number is what Number reads back.
                sink.Write(LogSeverity.Warning, $"line {i:D5} " + new string('x', 80));
            }
        }

        var files = Directory.GetFiles(Logs).Select(Path.GetFileName).Order().ToArray();
        // Two older files, as asked for, plus the current one.
        Assert.Equal(new[] { "game.1.log", "game.2.log", "game.log" }, files);
        Assert.All(Directory.GetFiles(Logs), f => Assert.InRange(new FileInfo(f).Length, 1, cap));
        Assert.EndsWith("line 02999 " + new string('x', 80), File.ReadAllLines(Path.Combine(Logs, "game.log"))[^1], StringComparison.Ordinal);

        // Older files hold older lines: the first line of each follows the last of the next older one.
        var oldest = Number(File.ReadAllLines(FileLogSink.OlderPath(Logs, 2))[^1]);
        var middle = Number(File.ReadAllLines(FileLogSink.OlderPath(Logs, 1))[0]);
        Assert.Equal(oldest + 1, middle);
    }

    [Fact]
    public void AFileLeftByTheLastRunCountsTowardsTheCap_AndALongLineIsCut()
    {
        Directory.CreateDirectory(Logs);
        // Ten bytes short of the cap, so the next line cannot fit and the file must be rotated
        // first; it then turns up whole as the older file.
        File.WriteAllText(Path.Combine(Logs, FileLogSink.FileName), new string('o', (int)FileLogSink.MinFileBytes - 10));
        using (var sink = new FileLogSink(Logs, FileLogSink.MinFileBytes, 1))
        {
            sink.Write(LogSeverity.Error, new string('é', 100_000));
        }

        Assert.Equal(FileLogSink.MinFileBytes - 10, new FileInfo(FileLogSink.OlderPath(Logs, 1)).Length);
        var current = new FileInfo(Path.Combine(Logs, FileLogSink.FileName));
        // The cut is counted in characters but the cap in bytes, and é takes two bytes in UTF-8.
        // The file must stay within the cap all the same.
        Assert.InRange(current.Length, FileLogSink.MaxLineChars, FileLogSink.MinFileBytes);
        Assert.Contains("(cut, 100000 characters)", File.ReadAllText(current.FullName), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("the folder is a file")]
    [InlineData("the disk is full")]
    public void AFileThatCannotBeWritten_IsToldOnceOnStandardError_AndNeverThrows(string trouble)
    {
        string folder;
        if (trouble == "the disk is full")
        {
            // Writes to /dev/full fail as on a full disk.
            folder = Logs;
            Directory.CreateDirectory(folder);
            // The link makes the sink open the device under its usual file name, so the trouble
            // comes from writing.
            File.CreateSymbolicLink(Path.Combine(folder, FileLogSink.FileName), "/dev/full");
        }
        else
        {
            folder = Path.Combine(_folder, "not-a-folder");
            // An ordinary file stands where the folder should be, so no log file can be created in
            // it.
            File.WriteAllText(folder, "a file");
        }

        using var sink = new FileLogSink(folder);
        Log.AddSink(sink);
        try
        {
            for (var i = 0; i < 5; i++)
            {
                Log.Error($"error {i}");
            }
        }
        finally
        {
            // Runs even if logging throws, so a broken sink is not left behind for other tests.
            Log.RemoveSink(sink);
        }

        Assert.True(sink.Failed);
        var errors = _captured.ToString();
        // The trouble with the file is told once, while each of the five errors still reaches
        // standard error.
        Assert.Equal(1, Occurrences(errors, "cannot write the log file " + Path.Combine(folder, FileLogSink.FileName)));
        Assert.Equal(5, Occurrences(errors, "error: error "));
    }

    [Fact]
    public void InstalledInTheDataFolder_ItWritesToItsLogsFolder_OrSaysOnceWhyNot()
    {
        var notAFolder = Path.Combine(_folder, "a-file");
        File.WriteAllText(notAFolder, "a file");
        try
        {
            DataFolder.Override(_folder);
            // The sink is already added to Log when it is returned, so the warning reaches it
            // without AddSink, but it still has to be removed.
            using (var sink = FileLogSink.InstallInDataFolder())
            {
                Log.Warning("into the data folder");
                Log.RemoveSink(sink!);
            }

            DataFolder.Override(notAFolder);
            // A data folder that cannot be used gives null and a message, not an exception.
            Assert.Null(FileLogSink.InstallInDataFolder());
        }
        finally
        {
            // The override is static, so it is lifted even when an assertion fails.
            DataFolder.Override(null);
        }

        Assert.Contains("WARNING into the data folder", File.ReadAllText(Path.Combine(Logs, FileLogSink.FileName)), StringComparison.Ordinal);
        Assert.Equal(1, Occurrences(_captured.ToString(), "no log file: the data folder cannot be used"));
    }

    private static int Number(string line)
    {
        var at = line.IndexOf("line ", StringComparison.Ordinal) + 5;
        return int.Parse(line.AsSpan(at, 5), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static int Occurrences(string text, string fragment)
    {
        var n = 0;
        // Starts again one character after each hit, and ends when IndexOf returns -1.
        for (var at = text.IndexOf(fragment, StringComparison.Ordinal); at >= 0; at = text.IndexOf(fragment, at + 1, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }
}
