using System.Diagnostics;
using System.Globalization;
using System.Text;
using Platform.CrashWriter;
using Platform.Storage;
using Xunit.Abstractions;

namespace Platform.Tests.Storage;

/// <summary>A writer process killed at arbitrary moments: every write it reported as done must be in the file, whole.</summary>
public sealed class CrashTests(ITestOutputHelper output)
{
    [Fact]
    public void CommittedWrites_SurviveTheWriterBeingKilled_RoundAfterRound()
    {
        using var prefs = new TempPrefs(open: false);
        var next = 0;
        foreach (var killAfter in new[] { 230, 410, 670, 150 })
        {
            var reported = RunAndKill(prefs.FilePath, next, killAfter);
            for (var k = 0; k < reported.Count; k++)
            {
                Assert.Equal(next + k, reported[k]);
            }

            next += reported.Count;

            PlayerPrefs.Open(prefs.FilePath);
            for (var i = 0; i < next; i++)
            {
                Assert.True(Entries.IsIntact(i), $"entry {i} was reported committed but is missing or damaged");
            }

            // Writes keep committing after the last report reached us; each is whole, and they form an
            // unbroken run: nothing after the first missing entry may exist.
            var end = next;
            while (PlayerPrefs.HasKey(Entries.Key(end)))
            {
                Assert.True(Entries.IsIntact(end), $"entry {end} is damaged");
                end++;
            }

            for (var i = end; i < end + 100; i++)
            {
                Assert.False(PlayerPrefs.HasKey(Entries.Key(i)), $"entry {i} exists after the missing entry {end}");
            }

            output.WriteLine($"round from {next - reported.Count}: {reported.Count} reported, {end - next} more committed before the kill");
            PlayerPrefs.Close();
        }
    }

    /// <summary>Starts the writer at index first, kills it once it reported killAfter writes, and returns what it reported.</summary>
    private static List<int> RunAndKill(string database, int first, int killAfter)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Platform.CrashWriter.dll"));
        start.ArgumentList.Add(database);
        start.ArgumentList.Add(first.ToString(CultureInfo.InvariantCulture));

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var reported = new List<int>();
        var enough = new ManualResetEventSlim();
        var reader = new Thread(() => ReadCompleteLines(process.StandardOutput, reported, killAfter, enough)) { IsBackground = true };
        reader.Start();

        // Only a guard against a writer that hangs; nothing is asserted about how long it took.
        enough.Wait(TimeSpan.FromMinutes(2));
        var exited = process.HasExited;
        if (!exited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        reader.Join();
        if (exited || reported.Count < killAfter)
        {
            Assert.Fail($"the writer stopped on its own after {reported.Count} writes (exit {process.ExitCode}): {errors.Result}");
        }

        return reported;
    }

    // A line counts only once its newline arrived: a number cut short by the kill is not a report.
    private static void ReadCompleteLines(StreamReader output, List<int> reported, int enoughAt, ManualResetEventSlim enough)
    {
        var buffer = new char[4096];
        var line = new StringBuilder();
        int read;
        while ((read = output.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (var i = 0; i < read; i++)
            {
                if (buffer[i] != '\n')
                {
                    line.Append(buffer[i]);
                    continue;
                }

                lock (reported)
                {
                    reported.Add(int.Parse(line.ToString(), CultureInfo.InvariantCulture));
                    if (reported.Count >= enoughAt)
                    {
                        enough.Set();
                    }
                }

                line.Clear();
            }
        }

        enough.Set();
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }

        // The runtime lives in <root>/shared/Microsoft.NETCore.App/<version>/; the host is <root>/dotnet.
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var root = Path.GetFullPath(Path.Combine(runtime, "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }
}
