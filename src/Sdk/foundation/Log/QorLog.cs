using System.Globalization;
using Platform.Logging;

namespace QorvexUtils;

/// <summary>
/// A component's logger: lines look like "[Component] [Operation]: text" and are emitted only from
/// <see cref="DebugLevel"/> up. Warnings and errors always reach the platform log; debug and info lines
/// only while the process-wide <see cref="IsDebugModeOn"/> is set.
/// </summary>
public sealed class QorLog
{
    private string? _componentName;

    public QorLog(string componentName, DebugLevels debugLevel)
    {
        _componentName = componentName;
        DebugLevel = debugLevel;
    }

    /// <summary>Debug mode of the whole process (the platform log's switch): off by default, so only warnings and errors are written.</summary>
    public static bool IsDebugModeOn
    {
        get => Log.DebugMode;
        set => Log.DebugMode = value;
    }

    public DebugLevels DebugLevel { get; set; }

    /// <summary>"[Name] " with a trailing blank, or empty when no name is set.</summary>
    public string ComponentName
    {
        get => string.IsNullOrEmpty(_componentName) ? string.Empty : string.Format(CultureInfo.InvariantCulture, "[{0}] ", _componentName);
        set => _componentName = value;
    }

    public void Debug(string log, string? prefix = null) => Emit(DebugLevels.Debug, log, prefix);

    public void Info(string log, string? prefix = null) => Emit(DebugLevels.Info, log, prefix);

    public void Warning(string log, string? prefix = null) => Emit(DebugLevels.Warning, log, prefix);

    public void Error(string log, string? prefix = null) => Emit(DebugLevels.Error, log, prefix);

    /// <summary>Whether a line of this level would be written: check it before formatting a costly text.</summary>
    public bool IsEnabled(DebugLevels level) => DebugLevel <= level && (level >= DebugLevels.Warning || IsDebugModeOn);

    /// <summary>The line as it would be written, whether or not it is emitted.</summary>
    public string Compose(string? log, string? prefix) =>
        ComponentName + (string.IsNullOrEmpty(prefix) ? string.Empty : "[" + prefix + "]") + ": " + log;

    private void Emit(DebugLevels level, string? log, string? prefix)
    {
        // Filtered lines are dropped before anything is built, so they cost nothing.
        if (!IsEnabled(level))
        {
            return;
        }

        try
        {
            var line = Compose(log, prefix);
            switch (level)
            {
                case DebugLevels.Debug:
                    Log.Write(LogSeverity.Warning, "[DEBUG] " + line);
                    break;
                case DebugLevels.Info:
                    Log.Write(LogSeverity.Info, line);
                    break;
                case DebugLevels.Warning:
                    Log.Write(LogSeverity.Warning, line);
                    break;
                default:
                    Log.Write(LogSeverity.Error, line);
                    break;
            }
        }
        catch (Exception)
        {
            // Logging must never break the code that logs.
        }
    }
}
