using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Game.Scripts.Controllers;
using Platform.Raylib;

namespace Bench;

/// <summary>
/// Start-up as a player meets it: the game's own process, a window, a fresh save, timed from launch until the
/// first level takes input. Runs the build beside this benchmark, or the one named by BENCH_GAME (a published
/// BladePop executable or a BladePop.dll).
/// </summary>
public sealed partial class StartupBench : IBenchmark
{
    private const int Runs = 7;

    /// <summary>Far more frames than the first level needs; the run is stopped once the level takes input.</summary>
    private const int FrameLimit = 1200;

    private static readonly TimeSpan _runLimit = TimeSpan.FromSeconds(60);

    public string Name => "startup";

    public string Description => $"launch to the first level taking input, window, fresh save, {Runs} runs (needs a display)";

    public void Run(BenchReport report)
    {
        if (!WindowHost.HasDisplay)
        {
            report.Note("skipped: no display (prefix xvfb-run -a)");
            return;
        }

        var game = Environment.GetEnvironmentVariable("BENCH_GAME") is { Length: > 0 } named
            ? Path.GetFullPath(named)
            : Path.Combine(AppContext.BaseDirectory, "BladePop.dll");
        if (!File.Exists(game))
        {
            throw new FileNotFoundException($"startup: no game at {game}", game);
        }

        report.Note($"game {game}");

        // One run unmeasured, so every measured one finds the files in the disk cache.
        Launch(game);
        var wall = new double[Runs];
        var own = new double[Runs];
        var frames = new double[Runs];
        var methods = new double[Runs];
        var jit = new double[Runs];
        for (var i = 0; i < Runs; i++)
        {
            var run = Launch(game);
            wall[i] = run.WallMs;
            own[i] = run.OwnMs;
            frames[i] = run.Frame;
            methods[i] = run.Methods;
            jit[i] = run.JitMs;
        }

        Spread(report, "launch to input, wall clock", wall, "ms");
        Spread(report, "process start to input, as the game logs it", own, "ms");
        Spread(report, "frame at which the level takes input", frames, "frame");
        Spread(report, "methods compiled by then", methods, "methods");
        Spread(report, "time spent compiling them", jit, "ms");
    }

    private static void Spread(BenchReport report, string label, double[] values, string unit)
    {
        Array.Sort(values);
        report.Figure($"{label}: min", values[0], unit);
        report.Figure($"{label}: median", values[values.Length / 2], unit);
        report.Figure($"{label}: max", values[^1], unit);
    }

    private static (double WallMs, double OwnMs, int Frame, int Methods, double JitMs) Launch(string game)
    {
        var data = Path.Combine(Path.GetTempPath(), "startup-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var start = new ProcessStartInfo
        {
            FileName = game.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : game,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (start.FileName == "dotnet")
        {
            start.ArgumentList.Add(game);
        }

        foreach (var arg in new[] { "--debug", "--audio", "off", "--frames", FrameLimit.ToString(CultureInfo.InvariantCulture), "--data", data })
        {
            start.ArgumentList.Add(arg);
        }

        var line = new TaskCompletionSource<(string Text, double Ms)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var watch = Stopwatch.StartNew();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } text && text.Contains(StartupReport.Prefix, StringComparison.Ordinal))
            {
                line.TrySetResult((text, watch.Elapsed.TotalMilliseconds));
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        try
        {
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var exited = process.WaitForExitAsync();
            if (Task.WaitAny([line.Task, exited], _runLimit) != 0 || !line.Task.IsCompleted)
            {
                throw new InvalidOperationException($"startup: {game} stopped or ran {_runLimit.TotalSeconds:0} s without logging \"{StartupReport.Prefix}\"");
            }

            var (text, wallMs) = line.Task.Result;
            var match = ReportLine().Match(text);
            if (!match.Success)
            {
                throw new FormatException($"startup: the line \"{text}\" does not read as frame, milliseconds, methods and compile time");
            }

            double Number(int group) => double.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);
            return (wallMs, Number(2), (int)Number(1), (int)Number(3), Number(4));
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit();
            }

            Directory.Delete(data, recursive: true);
        }
    }

    [GeneratedRegex(@"at frame (\d+), (\d+) ms after the process started \((\d+) methods compiled in (\d+) ms\)")]
    private static partial Regex ReportLine();
}
