/*
 * Runs one server from start to signal. Main parses the options, starts a BackendServer, then
 * waits on a token that SIGINT or SIGTERM cancels; leaving the wait disposes the server. Exit code
 * 0 means help or a normal stop, 1 a failed start, and 2 unusable options or values.
 */
using System.Runtime.InteropServices;

namespace QorvexBackend;

/// <summary>The server's own executable: parses the options, runs the server until interrupted.</summary>
internal static class BackendProgram
{
    public static async Task<int> Main(string[] args)
    {
        var parsed = BackendCommandLine.Parse(args, Environment.GetEnvironmentVariable);
        if (parsed.Error is not null)
        {
            Console.Error.WriteLine($"backend: {parsed.Error}");
            Console.Error.WriteLine("backend: --help lists the options");
            return 2;
        }

        if (parsed.Options is null)
        {
            Console.WriteLine(BackendCommandLine.Help);
            return 0;
        }

        // Declared first so that it is disposed last, after the two registrations whose handler
        // cancels it. The handlers are in place before the start, which gets the same token.
        using var stop = new CancellationTokenSource();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        BackendServer server;
        try
        {
            server = await BackendServer.StartAsync(parsed.Options, stop.Token);
        }
        catch (ArgumentException e)
        {
            // A folder, address or connection string given on the command line that cannot be used.
            Console.Error.WriteLine($"backend: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Data.Common.DbException)
        {
            Console.Error.WriteLine($"backend: cannot start: {e.Message}");
            return 1;
        }

        await using (server)
        {
            Console.WriteLine($"backend: tracker at {server.TrackerUrl} (data {Path.GetFullPath(parsed.Options.DataFolder)}); Ctrl+C stops");
            try
            {
                // The delay has no end of its own; only the cancelled token completes it, by
                // throwing.
                await Task.Delay(Timeout.Infinite, stop.Token);
            }
            catch (OperationCanceledException)
            {
                Console.WriteLine("backend: stopping");
            }
        }

        return 0;

        void Stop(PosixSignalContext context)
        {
            // Suppresses the default end of the process, which would skip disposing the server.
            context.Cancel = true;
            stop.Cancel();
        }
    }
}
