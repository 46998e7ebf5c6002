using Platform.Logging;

namespace Tools.LevelBot;

/// <summary>
/// The bot's log on standard error. The attempt scene holds the gameplay services but not the session's
/// controllers or the ad service, so the lines saying a level asked for one of those are left out; every
/// other warning and error is written.
/// </summary>
public sealed class BotLogSink : ILogSink
{
    private static readonly string[] _absentServices =
    {
        "An instance of Game.Scripts.Controllers.GameController is needed in the scene",
        "An instance of Game.Scripts.Controllers.InGameController is needed in the scene",
        "An instance of QorvexAd.QorAdController is needed in the scene",
    };

    public static void Install()
    {
        Log.ConsoleEnabled = false;
        Log.AddSink(new BotLogSink());
    }

    public void Write(LogSeverity severity, string message)
    {
        foreach (var absent in _absentServices)
        {
            if (message.StartsWith(absent, StringComparison.Ordinal))
            {
                return;
            }
        }

        Console.Error.WriteLine($"{severity.ToString().ToLowerInvariant()}: {message}");
    }
}
