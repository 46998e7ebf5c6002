using Platform;
using Platform.App;
using Platform.Logging;

namespace Game.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"BladePop: {e.Message}");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }

        if (options.DataFolder is not null)
        {
            DataFolder.Override(options.DataFolder);
        }

        // There is no window host yet: the game runs its loop headless.
        Log.Info("BladePop: running the headless loop (no window host in this build)");
        return RunHeadless(options);
    }

    private static int RunHeadless(Options options)
    {
        var clock = new RealClock();
        var runner = new Runner(clock);
        var frameLength = TimeSpan.FromSeconds(1.0 / 60);
        using var quit = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            quit.Cancel();
        };

        var frames = 0;
        while (!quit.IsCancellationRequested && !Application.quitRequested && (options.Frames == 0 || frames < options.Frames))
        {
            var start = clock.Now;
            runner.Tick();
            frames++;
            var rest = frameLength - TimeSpan.FromSeconds(clock.Now - start);
            if (rest > TimeSpan.Zero)
            {
                Thread.Sleep(rest);
            }
        }

        Application.NotifyQuit();
        Log.Info($"BladePop: stopped after {frames} frames");
        return 0;
    }
}
