using System.Text;

namespace QorvexBackend;

/// <summary>Severity of a server log line.</summary>
public enum BackendLogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The server's one log: "[Backend] [Operation]: text" lines, with outside text made harmless.</summary>
public sealed class BackendLog
{
    private readonly Action<BackendLogLevel, string>? _sink;

    public BackendLog(Action<BackendLogLevel, string>? sink)
    {
        _sink = sink;
    }

    public void Info(string operation, string text) => Write(BackendLogLevel.Info, operation, text);

    public void Warning(string operation, string text) => Write(BackendLogLevel.Warning, operation, text);

    public void Error(string operation, string text) => Write(BackendLogLevel.Error, operation, text);

    /// <summary>Text that came from a request or a file: control characters become escapes so a line cannot be split or forged.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        var clean = true;
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                clean = false;
                break;
            }
        }

        if (clean)
        {
            return text.Length > 200 ? text[..200] + "…" : text;
        }

        var builder = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (builder.Length >= 200)
            {
                builder.Append('…');
                break;
            }

            if (char.IsControl(c))
            {
                builder.Append("\\u").Append(((int)c).ToString("x4"));
            }
            else
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    private void Write(BackendLogLevel level, string operation, string text)
    {
        var line = $"[Backend] [{operation}]: {text}";
        if (_sink is not null)
        {
            _sink(level, line);
        }
        else if (level != BackendLogLevel.Info)
        {
            Console.Error.WriteLine(line);
        }
    }
}
