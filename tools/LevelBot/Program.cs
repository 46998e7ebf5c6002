/*
 * Finds, replays or measures level solutions, in one of two roles that Main picks from the
 * arguments. The parent role, RunAll, settles which levels need work and hands them to Search,
 * whose threads each start this same program again as a worker for one level at a time. A worker
 * plays its level in its own process and temporary save, then prints a single marked JSON line
 * that the parent reads back as a LevelReport. The parent alone changes the solution table and
 * prints the result table. Exit codes are 0 for success, 1 for a failed level or run and 2 for
 * wrong usage.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Platform.App;

namespace Tools.LevelBot;

/// <summary>
/// The level solver: finds a three-star input for each level, measures how a new player fares, and keeps the
/// solutions in content/Levels/solutions.json. With --check it replays the stored solutions and searches again
/// only the levels whose file changed since.
/// </summary>
public static class Program
{
    /// <summary>
    /// Separates the worker's report from whatever else reaches its standard output; RunWorker
    /// writes it and RunInWorker looks for it at the start of a line.
    /// </summary>
    private const string ReportMark = "REPORT ";

    private const string Usage = """
        usage: LevelBot [LEVEL ...] [--seed N] [--jobs N] [--check | --measure]

          LEVEL     a level entry ("7-medium", "0-Tutorial") or file (Level_7-medium.json); default every
                    Level_*.json under content/Levels
          --seed N  the random seed of every attempt and of the new-player throws (default 20261)
          --jobs N  levels searched at once, one process each (default: the machine's cores)
          --check   replay the stored solutions; search only the levels whose file hash changed or that have
                    none; write nothing; exit 1 when a level is not cleared with three stars
          --measure only the new-player shares and the stored solution's window, for tuning a design (seconds a
                    level); searches nothing, writes nothing

        Without --check the levels are searched and their solutions written to content/Levels/solutions.json.

        Each attempt runs the game's main scene in a fresh engine and save, the level the only entry of the
        list (the tutorial from a fresh save), and throws as soon as the level is shown.
        Search: one throw (pull 0.6 to 1 unit, every 5° of the circle), refined around the five best (±2° by
        0.5°, ±0.04 pull), then a hold-to-slow press during the four best flights and a second one during the
        three best held flights. A flight lasts at most 20 s.

        Columns: "look" is the share of 40 fixed new-player throws (launched upwards between 20° and 160°,
        pull 0.6 to 1, never held) that show a star within 8 s, "1-star" the share that win the level with
        at least one star, "clear" the share that pop every balloon (three stars) within 20 s.
        Difficulty from those shares: easy when look >= 1/3 and clear >= 1/5; hard when clear < 1/8;
        medium otherwise.
        "window" is how many degrees of launch angle around the solution keep three stars (up to 4); "!"
        marks a window under a degree on a level not named hard.
        """;

    public static int Main(string[] args)
    {
        var levels = new List<string>();
        var seed = HeadlessHost.DefaultSeed;
        var jobs = Environment.ProcessorCount;
        var check = false;
        var measure = false;
        // Stays null in the parent role. RunInWorker sets it through --worker, and then the level
        // list, --jobs and --check play no part.
        string? worker = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                case "--check":
                    check = true;
                    break;
                case "--measure":
                    measure = true;
                    break;
                // A missing or unreadable value makes the guard false, so the option falls to the
                // default case and ends with exit code 2. The zero that a failed TryParse leaves
                // in seed is therefore never used.
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out seed):
                    i++;
                    break;
                case "--jobs" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out jobs) && jobs > 0:
                    i++;
                    break;
                case "--worker" when i + 1 < args.Length:
                    worker = args[++i];
                    break;
                default:
                    // Only a leading dash makes an argument an option, so an entry such as
                    // 7-medium passes as a level.
                    if (args[i].StartsWith('-'))
                    {
                        Console.Error.WriteLine($"LevelBot: unknown option or missing value: {args[i]}");
                        Console.Error.WriteLine(Usage);
                        return 2;
                    }

                    levels.Add(EntryOf(args[i]));
                    break;
            }
        }

        BotLogSink.Install();
        try
        {
            if (check && measure)
            {
                Console.Error.WriteLine("LevelBot: --check and --measure cannot be used together");
                return 2;
            }

            return worker is not null ? RunWorker(worker, seed, measure) : RunAll(levels, seed, jobs, check, measure);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException or Platform.Content.ContentException)
        {
            // The listed exception types end as one line on standard error. For a worker, the
            // parent captures that line and shows it as the reason the level failed.
            Console.Error.WriteLine("LevelBot: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Reduces a file path or a plain entry to the entry name: content/Levels/Level_7-medium.json
    /// loses its folder, extension and prefix and becomes 7-medium, while 7-medium stays as it is.
    /// </summary>
    private static string EntryOf(string argument)
    {
        var name = Path.GetFileNameWithoutExtension(argument);
        return name.StartsWith(LevelFiles.Prefix, StringComparison.Ordinal) ? name[LevelFiles.Prefix.Length..] : name;
    }

    /// <summary>
    /// Drops or reports stale entries, replays if asked, searches, then stores. Problems with
    /// single levels are gathered in failed and printed at the end, so one bad level does not stop
    /// the others.
    /// </summary>
    private static int RunAll(List<string> levels, int seed, int jobs, bool check, bool measure)
    {
        var clock = Stopwatch.StartNew();
        // Must come before the first use of LevelFiles or SolutionTable.DefaultPath, which build
        // on the content folder.
        using (new HeadlessHost(seed))
        {
            // Only finds the content folder.
        }

        var all = LevelFiles.All();
        if (levels.Count == 0)
        {
            levels = all;
        }

        // Checks the names before any engine or worker runs, so a mistyped level ends the run at
        // once instead of after a long search.
        foreach (var level in levels)
        {
            if (!all.Contains(level))
            {
                throw new InvalidDataException($"no level file {LevelFiles.FilePath(level)}");
            }
        }

        var tablePath = SolutionTable.DefaultPath;
        var table = SolutionTable.Load(tablePath);
        var toSearch = new List<string>();
        var failed = new List<string>();
        // FindAll returns a separate list, which is what lets the loop below remove entries from
        // table.Levels while it iterates. It covers the whole table, even when only some levels
        // were named.
        var stale = table.Levels.FindAll(e => !all.Contains(e.Level));
        foreach (var entry in stale)
        {
            if (check)
            {
                failed.Add($"{tablePath}: {entry.Level} has no level file {LevelFiles.FilePath(entry.Level)}; run the bot to drop it");
            }
            else
            {
                Console.WriteLine($"{entry.Level}: no level file any more; its solution is dropped");
                table.Levels.Remove(entry);
            }
        }

        if (check)
        {
            // The replays run in this process, one after another, on a throwaway save, so no
            // player's save is touched.
            var folder = Directory.CreateTempSubdirectory("levelbot-").FullName;
            try
            {
                LevelAttempt.OpenSave(folder);
                foreach (var level in levels)
                {
                    var stored = table.Find(level);
                    // A solution only counts for the exact level file it was found on. With
                    // another hash a replay would prove nothing, so the level is queued for a
                    // search.
                    if (stored is null || stored.Hash != LevelFiles.Hash(level))
                    {
                        Console.WriteLine($"{level}: {(stored is null ? "no stored solution" : "the level file changed")}; searching");
                        toSearch.Add(level);
                        continue;
                    }

                    // Replays with the seed kept in the table, not the one from the command line,
                    // because the stored input was found under that seed.
                    var outcome = LevelAttempt.Play(level, stored.ToInput(), table.Seed);
                    Console.WriteLine($"{level}: replay {outcome.Popped}/{outcome.Total} popped, {(int)outcome.Stars} stars");
                    if (!outcome.ThreeStars)
                    {
                        failed.Add($"{level}: the stored solution ({stored.ToInput()}) earns {(int)outcome.Stars} stars, popping {outcome.Popped} of {outcome.Total}");
                    }
                }
            }
            finally
            {
                // The store is closed before its folder is deleted, and both happen even when a
                // replay throws.
                Platform.Storage.PlayerPrefs.Close();
                Directory.Delete(folder, true);
            }
        }
        else
        {
            toSearch = levels;
        }

        // Returns reports only for the levels whose worker succeeded; the others are added to
        // failed. An empty list of levels gives an empty result.
        var reports = Search(toSearch, seed, jobs, failed, measure);
        if (measure)
        {
            // Measuring leaves here, ahead of the code that changes and saves the table. Its exit
            // code depends on workers that failed, not on whether a level has a solution.
            PrintTable(reports);
            Console.WriteLine($"{reports.Count} levels measured, {clock.Elapsed.TotalSeconds:0.0} s with {jobs} jobs; nothing written");
            foreach (var failure in failed)
            {
                Console.Error.WriteLine("LevelBot: " + failure);
            }

            return failed.Count == 0 ? 0 : 1;
        }

        foreach (var report in reports)
        {
            // Without a solution Put is not called, so an entry stored earlier for this level
            // remains in the table.
            if (report.Solution is null)
            {
                failed.Add($"{report.Entry}: no three-star input found (best {report.BestStars} stars)");
            }
            else if (!check)
            {
                table.Seed = seed;
                table.Put(report.Entry, LevelFiles.Hash(report.Entry), report.Solution);
            }
            else
            {
                Console.WriteLine($"{report.Entry}: cleared with three stars; run the bot on it to store the solution");
            }
        }

        if (reports.Count > 0)
        {
            PrintTable(reports);
        }

        // Dropped entries alone are reason enough to write, even if no search gave a report. A
        // check run never gets to Save.
        if (!check && (reports.Count > 0 || stale.Count > 0))
        {
            table.Save(tablePath);
            Console.WriteLine($"wrote {tablePath}");
        }

        Console.WriteLine($"{levels.Count} levels, {reports.Count} searched, {clock.Elapsed.TotalSeconds:0.0} s with {jobs} jobs");
        foreach (var failure in failed)
        {
            Console.Error.WriteLine("LevelBot: " + failure);
        }

        return failed.Count == 0 ? 0 : 1;
    }

    // One process per level: the engine's scoped state is process-wide, so engines never share a process.
    private static List<LevelReport> Search(List<string> levels, int seed, int jobs, List<string> failed, bool measure)
    {
        // Each level has its own slot in both arrays and only the thread that took its index
        // writes there, so no lock is needed. The slots also keep the reports in the order of the
        // levels, whichever worker ends first.
        var reports = new LevelReport?[levels.Count];
        // Starts at -1 because Interlocked.Increment returns the value after adding, which makes
        // the first index 0.
        var next = -1;
        var errors = new string?[levels.Count];
        var workers = new Thread[Math.Min(jobs, levels.Count)];
        for (var w = 0; w < workers.Length; w++)
        {
            workers[w] = new Thread(() =>
            {
                int index;
                // Threads take the next free index until none is left. With 3 levels and 2 jobs
                // they take 0 and 1, whichever is done first takes 2, and then 3 and 4 end the two
                // loops.
                while ((index = Interlocked.Increment(ref next)) < levels.Count)
                {
                    (reports[index], errors[index]) = RunInWorker(levels[index], seed, measure);
                }
            });
            workers[w].Start();
        }

        // Joining all threads guarantees that the slots are complete and visible to this thread
        // before they are read.
        foreach (var worker in workers)
        {
            worker.Join();
        }

        var result = new List<LevelReport>();
        for (var i = 0; i < levels.Count; i++)
        {
            if (reports[i] is { } report)
            {
                result.Add(report);
            }
            else
            {
                failed.Add($"{levels[i]}: the search failed: {errors[i]}");
            }
        }

        return result;
    }

    /// <summary>
    /// Runs one level in a child process and returns either its report with a null error, or a null
    /// report with the exit code and error text.
    /// </summary>
    private static (LevelReport? Report, string? Error) RunInWorker(string level, int seed, bool measure)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Run through the dotnet host, the tool's own assembly comes first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
        }

        start.ArgumentList.Add("--worker");
        start.ArgumentList.Add(level);
        start.ArgumentList.Add("--seed");
        // Written with the invariant culture because Main parses it that way. Passing the seed on
        // gives the worker the parent's value rather than the default.
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        if (measure)
        {
            start.ArgumentList.Add("--measure");
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the worker process did not start");
        // Standard error is drained in the background while the loop below reads standard output.
        // Reading them one after the other could hang both processes once the pipe not being read
        // is full.
        var errorText = process.StandardError.ReadToEndAsync();
        LevelReport? report = null;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(ReportMark, StringComparison.Ordinal))
            {
                report = JsonSerializer.Deserialize<LevelReport>(line[ReportMark.Length..]);
            }
        }

        process.WaitForExit();
        var error = errorText.GetAwaiter().GetResult().Trim();
        // Both conditions are needed: a worker can print its report and still fail while cleaning
        // up, or exit with 0 without having printed one.
        if (report is not null && process.ExitCode == 0)
        {
            Console.WriteLine($"{level}: {(report.Solution is null ? "no three-star input" : "three stars with " + report.Solution)} ({report.Attempts} attempts, {report.Seconds:0.0} s)");
            return (report, null);
        }

        return (null, $"exit code {process.ExitCode}: {(error.Length > 0 ? error : "no report")}");
    }

    /// <summary>
    /// Prepares the new-player throws and a private save, then searches or measures the one level.
    /// The throws come from the seed, which is the same for all workers of a run.
    /// </summary>
    private static int RunWorker(string level, int seed, bool measure)
    {
        var newPlayers = Difficulty.NewPlayerSet(seed);
        var folder = Directory.CreateTempSubdirectory("levelbot-").FullName;
        try
        {
            // Creating the host also finds the content folder, so it must precede LevelFiles.All
            // and the loading of the table.
            using (new HeadlessHost(seed))
            {
                // The save outlives the engines of the attempts.
            }

            if (!LevelFiles.All().Contains(level))
            {
                throw new InvalidDataException($"no level file {LevelFiles.FilePath(level)}");
            }

            LevelAttempt.OpenSave(folder);
            var search = new LevelSearch(level, seed);
            // Measuring looks up the stored solution without comparing its hash, and passes null
            // when the level has none.
            var report = measure ? search.Measure(newPlayers, SolutionTable.Load(SolutionTable.DefaultPath).Find(level)?.ToInput()) : search.Run(newPlayers);
            // The default serializer options do not indent, which keeps the report on one line.
            // The parent reads line by line and would not recognise a report spread over several.
            Console.WriteLine(ReportMark + JsonSerializer.Serialize(report));
            return 0;
        }
        finally
        {
            Platform.Storage.PlayerPrefs.Close();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Tells whether a level's word is a difficulty at all; for other words PrintTable adds no
    /// star, since there is nothing to compare.
    /// </summary>
    private static bool IsWord(string word) => word is "easy" or "medium" or "hard";

    private static void PrintTable(List<LevelReport> reports)
    {
        Console.WriteLine();
        Console.WriteLine($"{"level",-12} {"balloons",8} {"cleared",7} {"stars",5} {"throws",6} {"holds",5} {"look",5} {"1-star",6} {"clear",6} {"window",6} {"measured",8} {"attempts",8} {"s",6}");
        foreach (var r in reports)
        {
            // The window number takes 5 places and its mark the sixth, matching the 6 of the
            // heading. A solved medium level with a window of 0.5 gets the exclamation mark, a
            // hard one does not. A level named hard but measured as medium shows medium with a
            // star.
            Console.WriteLine(
                $"{r.Entry,-12} {r.Balloons,8} {(r.Cleared ? "yes" : "no"),7} {r.BestStars,5} {(r.Throws > 0 ? r.Throws.ToString(CultureInfo.InvariantCulture) : "-"),6} " +
                $"{r.Solution?.Holds.Count ?? 0,5} {r.FirstLookShare,5:P0} {r.OneStarShare,6:P0} {r.ClearShare,6:P0} {r.WindowDegrees,5:0.0}{(r.Solution is not null && r.WindowDegrees < 1f && r.Word != "hard" ? "!" : " ")} {r.MeasuredWord + (r.MeasuredWord == r.Word || !IsWord(r.Word) ? string.Empty : "*"),8} {r.Attempts,8} {r.Seconds,6:0.0}");
        }

        Console.WriteLine("* the measured difficulty differs from the word in the level's name");
        Console.WriteLine("! the solution needs a throw precise to under a degree, and the level is not named hard");
    }
}
