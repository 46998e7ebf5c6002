using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Platform;
using Platform.Logging;

namespace Game.Scripts.Controllers;

/// <summary>The information line that says how long the game took from its process start until the first level took input.</summary>
public static class StartupReport
{
    /// <summary>The line's fixed start; the start-up benchmark waits for it.</summary>
    public const string Prefix = "BladePop: the first level takes input";

    public static void LevelTakesInput()
    {
        if (!Log.IsEnabled(LogSeverity.Info))
        {
            return;
        }

        var sinceStart = DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"{Prefix} at frame {Time.frameCount}, {sinceStart.TotalMilliseconds:0} ms after the process started " +
            $"({JitInfo.GetCompiledMethodCount()} methods compiled in {JitInfo.GetCompilationTime().TotalMilliseconds:0} ms)"));
    }
}
