using Demos;
using Platform;
using Platform.App;
using Platform.Logging;
using Platform.Raylib;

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

        InputRecording? replay = null;
        if (options.ReplayPath is not null)
        {
            try
            {
                replay = InputRecording.Load(options.ReplayPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"BladePop: cannot replay {options.ReplayPath}: {e.Message}");
                return 2;
            }
        }

        if (options.Headless)
        {
            return RunHeadless(options, replay);
        }

        if (!WindowHost.HasDisplay)
        {
            Console.Error.WriteLine("no display: use --headless");
            return 1;
        }

        return RunWindow(options, replay);
    }

    private static void BuildScene(Options options)
    {
        switch (options.Demo)
        {
            case "navigation":
                NavigationDemo.Build();
                break;
            case "scene":
                DemoScene.Build();
                break;
            default:
                Game.Composition.MainScene.Build();
                break;
        }
    }

    private static int RunWindow(Options options, InputRecording? replay)
    {
        using var host = new WindowHost(new HostOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            RecordPath = options.RecordPath,
            Replay = replay,
        });
        BuildScene(options);
        host.Run();
        Log.Info($"BladePop: closed after {host.Frames} frames");
        if (options.ScreenshotPath is not null && !host.ScreenshotSaved)
        {
            Console.Error.WriteLine($"BladePop: the screenshot was not saved to {options.ScreenshotPath}");
            return 1;
        }

        return 0;
    }

    /// <summary>The same loop without a window: on the real clock, or on the fixed step when replaying.</summary>
    private static int RunHeadless(Options options, InputRecording? replay)
    {
        Runner.ResetEngine();

        // A replay runs on a clock of its own that moves by the fixed step, so real-time waits end as in the window.
        var replayClock = new ManualClock();
        IClock clock = replay is null ? new RealClock() : replayClock;
        var runner = new Runner(clock);
        var recorder = options.RecordPath is null ? null : new InputRecorder(options.RecordPath, Screen.width, Screen.height);
        BuildScene(options);
        var frameLength = TimeSpan.FromSeconds(HostOptions.FixedStep);
        using var quit = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            quit.Cancel();
        };

        // A replay without a frame limit ends a second after its last event.
        var limit = options.Frames > 0 ? options.Frames : replay is not null ? replay.LastFrame + 60 : 0;
        var frames = 0;
        while (!quit.IsCancellationRequested && !Application.quitRequested && (limit == 0 || frames < limit))
        {
            if (replay is not null)
            {
                replay.QueueFrame(Time.frameCount + 1);
                replayClock.Advance(HostOptions.FixedStep);
                runner.Step(HostOptions.FixedStep);
                frames++;
                continue;
            }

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
        recorder?.Dispose();
        Log.Info($"BladePop: stopped after {frames} frames");
        return 0;
    }
}
