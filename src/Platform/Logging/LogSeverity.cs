namespace Platform.Logging;

/// <summary>How serious a platform log line is.</summary>
public enum LogSeverity
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
