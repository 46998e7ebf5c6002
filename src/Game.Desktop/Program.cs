/*
 * Runs the game from start to exit code. Main parses the options, then settles everything that can
 * fail early (data folder, output files, replay, display) before it starts a backend and hands
 * over to RunWindow or RunHeadless. Both create a host first, build the scene, run the frames,
 * print the state hash if asked and turn a failed recording into the exit code. The chosen backend
 * and ad settings are static, so StartBackend writes them before the scene is built. The local
 * server is stopped last, however the run ends.
 */
using Demos;
using Platform;
using Platform.App;
using Platform.Logging;
using Platform.Raylib;

namespace Game.Desktop;

public static class Program
{
    /// <summary>
    /// Returns 0 for a good run or --help, 1 when there is no display or a screenshot or recording
    /// was not fully saved, and 2 when an option, folder or file given by the user cannot be used.
    /// </summary>
    public static int Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (ArgumentException e)
        {
            // The error alone: the whole option list would bury it.
            Console.Error.WriteLine($"BladePop: {e.Message}");
            Console.Error.WriteLine("BladePop --help lists the options");
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }

        if (options.DataFolder is not null)
        {
            // A folder asked for by name is never swapped for another one or for a session that keeps nothing.
            if (DataFolder.Problem(options.DataFolder) is { } problem)
            {
                Console.Error.WriteLine($"BladePop: --data {options.DataFolder}: cannot keep the save game there: {problem}");
                return 2;
            }

            // Has to come before StartBackend, because the local server builds its own folder from
            // DataFolder.Path.
            DataFolder.Override(options.DataFolder);
        }

        Log.DebugMode = options.Debug;
        // Disposed when Main returns, which is after the finally block below, so what the backend
        // logs while it stops comes before the log closes.
        using var logFile = FileLogSink.InstallInDataFolder();

        // A crash still leaves its reason in the log file, not only on the terminal.
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Log.Error($"BladePop: unhandled error: {e.ExceptionObject}");

        // Checked before the window opens: a failure at the last frame would cost the whole run.
        foreach (var (option, path) in new[] { ("--screenshot", options.ScreenshotPath), ("--record", options.RecordPath) })
        {
            // A null path means the option was not given. The test creates missing folders and
            // opens the file, and removes it again if it was not there before.
            if (path is not null && OutputFile.Problem(path) is { } problem)
            {
                Console.Error.WriteLine($"BladePop: {option} {path}: cannot write there: {problem}");
                return 2;
            }
        }

        // Stays null for live input. It is loaded before the seed is chosen, since the recording
        // may supply it.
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

        // A replay repeats its recorded run, so it draws the recorded numbers; any other run has fresh luck.
        var seed = options.Seed ?? replay?.Seed ?? System.Random.Shared.Next();
        // Logged so that a run can be repeated with --seed. The option comes first: --seed 7 with
        // a replay recorded on 42 runs on 7.
        Log.Info($"BladePop: random seed {seed}");
        // Comes before StartBackend, so returning here leaves no server running.
        if (!options.Headless && !WindowHost.HasDisplay)
        {
            Console.Error.WriteLine("no display: use --headless");
            return 1;
        }

