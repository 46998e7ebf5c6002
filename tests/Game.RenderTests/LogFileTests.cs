using System.Numerics;
using Platform;
using Platform.Logging;

namespace Game.RenderTests;

/// <summary>The real executable keeps its log under the logs folder of the data folder --data names.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("blade-pop-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ErrorsAreAlwaysInTheLogFile_InformationOnlyWithDebug(bool debug)
    {
        // A save that is no database is an error the game logs and gets over.
        var save = Path.Combine(_folder, "broken.db");
        File.WriteAllText(save, "not a database");
        var replay = GameProcess.ReplayText(new Vector2(Screen.width, Screen.height), 7, "");
        var name = debug ? "debug" : "quiet";
        var extra = debug ? new[] { "--frames", "3", "--debug" } : new[] { "--frames", "3" };

        var (output, _) = GameProcess.RunHeadless(_folder, name, replay, save, extra);

        var file = Path.Combine(_folder, name + "-data", FileLogSink.FolderName, FileLogSink.FileName);
        var text = File.ReadAllText(file);
        Assert.Contains(" ERROR PlayerPrefs: ", text, StringComparison.Ordinal);
        Assert.Contains("is not a readable database", text, StringComparison.Ordinal);
        Assert.Equal(debug, text.Contains(" INFO BladePop: random seed 7", StringComparison.Ordinal));
        Assert.Equal(debug, output.Contains("BladePop: random seed 7", StringComparison.Ordinal));
    }
}
