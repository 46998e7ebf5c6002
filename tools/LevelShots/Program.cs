/*
 * Turns level numbers from the command line into PNGs by running a separate game process for each.
 * Main parses the arguments, settles on a game build and calls Shoot for the levels in parallel.
 * Shoot has WriteSave fill a temporary data folder, starts the game on it and reports an error
 * text or null. Save writing goes through static state and is serialised by SaveGate, while the
 * game runs may overlap. The exit code is 0 for success or help, 1 when a shot failed and 2 for
 * unusable arguments or game path.
 */
using System.Diagnostics;
using System.Globalization;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Platform.App;
using Platform.Storage;
using QorvexGM;
using VoskStats;

namespace Tools.LevelShots;

/// <summary>
/// Takes a window screenshot of levels as a returning player sees them on opening: for each level a save at that
/// level is prepared and the game is run in a window for a number of frames. Run it under a display (xvfb-run).
/// </summary>
public static class Program
{
    private const string Usage = """
        usage: LevelShots LEVEL|FROM-TO ... [--out DIR] [--frames N] [--size WxH] [--jobs N] [--game PATH]

          LEVEL, FROM-TO  player levels to show (1 is the first level after the tutorial)
          --out DIR       where the PNGs go (default level-shots); each level is DIR/level-NNN.png
          --frames N      frames to run before the screenshot (default 90)
          --size WxH      the window's size (default the game's own)
          --jobs N        games run at once (default 4)
          --game PATH     the game's BladePop.dll (default the Release build under src/Game.Desktop)
        """;

