/*
 * Times the start of the real game process and reads its peak memory, next to a bare window that
 * serves as the floor. Run launches the game with the local backend, the game without one and the
 * bare window in rounds, stores each result by round, and Spread reports minimum, median and
 * maximum. Launch and LaunchBare start a child process, wait for known log lines, read the peak
 * from /proc while the child still runs, then kill it. The log wording and the regular expressions
 * at the end must therefore stay in step.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Game.Scripts.Controllers;
using Platform.Raylib;

namespace Bench;

/// <summary>
/// Start-up as a player meets it: the game's own process, a window, a fresh save, timed from launch until the
/// first frame and until the first level takes input, with its peak memory; with the in-process server and
/// without, against a bare Raylib window loading the same fonts, in turn. Runs the build beside this benchmark,
/// or the one named by BENCH_GAME (a published BladePop executable or a BladePop.dll).
/// </summary>
public sealed partial class StartupBench : IBenchmark
{
    /// <summary>
    /// An odd number makes values[7 / 2], index 3 of the sorted seven, a true median.
    /// </summary>
    private const int Runs = 7;

    /// <summary>Far more frames than the first level needs; the run is stopped once the level takes input.</summary>
    private const int FrameLimit = 1200;

    /// <summary>
    /// Bounds the wait for a child's log lines; the settling pause comes on top of it.
    /// </summary>
    private static readonly TimeSpan _runLimit = TimeSpan.FromSeconds(60);

    public string Name => "startup";

    public string Description => $"launch to the first frame and to the first level taking input, and peak memory, window, fresh save, with and without the local server, against a bare window loading the same fonts, {Runs} runs in turn (needs a display)";

    public void Run(BenchReport report)
    {
        if (!WindowHost.HasDisplay)
        {
            report.Note("skipped: no display (prefix xvfb-run -a)");
            return;
        }

        // An unset or empty BENCH_GAME selects the build in the benchmark's own folder; a relative
        // path is resolved against the current directory.
        var game = Environment.GetEnvironmentVariable("BENCH_GAME") is { Length: > 0 } named
            ? Path.GetFullPath(named)
            : Path.Combine(AppContext.BaseDirectory, "BladePop.dll");
        if (!File.Exists(game))
        {
            throw new FileNotFoundException($"startup: no game at {game}", game);
        }

        report.Note($"game {game}");

        // One run of each unmeasured, so every measured one finds the files in the disk cache; the first also
        // says which font atlases the game has loaded by its first frame, which the floor then loads too.
        var fonts = Launch(game, LocalBackend).Fonts;
        // The results of this run and the next are dropped; they only warm the disk cache.
        Launch(game, NoBackend);
        LaunchBare(fonts);
        // One slot per round in each array: index i holds figures from the same three launches
        // until Spread sorts them.
        var wall = new double[Runs];
        var own = new double[Runs];
        var frames = new double[Runs];
        var methods = new double[Runs];
        var jit = new double[Runs];
        var first = new double[Runs];
        var firstOffline = new double[Runs];
        var firstBare = new double[Runs];
        var peak = new double[Runs];
        var peakOffline = new double[Runs];
        var peakBare = new double[Runs];
        var firstRatio = new double[Runs];
        var peakRatio = new double[Runs];
        var peakOfflineRatio = new double[Runs];
        var server = new double[Runs];

        // The three take turns, so a busy machine slows each alike.
        for (var i = 0; i < Runs; i++)
        {
            var run = Launch(game, LocalBackend);
            var offline = Launch(game, NoBackend);
            var bare = LaunchBare(fonts);
            wall[i] = run.WallMs;
            own[i] = run.OwnMs;
            frames[i] = run.Frame;
            methods[i] = run.Methods;
            jit[i] = run.JitMs;
            first[i] = run.FirstFrameMs;
            firstOffline[i] = offline.FirstFrameMs;
            firstBare[i] = bare.FirstFrameMs;
            peak[i] = run.PeakMb;
            peakOffline[i] = offline.PeakMb;
            peakBare[i] = bare.PeakMb;
            // Ratios pair launches of the same round, so a slow spell on the machine weighs on
            // both sides: 600 ms against 300 ms gives 2. They must be computed here, before
            // sorting breaks the pairing.
            firstRatio[i] = run.FirstFrameMs / bare.FirstFrameMs;
            peakRatio[i] = run.PeakMb / bare.PeakMb;
            peakOfflineRatio[i] = offline.PeakMb / bare.PeakMb;
            // A difference within one round; noise can make a single value negative.
            server[i] = run.PeakMb - offline.PeakMb;
        }

        Spread(report, "launch to input, wall clock", wall, "ms");
        Spread(report, "process start to input, as the game logs it", own, "ms");
        Spread(report, "frame at which the level takes input", frames, "frame");
        Spread(report, "methods compiled by then", methods, "methods");
        Spread(report, "time spent compiling them", jit, "ms");
        report.Note($"floor: a bare Raylib window of the same size loading the same font atlases ({fonts}) and drawing one frame");
        Spread(report, "process start to first frame, game (local server)", first, "ms");
        Spread(report, "process start to first frame, game (--backend none)", firstOffline, "ms");
        Spread(report, "process start to first frame, bare window", firstBare, "ms");
        Spread(report, "first frame, game / bare window", firstRatio, "×");
        Spread(report, "peak memory a second after input, game (local server)", peak, "MB");
        Spread(report, "peak memory a second after input, game (--backend none)", peakOffline, "MB");
        Spread(report, "peak memory a second after its frame, bare window", peakBare, "MB");
        Spread(report, "peak memory, game (local server) / bare window", peakRatio, "×");
        Spread(report, "peak memory, game (--backend none) / bare window", peakOfflineRatio, "×");
        Spread(report, "what the in-process server adds to peak memory", server, "MB");
    }

    /// <summary>
    /// Passed as the value of --backend and, in Run, used to tell the two kinds of game launch
    /// apart.
    /// </summary>
    private const string LocalBackend = "local";
    private const string NoBackend = "none";

    // Read this long after the level takes input: the in-process server has started by then.
    private static readonly TimeSpan _settle = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Sorts the caller's array in place, so its order by round is lost afterwards; values must
    /// hold at least one element.
    /// </summary>
    private static void Spread(BenchReport report, string label, double[] values, string unit)
    {
        Array.Sort(values);
        report.Figure($"{label}: min", values[0], unit);
        report.Figure($"{label}: median", values[values.Length / 2], unit);
        report.Figure($"{label}: max", values[^1], unit);
    }

    /// <summary>
    /// Runs the game once until its first level takes input. WallMs is this process's stopwatch,
    /// while OwnMs, FirstFrameMs and the compile figures are parsed from the game's log; Fonts is
    /// the list the bare window is given later. It throws if the game exits early, runs out of time
    /// or logs a line that cannot be parsed.
    /// </summary>
    private static (double WallMs, double OwnMs, int Frame, int Methods, double JitMs, double FirstFrameMs, double PeakMb, string Fonts) Launch(string game, string backend)
    {
        // A new folder for each launch gives every run a fresh save, and the finally block removes
        // it.
        var data = Path.Combine(Path.GetTempPath(), "startup-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var start = new ProcessStartInfo
        {
            FileName = game.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : game,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A .dll needs the dotnet host, which takes its path as the first argument, ahead of the
        // game's own options.
        if (start.FileName == "dotnet")
        {
            start.ArgumentList.Add(game);
        }

        // Each entry reaches the child as one argument, so a data path with spaces needs no
        // quoting.
        foreach (var arg in new[] { "--debug", "--audio", "off", "--backend", backend, "--frames", FrameLimit.ToString(CultureInfo.InvariantCulture), "--data", data })
        {
            start.ArgumentList.Add(arg);
        }

        // The results are set on the thread that reads the output; this option keeps continuations
        // from running there and holding up later lines.
        var firstFrame = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var line = new TaskCompletionSource<(string Text, double Ms)>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Started before the process, so the wall-clock figure includes creating it, which the
        // game's own figure cannot see.
        var watch = Stopwatch.StartNew();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            // Data is null once the output stream has ended.
            if (e.Data is not { } text)
            {
                return;
            }

            if (text.Contains(WindowHost.FirstFramePrefix, StringComparison.Ordinal))
            {
                firstFrame.TrySetResult(text);
            }

            if (text.Contains(StartupReport.Prefix, StringComparison.Ordinal))
            {
                // The time is taken as the line arrives, not when the waiting thread wakes.
                // TrySetResult keeps the first match and ignores later ones.
                line.TrySetResult((text, watch.Elapsed.TotalMilliseconds));
            }
        };
        // Standard error is read and dropped; left unread, a full pipe could block the child.
        process.ErrorDataReceived += (_, _) => { };
        try
        {
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var exited = process.WaitForExitAsync();
            // WaitAny gives 0 for the report line, 1 for an exit and -1 for a timeout, so anything
            // but 0 is a failure. The first-frame line must have arrived by then as well.
            if (Task.WaitAny([line.Task, exited], _runLimit) != 0 || !line.Task.IsCompleted || !firstFrame.Task.IsCompleted)
            {
                throw new InvalidOperationException($"startup: {game} stopped or ran {_runLimit.TotalSeconds:0} s without logging \"{WindowHost.FirstFramePrefix}\" and \"{StartupReport.Prefix}\"");
            }

            var (text, wallMs) = line.Task.Result;
            // "at frame 42, 900 ms after the process started (1500 methods compiled in 300 ms)"
            // yields groups 42, 900, 1500 and 300, in the order frame, own time, methods, compile
            // time.
            var match = ReportLine().Match(text);
            if (!match.Success)
            {
                throw new FormatException($"startup: the line \"{text}\" does not read as frame, milliseconds, methods and compile time");
            }

            var frameLine = FirstFrameLine().Match(firstFrame.Task.Result);
            if (!frameLine.Success)
            {
                throw new FormatException($"startup: the line \"{firstFrame.Task.Result}\" does not read as milliseconds and fonts");
            }

            // The process has to stay alive through this pause, because its /proc entry is gone
            // once it has exited.
            Thread.Sleep(_settle);
            var peak = PeakMegabytes(process.Id);
            double Number(int group) => double.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);
            return (wallMs, Number(2), (int)Number(1), (int)Number(3), Number(4),
                double.Parse(frameLine.Groups[1].Value, CultureInfo.InvariantCulture), peak, frameLine.Groups[2].Value);
        }
        finally
        {
            // Waiting after the kill makes sure the game no longer writes to the data folder when
            // it is deleted.
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit();
            }

            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The floor: this benchmark's own executable as <see cref="BareWindow"/>, loading <paramref name="fonts"/>.</summary>
    private static (double FirstFrameMs, double PeakMb) LaunchBare(string fonts)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Bench.dll"));
        start.ArgumentList.Add("--bare-window");
        // The game logs its fonts separated by spaces, so "32 48" becomes two arguments; an empty
        // list adds none.
        foreach (var size in fonts.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            start.ArgumentList.Add(size);
        }

        var line = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } text && text.StartsWith(BareWindow.Prefix, StringComparison.Ordinal))
            {
                line.TrySetResult(text);
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        try
        {
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            // Same rule as in Launch, with a single line to wait for: only index 0 is success.
            if (Task.WaitAny([line.Task, process.WaitForExitAsync()], _runLimit) != 0 || !line.Task.IsCompleted)
            {
                throw new InvalidOperationException($"startup: the bare window stopped or ran {_runLimit.TotalSeconds:0} s without logging \"{BareWindow.Prefix}\"");
            }

            Thread.Sleep(_settle);
            var peak = PeakMegabytes(process.Id);
            // Takes the first whole number followed by " ms"; if the line has none, the group is
            // empty and the parse below throws.
            var ms = Regex.Match(line.Task.Result, @"(\d+) ms").Groups[1].Value;
            return (double.Parse(ms, CultureInfo.InvariantCulture), peak);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit();
            }
        }
    }

    /// <summary>The process's peak resident memory so far (VmHWM), in megabytes.</summary>
    private static double PeakMegabytes(int pid)
    {
        // Needs Linux's /proc and a process that still exists.
        foreach (var l in File.ReadLines($"/proc/{pid}/status"))
        {
            if (l.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                // Skips the six characters of "VmHWM:", trims blanks and the kB unit, and turns
                // kilobytes into megabytes: "VmHWM: 204800 kB" gives 200.
                return double.Parse(l.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024;
            }
        }

        throw new InvalidOperationException($"startup: /proc/{pid}/status holds no VmHWM line");
    }

    /// <summary>
    /// Group 1 is the time in milliseconds, group 2 everything up to the closing bracket: "(fonts
    /// 32 48)" gives "32 48".
    /// </summary>
    [GeneratedRegex(@"the first frame is drawn (\d+) ms after the process started \(fonts ([^)]*)\)")]
    private static partial Regex FirstFrameLine();

    /// <summary>
    /// Launch reads these four groups by number, so a change in their order must be made there too.
    /// </summary>
    [GeneratedRegex(@"at frame (\d+), (\d+) ms after the process started \((\d+) methods compiled in (\d+) ms\)")]
    private static partial Regex ReportLine();
}
