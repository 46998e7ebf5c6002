namespace Platform.Logging;

/// <summary>Receives every line written to the platform log.</summary>
public interface ILogSink
{
    void Write(LogSeverity severity, string message);
}
