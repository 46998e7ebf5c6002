/*
 * Runs the real executable as a child process through GameProcess.Start and judges it by exit
 * code, output and the files it leaves. xUnit builds a new instance for each test case, so the
 * constructor lays out a new temporary folder of awkward files and Dispose removes it afterwards.
 * Theory rows write that folder as {0}; Args puts the real path in and splits the text into
 * arguments. A refused option must give exit 2, while a failure met during the run gives exit 1
 * and must still leave the save behind.
 */
using Platform;
using Platform.Storage;

namespace Game.RenderTests;

/// <summary>
/// The real executable given options it cannot honour: each stops before anything runs with exit 2 and a message
/// naming the value and what is wrong, or runs and reports what it could not do. None needs a display.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("blade-pop-options-").FullName;

    public CommandLineTests()
    {
        // Serves as a target that is not a folder (--data {0}/file) and as a blocked parent
        // (--data {0}/file/save), which have different messages.
        File.WriteAllText(Path.Combine(_folder, "file"), "not a folder");
        Directory.CreateDirectory(Path.Combine(_folder, "folder"));
        // The picture's extension leaves being a folder as the reason to refuse this screenshot
        // path.
        Directory.CreateDirectory(Path.Combine(_folder, "folder.png"));
        File.WriteAllText(Path.Combine(_folder, "huge-token.replay"), InputRecording.Header + "\n" + new string('7', 1_000_000) + "\n");
        // 2147483600 is 47 below the largest int, so it parses as an int and has to be refused by
        // the 5184000 frame limit instead.
        File.WriteAllText(Path.Combine(_folder, "far-frame.replay"), InputRecording.Header + "\n2147483600 scroll 1\n");
        File.WriteAllText(Path.Combine(_folder, "escape.replay"), InputRecording.Header + "\n5 \u001b]0;owned\u0007 1\n");
    }

    // {0} is the test's folder.
    [Theory]
    [InlineData("--data {0}/file", "--data {0}/file: cannot keep the save game there: it is a file, not a folder")]
    [InlineData("--data {0}/file/save", "--data {0}/file/save: cannot keep the save game there: {0}/file is a file, not a folder")]
    [InlineData("--data /proc", "--data /proc: cannot keep the save game there: files cannot be made in it (")]
    [InlineData("--data |", "--data needs a value, not an empty one")]
    [InlineData("--frames 5 --headless --frames 9", "--frames is given more than once; give it once")]
    [InlineData("--headless -h --help", "--help is given more than once; give it once")]
    [InlineData("--ads maybe", "--ads is on (the simulated network, production keys), test (its test keys: every request fills) or off (no ad is ever available), not 'maybe'")]
    [InlineData("--audio loud", "--audio is on (sound when the device paces it) or off (no sound device), not 'loud'")]
    [InlineData("--headless --audio off", "--audio chooses the window's sound device; it cannot be used with --headless")]
    [InlineData("--msaa 2", "--msaa is 0 (off) or 4 (four samples per pixel), not '2'")]
    [InlineData("--headless --msaa 4", "--msaa sets the window's anti-aliasing; it cannot be used with --headless")]
    [InlineData("--size 540", "--size is WIDTHxHEIGHT in pixels, each 120 to 8192 (e.g. 540x960), not '540'")]
    [InlineData("--size 100x960", "--size is WIDTHxHEIGHT in pixels, each 120 to 8192 (e.g. 540x960), not '100x960'")]
    [InlineData("--headless --size 540x960", "--size sets the window's size; it cannot be used with --headless")]
    [InlineData("--screenshot {0}/file/shot.png", "--screenshot {0}/file/shot.png: cannot write there: {0}/file is a file, not a folder")]
    [InlineData("--screenshot {0}/folder.png", "--screenshot {0}/folder.png: cannot write there: it is a folder")]
    [InlineData("--headless --record {0}/folder", "--record {0}/folder: cannot write there: it is a folder")]
    [InlineData("--headless --record {0}/file/run.replay", "--record {0}/file/run.replay: cannot write there: {0}/file is a file, not a folder")]
    [InlineData("--headless --replay /dev/zero", "a line longer than 1024 characters, starting '\\u0000\\u0000")]
    [InlineData("--headless --replay {0}/huge-token.replay", "huge-token.replay:2: a line longer than 1024 characters, starting '7777777777777777777777777777777777777777'...")]
    [InlineData("--headless --replay {0}/far-frame.replay", "far-frame.replay:2: frame '2147483600' is not a whole number from 1 to 5184000")]
    [InlineData("--headless --replay {0}/folder", "cannot replay {0}/folder: it is a folder, not a recording")]
    [InlineData("--headless --replay {0}/escape.replay", "escape.replay:2: unknown event '\\u001B]0;owned\\u0007'")]
    [InlineData("--backend ftp://host/tracker", "--backend is local, none or the server's tracker address (http or https, no user name, query or fragment, e.g. https://host/tracker), not 'ftp://host/tracker'")]
    [InlineData("--backend remote", "--backend is local, none or the server's tracker address")]
    [InlineData("--game-id 0", "--game-id needs the game's id, a whole number of at least 1, not '0'")]
    [InlineData("--secret a\tb", "--secret holds a space or control character; a secret key has none")]
    public void AnOptionThatCannotBeHonoured_StopsWithExitTwo_NamingTheValue(string args, string message)
    {
        var (exitCode, stdout, stderr) = GameProcess.Start(Args(args));

        Assert.True(exitCode == 2, $"exit {exitCode}:\n{stdout}\n{stderr}");
        // The rows hold fragments, so text that varies, such as the system's reason after "(" in
        // the /proc row, is not compared.
        Assert.Contains(string.Format(message, _folder), stderr, StringComparison.Ordinal);
        // Echoing the whole million-character token would break this bound.
        Assert.True(stderr.Length < 2000, $"{stderr.Length} characters of errors");
        Assert.DoesNotContain('\u001b', stderr);
    }

    /// <summary>
    /// /dev/full opens normally but refuses every write for lack of space, so the failure comes
    /// during the run and not while options are checked: exit 1, not 2.
    /// </summary>
    [Fact]
    public void ARecordingThatCannotBeWritten_IsReported_AndTheRunStillSaves()
    {
        var data = Path.Combine(_folder, "data");

        var (exitCode, stdout, stderr) = GameProcess.Start(Args($"--headless --debug --frames 5 --record /dev/full --data {data}"));

        Assert.True(exitCode == 1, $"exit {exitCode}:\n{stdout}\n{stderr}");
        Assert.Contains("BladePop: the recording /dev/full is incomplete: ", stderr, StringComparison.Ordinal);
        Assert.Contains("stopped after 5 frames", stdout + stderr, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, PlayerPrefs.FileName)));
    }

    /// <summary>
    /// The null removes XDG_DATA_HOME, which DataFolderSetup sets for this process and the child
    /// would otherwise inherit. No --data is given, since that would choose the folder itself.
    /// </summary>
    [Fact]
    public void WithoutAFullHomePath_TheSaveNeverGoesToTheCurrentFolder()
    {
        var start = Path.Combine(_folder, "started-here");
        Directory.CreateDirectory(start);

        var (exitCode, stdout, stderr) = GameProcess.Start(
            Args("--headless --frames 3"),
            start,
            new Dictionary<string, string?> { ["HOME"] = "relative-home", ["XDG_DATA_HOME"] = null });

        Assert.True(exitCode == 0, $"exit {exitCode}:\n{stdout}\n{stderr}");
        // The run starts in an empty folder, so even a "relative-home" folder created there would
        // show.
        Assert.Empty(Directory.GetFileSystemEntries(start));
        Assert.Contains("neither XDG_DATA_HOME nor HOME is a full path", stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// In the last row the variable is valid and the option is not: the run must still stop, and
    /// the message must name the option.
    /// </summary>
    [Theory]
    [InlineData("BLADEPOP_GAME_ID", "x", "", "BLADEPOP_GAME_ID needs the game's id, a whole number of at least 1, not 'x'")]
    [InlineData("BLADEPOP_BACKEND", "gopher://old", "", "BLADEPOP_BACKEND is local, none or the server's tracker address")]
    [InlineData("BLADEPOP_SECRET", "two words", "", "BLADEPOP_SECRET holds a space or control character; a secret key has none")]
    [InlineData("BLADEPOP_GAME_ID", "7", "--game-id 0", "--game-id needs the game's id, a whole number of at least 1, not '0'")]
    public void ABadBackendSetting_FromTheEnvironmentOrTheOptions_StopsWithExitTwo(string variable, string value, string args, string message)
    {
        // An empty args would leave a trailing space, which Args turns into an extra empty
        // argument, so that case gets its own list.
        var (exitCode, stdout, stderr) = GameProcess.Start(
            args.Length == 0 ? new List<string> { "--headless", "--frames", "1" } : Args("--headless --frames 1 " + args),
            environment: new Dictionary<string, string?> { [variable] = value });

        Assert.True(exitCode == 2, $"exit {exitCode}:\n{stdout}\n{stderr}");
        Assert.Contains(message, stderr, StringComparison.Ordinal);
        // Matters for the BLADEPOP_SECRET row: the error names the variable but must not repeat
        // its value.
        Assert.DoesNotContain("two words", stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// The data folder is new, so the first player registered gets id 1. The 600 frames leave the
    /// local backend time to start and answer.
    /// </summary>
    [Fact]
    public void TheDefaultLocalBackend_StartsInTheGame_AndTheDebugLogNamesThePlayer_NotTheSecret()
    {
        var data = Path.Combine(_folder, "backend-data");

        var (exitCode, stdout, stderr) = GameProcess.Start(Args($"--headless --debug --frames 600 --data {data}"));

        Assert.True(exitCode == 0, $"exit {exitCode}:\n{stdout}\n{stderr}");
        Assert.Contains("Initialization to GM server completed! PlayerId: 1", stdout + stderr, StringComparison.Ordinal);
        Assert.Contains("secretKey=***", stdout + stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("local-dev-secret", stdout + stderr, StringComparison.Ordinal);
        // The same place under the data folder where AdRun writes its server settings before a
        // run.
        Assert.True(File.Exists(Path.Combine(data, "backend", "games", "1", "settings.json")));
    }

    /// <summary>
    /// Start has waited for the game to exit by now. A failed delete is not swallowed here, unlike
    /// in AdRun.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Split on spaces; '|' stands for an empty argument.
    private List<string> Args(string args)
    {
        var list = new List<string>();
        // The folder goes in before the split, so its path must hold no space. Only spaces split:
        // the tab in "--secret a\tb" stays inside one argument.
        foreach (var arg in string.Format(args, _folder).Split(' '))
        {
            list.Add(arg == "|" ? string.Empty : arg);
        }

        return list;
    }
}
