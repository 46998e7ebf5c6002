/*
 * Prints log lines to the console, picking the stream and prefix by severity; the log lists the
 * shared instance as a default sink, and Log.ConsoleEnabled flips its Enabled switch.
 */
namespace Platform.Logging;

/// <summary>Writes information to standard output and warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    internal static readonly ConsoleLogSink Shared = new();

    public bool Enabled { get; set; } = true;

    public void Write(LogSeverity severity, string message)
    {
        if (!Enabled)
        {
            return;
        }

        if (severity == LogSeverity.Info)
        {
            Console.Out.WriteLine(message);
        }
        else
        {
            Console.Error.WriteLine(severity == LogSeverity.Warning ? "warning: " + message : "error: " + message);
        }
    }
}
