using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Storage;

namespace Game.RenderTests;

/// <summary>Runs the real executable in a window for a number of frames, driven by a replay, and loads its last frame.</summary>
internal static class GameProcess
{
    public static Screenshot Capture(string folder, string name, Vector2 screen, int frames, string events, params string[] extraArgs) =>
        Run(folder, name, screen, frames, events, null, extraArgs);

    /// <summary>Like <see cref="Capture"/>, with the run's save game started from a copy of <paramref name="save"/>.</summary>
    public static Screenshot CaptureFromSave(string folder, string name, Vector2 screen, int frames, string events, string save, params string[] extraArgs) =>
        Run(folder, name, screen, frames, events, save, extraArgs);

    /// <summary>The replay file's text for <paramref name="events"/> on a screen of <paramref name="screen"/> pixels.</summary>
    public static string ReplayText(Vector2 screen, string events) => $"{InputRecording.Header}\nscreen {(int)screen.X} {(int)screen.Y}\n{events}";

    /// <summary>Like <see cref="ReplayText(Vector2, string)"/>, recorded with the random seed <paramref name="seed"/>.</summary>
    public static string ReplayText(Vector2 screen, int seed, string events) =>
        $"{InputRecording.Header}\n{InputRecording.SeedLine(seed)}\nscreen {(int)screen.X} {(int)screen.Y}\n{events}";

    private static Screenshot Run(string folder, string name, Vector2 screen, int frames, string events, string? save, string[] extraArgs)
    {
        var replay = Path.Combine(folder, name + ".replay");
        var shot = Path.Combine(folder, name + ".png");
        File.WriteAllText(replay, ReplayText(screen, events));

        // Each run keeps its own save, so runs never see each other's progress.
        var data = Path.Combine(folder, name + "-data");
        Directory.CreateDirectory(data);
        if (save is not null)
        {
            File.Copy(save, Path.Combine(data, PlayerPrefs.FileName), overwrite: true);
        }

        var args = new List<string>
        {
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--replay", replay, "--screenshot", shot, "--data", data,

            // Pixel checks hold on any machine: no edge blending.
            "--msaa", "0",
        };
        args.AddRange(extraArgs);
        var (exitCode, stdout, stderr) = Start(args);
        if (exitCode != 0 || !File.Exists(shot))
        {
            throw new InvalidOperationException($"the game exited with {exitCode} and no screenshot:\n{stdout}\n{stderr}");
        }

        // Kept for a look when a check fails.
        var keep = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(keep);
        File.Copy(shot, Path.Combine(keep, name + ".png"), overwrite: true);
        return Screenshot.Load(shot);
    }

    /// <summary>
    /// Runs the executable headless on <paramref name="replayText"/> as <c>--headless --replay FILE</c> does, with the
    /// save game started from a copy of <paramref name="save"/>, and answers its standard output and the save it left.
    /// </summary>
    public static (string Output, string Save) RunHeadless(string folder, string name, string replayText, string save, params string[] extraArgs)
    {
        var replay = Path.Combine(folder, name + ".replay");
        File.WriteAllText(replay, replayText);
        var data = Path.Combine(folder, name + "-data");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, PlayerPrefs.FileName);
        File.Copy(save, prefs, overwrite: true);
        var args = new List<string> { "--headless", "--replay", replay, "--data", data };
        args.AddRange(extraArgs);
        var (exitCode, stdout, stderr) = Start(args);
        if (exitCode != 0)
        {
            throw new InvalidOperationException($"the headless game exited with {exitCode}:\n{stdout}\n{stderr}");
        }

        return (stdout, prefs);
    }

    /// <summary>Starts the executable headless as <see cref="RunHeadless"/> does, without waiting: the caller ends it.</summary>
    public static (Process Game, string Save) StartHeadless(string folder, string name, string replayText, string save)
    {
        var replay = Path.Combine(folder, name + ".replay");
        File.WriteAllText(replay, replayText);
        var data = Path.Combine(folder, name + "-data");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, PlayerPrefs.FileName);
        File.Copy(save, prefs, overwrite: true);
        var game = Process.Start(StartInfo(["--headless", "--replay", replay, "--data", data])) ?? throw new InvalidOperationException("could not start the game");

        // Drained and dropped, so a full pipe never stalls the game.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return (game, prefs);
    }

    /// <summary>
    /// Runs the executable with <paramref name="args"/> as they are, from <paramref name="workingDirectory"/> and with
    /// <paramref name="environment"/> changed (a null value removes the variable).
    /// </summary>
    public static (int ExitCode, string Stdout, string Stderr) Start(
        List<string> args, string? workingDirectory = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var process = Process.Start(StartInfo(args, workingDirectory, environment)) ?? throw new InvalidOperationException("could not start the game");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within two minutes: {string.Join(' ', args)}");
        }

        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    private static ProcessStartInfo StartInfo(
        List<string> args, string? workingDirectory = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } dotnet ? dotnet : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? string.Empty,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BladePop.dll"));

        // A window opens no sound device: nothing here listens, and a null sink would spin a core per game.
        if (!args.Contains("--headless") && !args.Contains("--audio"))
        {
            start.ArgumentList.Add("--audio");
            start.ArgumentList.Add("off");
        }

        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return start;
    }

    /// <summary>Replay lines that press at <paramref name="from"/>, drag to <paramref name="to"/> over <paramref name="moves"/> frames and hold there.</summary>
    public static string Drag(int frame, Vector2 from, Vector2 to, int moves)
    {
        var lines = new System.Text.StringBuilder();
        lines.Append(Line(frame - 1, "move", from)).Append(Line(frame, "down", from));
        for (var i = 1; i <= moves; i++)
        {
            lines.Append(Line(frame + i, "move", Vector2.Lerp(from, to, i / (float)moves)));
        }

        return lines.ToString();
    }

    /// <summary>The replay line that releases the pointer at <paramref name="at"/>.</summary>
    public static string Release(int frame, Vector2 at) => Line(frame, "up", at);

    /// <summary>Replay lines that move to a point, press on one frame and release on the next.</summary>
    public static string Click(int frame, Vector2 at)
    {
        return Line(frame - 1, "move", at) + Line(frame, "down", at) + Line(frame + 1, "up", at);
    }

    private static string Line(int frame, string phase, Vector2 at) =>
        string.Create(CultureInfo.InvariantCulture, $"{frame} pointer {phase} {at.X:0.##} {at.Y:0.##}\n");
}
