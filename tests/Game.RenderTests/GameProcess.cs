using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform.Raylib;

namespace Game.RenderTests;

/// <summary>Runs the real executable in a window for a number of frames, driven by a replay, and loads its last frame.</summary>
internal static class GameProcess
{
    public static Screenshot Capture(string folder, string name, Vector2 screen, int frames, string events, params string[] extraArgs)
    {
        var replay = Path.Combine(folder, name + ".replay");
        var shot = Path.Combine(folder, name + ".png");
        File.WriteAllText(replay, $"{InputRecording.Header}\nscreen {(int)screen.X} {(int)screen.Y}\n{events}");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } dotnet ? dotnet : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var args = new List<string>
        {
            Path.Combine(AppContext.BaseDirectory, "BladePop.dll"), "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--replay", replay, "--screenshot", shot, "--data", Path.Combine(folder, "data"),
        };
        args.AddRange(extraArgs);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish {frames} frames within two minutes");
        }

        if (process.ExitCode != 0 || !File.Exists(shot))
        {
            throw new InvalidOperationException($"the game exited with {process.ExitCode} and no screenshot:\n{stdout.Result}\n{stderr.Result}");
        }

        // Kept for a look when a check fails.
        var keep = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(keep);
        File.Copy(shot, Path.Combine(keep, name + ".png"), overwrite: true);
        return Screenshot.Load(shot);
    }

    /// <summary>Replay lines that move to a point, press on one frame and release on the next.</summary>
    public static string Click(int frame, Vector2 at)
    {
        var x = at.X.ToString("0.##", CultureInfo.InvariantCulture);
        var y = at.Y.ToString("0.##", CultureInfo.InvariantCulture);
        return $"{frame - 1} pointer move {x} {y}\n{frame} pointer down {x} {y}\n{frame + 1} pointer up {x} {y}\n";
    }
}
