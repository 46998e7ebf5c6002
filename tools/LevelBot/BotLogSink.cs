using Platform.Logging;

namespace Tools.LevelBot;

/// <summary>
/// The bot's log on standard error. Attempts run without a backend and end every level, so the lines that say
/// the backend client is offline or that no tutorial was showing when the level ended are left out; every other
/// warning and error is written.
/// </summary>
public sealed class BotLogSink : ILogSink
{
    private static readonly string[] _expected =
    {
        "[QorGmController] : Qorvex GM is not initialized yet!",
        "[TutorialController] : There is not an active tutorial!",
    };

    public static void Install()
    {
        Log.ConsoleEnabled = false;
        Log.AddSink(new BotLogSink());
    }

    public void Write(LogSeverity severity, string message)
    {
        foreach (var expected in _expected)
        {
            if (message.StartsWith(expected, StringComparison.Ordinal))
            {
                return;
            }
        }

        Console.Error.WriteLine($"{severity.ToString().ToLowerInvariant()}: {message}");
    }
}