        var backend = StartBackend(options);
        try
        {
            return options.Headless ? RunHeadless(options, replay, seed) : RunWindow(options, replay, seed);
        }
        finally
        {
            // Main is not async, so it blocks here until the server has stopped; a start still
            // under way is waited for up to five seconds. Only the local backend gives an object
            // to dispose, the other choices give null.
            backend?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>Points the backend client at the chosen backend; the local one is started here, off the main thread.</summary>
    private static LocalBackend? StartBackend(Options options)
    {
        // The secret is handed over but left out of the log lines below.
        Game.Composition.GameBackend.GameId = options.GameId;
        Game.Composition.GameBackend.SecretKey = options.SecretKey;
        // "on" gives false and Production, "test" gives false and Test, "off" gives true and
        // Production.
        QorvexAd.QorAd.NetworkSwitchedOff = options.Ads == Options.AdsOff;
        Game.Composition.GameAds.Environment = options.Ads == Options.AdsTest ? QorvexAd.AdEnvironment.Test : QorvexAd.AdEnvironment.Production;
        switch (options.Backend)
        {
            case Options.NoBackend:
                Log.Info("BladePop: no backend: the game plays on the cached remote settings, or on the defaults");
                return null;
            case Options.LocalBackend:
                // Start returns before the server is up. This catch sees only what Start itself
                // throws; a failure inside its background task surfaces in DisposeAsync.
                try
                {
                    var local = LocalBackend.Start(options.SecretKey);
                    Log.Info($"BladePop: backend: the local server, game {options.GameId}, data in {LogText.Escape(Path.Combine(DataFolder.Path, LocalBackend.FolderName))}");
                    return local;
                }
                catch (IOException e)
                {
                    Log.Error($"BladePop: the local backend cannot start ({e.Message}): the game plays on the cached remote settings");
                    return null;
                }

            // Any other text is an address that Options.CheckBackend has accepted, already without
            // a trailing slash.
            default:
                QorvexGM.QorGm.QorGmTrackerUrl = options.Backend;
                Log.Info($"BladePop: backend {LogText.Escape(options.Backend)}, game {options.GameId}");
                return null;
        }
    }

    /// <summary>
    /// Called once a host exists. A demo replaces the game's scene altogether, so --capture adds
    /// nothing to it.
    /// </summary>
    private static void BuildScene(Options options)
    {
        if (options.Demo is { } demo)
        {
            BuildDemo(demo);
            return;
        }

        Game.Composition.MainScene.Build();
        if (options.Capture)
        {
            Game.Scripts.Views.Builders.CaptureBuilder.Build();
        }
    }

    /// <summary>
    /// Needs no default case, because Parse lets through only the names in Options.Demos.
    /// </summary>
    private static void BuildDemo(string name)
    {
        switch (name)
        {
            case "navigation":
                NavigationDemo.Build();
                break;
            case "scene":
                DemoScene.Build();
                break;
        }
    }

    private static int RunWindow(Options options, InputRecording? replay, int seed)
    {
        using var host = new WindowHost(new HostOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            RecordPath = options.RecordPath,
            Replay = replay,
            Seed = seed,
            MsaaSamples = options.Msaa,
            Audio = options.Audio,

            // A server answers in real time: a replay that talks to one keeps the frame pace it was recorded at.
            PaceReplay = options.Backend != Options.NoBackend,
            Width = options.Size?.Width ?? Screen.DefaultWidth,
            Height = options.Size?.Height ?? Screen.DefaultHeight,
        });
        // The host is created first and stays alive until the method returns, so the hash below is
        // taken before it is disposed.
        BuildScene(options);
        host.Run();
        PrintStateHash(options);
        Log.Info($"BladePop: closed after {host.Frames} frames");
        // Taken before the screenshot check, so that when both files failed both messages are
        // printed; either failure gives 1.
        var code = RecordingOutcome(options, host.RecordingFailure);
        if (options.ScreenshotPath is not null && !host.ScreenshotSaved)
        {
            Console.Error.WriteLine($"BladePop: the screenshot was not saved to {options.ScreenshotPath}");
            return 1;
        }

        return code;
    }

    private static int RunHeadless(Options options, InputRecording? replay, int seed)
    {
        using var host = new HeadlessHost(seed);
        // There is a recorder only with --record. It is created before the scene and gets the seed
        // and screen size along with the path.
        using var recorder = options.RecordPath is null ? null : new InputRecorder(options.RecordPath, seed, Screen.width, Screen.height);
        BuildScene(options);
        using var quit = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Keeps Ctrl+C from ending the process at once. The token stops the run instead, so
            // the recording is finished, the hash printed and the backend closed.
            e.Cancel = true;
            quit.Cancel();
        };

        var frames = host.Run(options.Frames, replay, quit.Token);
        // Finish comes before Failure is read for the exit code below.
        recorder?.Finish();
        PrintStateHash(options);
        Log.Info($"BladePop: stopped after {frames} frames");
        return RecordingOutcome(options, recorder?.Failure);
    }

    /// <summary>
    /// A null failure means the recording is complete or none was asked for.
    /// </summary>
    private static int RecordingOutcome(Options options, string? failure)
    {
        if (failure is null)
        {
            return 0;
        }

        Console.Error.WriteLine($"BladePop: the recording {options.RecordPath} is incomplete: {failure}");
        return 1;
    }

    /// <summary>
    /// Goes to standard output, while errors go to standard error, so a script comparing two runs
    /// can read the hash by itself.
    /// </summary>
    private static void PrintStateHash(Options options)
    {
        if (options.StateHash)
        {
            Console.WriteLine($"state-hash {StateHash.Compute()}");
        }
    }
}
