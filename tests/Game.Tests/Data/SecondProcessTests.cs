/*
 * Checks that a save survives a change of operating system process, not only a restart inside one.
 * The first test writes progress, closes the store and starts "dotnet test" on this same assembly,
 * filtered to the second test, with the save's path in an environment variable. The second test
 * opens that path, checks the progress, changes it and quits; the first then reopens the file and
 * checks the changes. Each side closes the store before the other opens it.
 */
using System.Diagnostics;
using Game.Scripts.Data;
using Platform;
using Platform.App;
using Platform.Storage;
using VoskStats;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Data;

/// <summary>A save written here is read back by a separate process, which adds to it, and read back here again.</summary>
public sealed class SecondProcessTests : IDisposable
{
    private const string ChildVariable = "BLADE_POP_TEST_SAVE_FILE";
    /// <summary>
    /// Has to match the child test's namespace, class and method name, because it is plain text
    /// that a rename does not update.
    /// </summary>
    private const string ChildTest = "Game.Tests.Data.SecondProcessTests.Child_ReadsTheParentsSave_AndAddsToIt";

    private readonly SaveFolder _save = new();

    public void Dispose() => _save.Dispose();

    [Fact]
    public void ASaveWrittenByOneProcess_IsReadIdenticallyByTheNext()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        PlayerDataTests.WriteProgress();
        PlayerStats.SaveDirtyStats();
        PlayerPrefs.Close();

        RunChild(_save.FilePath);

        _save.Restart();
        PlayerStats.Initialize(PlayerData.Stats);
        // The child adds 100 to the 1234 written here, lowers level 4 to one star and appends
        // level 17.
        Assert.Equal(1334, PlayerData.CurrencyAmount);
        Assert.Equal(StarInfo.One, PlayerData.LevelStarInfo[4]);
        Assert.Equal(new[] { 4, 9, 9, 17 }, PlayerData.KeyCollectedLevels);
    }

    /// <summary>The second process's half; does nothing unless started by the test above.</summary>
    [Fact]
    public void Child_ReadsTheParentsSave_AndAddsToIt()
    {
        var file = Environment.GetEnvironmentVariable(ChildVariable);
        if (string.IsNullOrEmpty(file))
        {
            return;
        }

        using var host = new HeadlessHost();
        PlayerPrefs.Open(file);
        PlayerStats.Initialize(PlayerData.Stats);
        new GameObject("app").AddComponent<PlayerDataTests.SavesOnPauseAndQuit>();
        host.Step(2);

        PlayerDataTests.AssertProgress();
        PlayerData.CurrencyAmount += 100;
        PlayerData.LevelStarInfo[4] = StarInfo.One;
        PlayerData.KeyCollectedLevels.Add(17);

        // Quitting is what writes these: no save pass has run since they changed.
        host.Quit();
        PlayerPrefs.Close();
    }

    private static void RunChild(string file)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("test");
        start.ArgumentList.Add(typeof(SecondProcessTests).Assembly.Location);
        start.ArgumentList.Add("--filter");
        start.ArgumentList.Add("FullyQualifiedName=" + ChildTest);
        start.Environment[ChildVariable] = file;

        using var process = Process.Start(start)!;
        // Standard error is read in the background while standard output is drained; reading them
        // one after the other could hang once the child fills the pipe nobody is reading.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"the second process failed (exit {process.ExitCode}):\n{output}\n{errors.Result}");
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }

        // The core library sits in shared/Microsoft.NETCore.App/version under the install root, so
        // three levels up is the folder of the dotnet executable. If it is not there, the bare
        // name leaves the search to the system path.
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var host = Path.GetFullPath(Path.Combine(runtime, "..", "..", "..", OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet"));
        return File.Exists(host) ? host : "dotnet";
    }
}
