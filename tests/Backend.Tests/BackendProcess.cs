/*
 * Launches Backend.dll in a process of its own, so tests can meet it as a real server that starts,
 * fails or is killed. StartAsync returns an instance only after the server has printed its tracker
 * address, and the caller then owns the process and ends it through KillAsync or DisposeAsync.
 * RunToEndAsync is for runs that should stop by themselves and keeps no instance. Both build their
 * command line in Info.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Backend.Tests;

/// <summary>The server's own executable, run as a separate process: started, read, killed.</summary>
public sealed partial class BackendProcess : IAsyncDisposable
{
    private readonly Process _process;

    private BackendProcess(Process process, Uri trackerUrl)
    {
        _process = process;
        TrackerUrl = trackerUrl;
    }

    public Uri TrackerUrl { get; }

    /// <summary>Starts the server and waits for the line that names its address.</summary>
    public static async Task<BackendProcess> StartAsync(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var process = Process.Start(Info([], args, environment))!;
        // Three outcomes race to complete this: the address line, an early exit and the timeout.
        // The first wins, and the Try methods make the later ones harmless. The option keeps the
        // awaiting code from running inside the process's event handlers.
        var started = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var error = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, line) =>
        {
            // Data is null when the stream ends, so the pattern skips that call as well as lines
            // without an address.
            if (line.Data is { } text && TrackerLine().Match(text) is { Success: true } match)
            {
                started.TrySetResult(new Uri(match.Groups[1].Value));
            }
        };
        // Collected for the exit message; reading it also keeps a full pipe from blocking the
        // server.
        process.ErrorDataReceived += (_, line) => error.AppendLine(line.Data);
        process.Exited += (_, _) => started.TrySetException(new InvalidOperationException($"the server exited with {process.ExitCode}: {error}"));
        // Exited is not raised without this; it is set after the handler is attached, so that an
        // early exit is not missed.
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await using (timeout.Token.Register(() => started.TrySetCanceled()))
        {
            return new BackendProcess(process, await started.Task);
        }
    }

    /// <summary>Runs the server to its end (it must stop by itself) and returns its exit code and error output.</summary>
    public static async Task<(int Code, string Error)> RunToEndAsync(string[] asUser, params string[] args)
    {
        using var process = Process.Start(Info(asUser, args, new Dictionary<string, string>()))!;
        // Started before standard output is awaited, so both pipes drain together; reading them
        // one after the other could hang once the unread one fills up.
        var error = process.StandardError.ReadToEndAsync();
        await process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await error);
    }

    /// <summary>Kills the process at once, as a crash or kill -9 would.</summary>
    public async Task KillAsync()
    {
        _process.Kill(entireProcessTree: true);
        // Waits until the process is really gone, so a test can then check what the kill left
        // behind.
        await _process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            await KillAsync();
        }

        _process.Dispose();
    }

    private static ProcessStartInfo Info(string[] asUser, string[] args, IReadOnlyDictionary<string, string> environment)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Backend.dll");
        // Reuses the running dotnet host when the tests run under it; under any other executable,
        // "dotnet" is looked up by name.
        var dotnet = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
        var info = new ProcessStartInfo(asUser.Length > 0 ? "runuser" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (asUser.Length > 0)
        {
            // For a user "tester" the command becomes `runuser -u tester -- dotnet Backend.dll`
            // plus the arguments; `--` ends runuser's own options.
            foreach (var part in new[] { "-u", asUser[0], "--", dotnet })
            {
                info.ArgumentList.Add(part);
            }
        }

        info.ArgumentList.Add(dll);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment)
        {
            // Adds to the inherited environment or replaces a variable of the same name; the
            // others stay.
            info.Environment[name] = value;
        }

        return info;
    }

    /// <summary>
    /// Group 1 is the run of non-space characters after "tracker at "; a space must follow it, so a
    /// line that ends with the address does not match.
    /// </summary>
    [GeneratedRegex(@"tracker at (\S+) ")]
    private static partial Regex TrackerLine();
}