    public static int Main(string[] args)
    {
        var levels = new List<int>();
        var output = "level-shots";
        var frames = 90;
        string? size = null;
        var jobs = 4;
        string? game = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Null for the last argument, so an option missing its value fails its guard and
            // reaches the default case.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                case "--out" when value is not null:
                    output = value;
                    i++;
                    break;
                // A value such as 0 or abc fails the guard after TryParse has overwritten frames;
                // that does no harm, because the default case then rejects the option and Main
                // returns.
                case "--frames" when int.TryParse(value, CultureInfo.InvariantCulture, out frames) && frames > 0:
                    i++;
                    break;
                case "--size" when value is not null:
                    size = value;
                    i++;
                    break;
                case "--jobs" when int.TryParse(value, CultureInfo.InvariantCulture, out jobs) && jobs > 0:
                    i++;
                    break;
                case "--game" when value is not null:
                    game = value;
                    i++;
                    break;
                default:
                    // Rejected options land here too: "--frames" has its first dash at index 0, so
                    // the text before it is empty and does not parse as a level.
                    if (!AddLevels(args[i], levels))
                    {
                        Console.Error.WriteLine($"LevelShots: '{args[i]}' is not a level, a range or an option\n{Usage}");
                        return 2;
                    }

                    break;
            }
        }

        // The search runs only without --game; the existence check below covers both sources.
        game ??= FindGame();
        if (levels.Count == 0 || game is null || !File.Exists(game))
        {
            Console.Error.WriteLine(levels.Count == 0
                ? $"LevelShots: name at least one level\n{Usage}"
                : $"LevelShots: the game is not built at '{game}' (dotnet build -c Release src/Game.Desktop, or --game PATH)");
            return 2;
        }

        Directory.CreateDirectory(output);
        var failures = 0;
        // Levels finish in any order, so output lines may not be sorted, and the failure count
        // needs an interlocked increment.
        Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = jobs }, level =>
        {
            var error = Shoot(game, level, Path.GetFullPath(output), frames, size);
            if (error is not null)
            {
                Interlocked.Increment(ref failures);
                Console.Error.WriteLine($"level {level}: {error}");
            }
            else
            {
                Console.WriteLine($"level {level}: {Path.Combine(output, Name(level))}");
            }
        });
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Appends one level or an inclusive range and returns false, adding nothing, when the text is
    /// neither. "7" adds 7, "5-8" adds 5, 6, 7 and 8, while "0" and "8-5" are refused.
    /// </summary>
    private static bool AddLevels(string text, List<int> levels)
    {
        var dash = text.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0)
        {
            if (!int.TryParse(text, CultureInfo.InvariantCulture, out var single) || single < 1)
            {
                return false;
            }

            levels.Add(single);
            return true;
        }

        if (!int.TryParse(text.AsSpan(0, dash), CultureInfo.InvariantCulture, out var from)
            || !int.TryParse(text.AsSpan(dash + 1), CultureInfo.InvariantCulture, out var to) || from < 1 || to < from)
        {
            return false;
        }

        for (var level = from; level <= to; level++)
        {
            levels.Add(level);
        }

        return true;
    }

    // Saves are written through the engine's one preferences store, one at a time.
    private static readonly Lock SaveGate = new();

    /// <summary>
    /// Pads to at least three digits: 7 gives level-007.png and 1200 gives level-1200.png.
    /// </summary>
    private static string Name(int level) => $"level-{level:000}.png";

    /// <summary>
    /// Climbs from this tool's own folder towards the root and returns the first Release build
    /// found under a parent, or null once the parents run out.
    /// </summary>
    private static string? FindGame()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "src", "Game.Desktop", "bin", "Release", "net10.0", "BladePop.dll");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// Returns null on success, otherwise a message for Main to print.
    /// </summary>
    private static string? Shoot(string game, int level, string output, int frames, string? size)
    {
        // The folder name carries the level, so games running side by side on different levels
        // keep separate saves.
        var data = Path.Combine(output, $"level-{level:000}-data");
        Directory.CreateDirectory(data);
        WriteSave(Path.Combine(data, PlayerPrefs.FileName), level);

        var shot = Path.Combine(output, Name(level));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { game, "--data", data, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--backend", "none" })
        {
            // Added one by one, so paths with spaces need no quoting; the game's DLL comes first
            // because dotnet takes it as the program to run.
            start.ArgumentList.Add(argument);
        }

        if (size is not null)
        {
            start.ArgumentList.Add("--size");
            start.ArgumentList.Add(size);
        }

        using var process = Process.Start(start)!;
        // Both pipes must be drained together: reading one to its end first could leave the game
        // blocked on the other once its buffer filled, and neither process would go on.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        // Must follow the exit, since the game was started on this folder.
        Directory.Delete(data, recursive: true);
        return process.ExitCode == 0 && File.Exists(shot) ? null : $"the game exited with {process.ExitCode}: {stdout.Result}{stderr}";
    }

    /// <summary>A returning player's save at <paramref name="level"/>: tutorial and the maps done, two stars on each earlier level.</summary>
    private static void WriteSave(string path, int level)
    {
        // Held from opening the store to closing it, so parallel calls cannot mix their levels in
        // the static player data.
        lock (SaveGate)
        {
            using var host = new HeadlessHost();
            PlayerPrefs.Open(path);
            try
            {
                PlayerStats.Initialize(PlayerData.Stats);
                PlayerData.TutorialWatched = true;
                PlayerData.PlayerLevel = level;
                // Goes with the map count below, which is a whole division: level 14 gives 0, 16
                // gives 1 and 31 gives 2.
                PlayerData.IsFirstAutoMapShown = true;

                // The map opens by itself on levels 16, 31, 46, …; the shot is of the level.
                PlayerData.MapShowedCount = level / 15;
                PlayerData.IsFirstLevelTutorialWatched = true;

                // Cached as a server that switches every mechanic on leaves them, so every level is in the list.
                PlayerPrefs.SetString(QorGmRemoteSettings.RemoteSettingsKey, LevelMechanicManager.AllSwitchesOnSettingsText);

                // Stops short of the level itself, which stays without stars: level 4 fills 1 to
                // 3, and level 1 fills none.
                for (var earlier = 1; earlier < level; earlier++)
                {
                    PlayerData.LevelStarInfo[earlier] = StarBehaviour.StarInfo.Two;
                }

                // Has to run while the store is still open, after the values above are set.
                PlayerStats.SaveDirtyStats();
            }
            finally
            {
                // Runs even when a step above throws, and before the host is disposed and the lock
                // released, so the next level can open its own file.
                PlayerPrefs.Close();
            }
        }
    }
}
