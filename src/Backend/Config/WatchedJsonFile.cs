using System.Text.Json;

namespace QorvexBackend;

/// <summary>
/// A JSON file read again whenever its time stamp or length changes (one stat per use, so an edit is seen
/// by the next request). A broken edit is reported once and the last good contents stay in use.
/// </summary>
public sealed class WatchedJsonFile<T> where T : class
{
    private readonly string _path;
    private readonly Func<JsonElement, string, T> _parse;
    private readonly BackendLog _log;
    private readonly object _lock = new();
    private (DateTime Written, long Length) _seen = (DateTime.MinValue, -1);
    private T? _good;
    private string? _problem;

    /// <param name="parse">Turns the document into a value, or throws <see cref="FormatException"/> naming what is wrong.</param>
    public WatchedJsonFile(string path, Func<JsonElement, string, T> parse, BackendLog log)
    {
        _path = path;
        _parse = parse;
        _log = log;
    }

    public string Path => _path;

    /// <summary>The current contents, or null with the reason when the file has never been readable.</summary>
    public T? Read(out string? problem)
    {
        var info = new FileInfo(_path);
        var stamp = info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1L);
        lock (_lock)
        {
            if (stamp != _seen)
            {
                _seen = stamp;
                Load(info.Exists);
            }

            problem = _good is null ? _problem : null;
            return _good;
        }
    }

    /// <summary>What is wrong with the file now, even while its last good contents stay in use; null when it reads well.</summary>
    public string? Problem
    {
        get
        {
            Read(out _);
            lock (_lock)
            {
                return _problem;
            }
        }
    }

    /// <summary>The reader's message without its own positions, which count from 0 and would contradict ours.</summary>
    private static string WithoutPosition(string message)
    {
        var cut = message.Length;
        foreach (var marker in (string[])[" Path:", " LineNumber:", " | LineNumber:"])
        {
            var at = message.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0 && at < cut)
            {
                cut = at;
            }
        }

        return message[..cut].TrimEnd(' ', '|', '.') + ".";
    }

    private void Load(bool exists)
    {
        if (!exists)
        {
            _problem = $"{_path} does not exist";
            _log.Error("Settings", _good is null ? _problem : _problem + "; keeping its last good contents");
            return;
        }

        try
        {
            var bytes = File.ReadAllBytes(_path);
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            _good = _parse(document.RootElement, _path);
            _problem = null;
            _log.Info("Settings", $"read {_path}");
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            _problem = e is JsonException json
                ? $"{_path}: not valid JSON at line {json.LineNumber + 1}, position {json.BytePositionInLine + 1}: {WithoutPosition(json.Message)}"
                : e is FormatException ? e.Message : $"{_path} cannot be read: {e.Message}";
            _log.Error("Settings", _good is null ? _problem : _problem + "; keeping its last good contents");
        }
    }
}
