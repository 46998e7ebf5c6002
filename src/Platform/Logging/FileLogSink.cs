using System.Globalization;
using System.Text;
using Platform.App;

namespace Platform.Logging;

/// <summary>
/// Appends every line, stamped with UTC time and severity, to <see cref="FileName"/> in a folder, and
/// keeps the folder bounded: when the current file would pass its size cap it becomes "game.1.log",
/// the older ones move up a number and the oldest beyond <see cref="OlderFiles"/> is deleted.
/// A file that cannot be written is reported once on standard error; from then on the sink writes nothing
/// and never throws (the console still has every warning and error).
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The folder of the data folder that holds the log files.</summary>
    public const string FolderName = "logs";

    public const string FileName = "game.log";

    /// <summary>The size cap of each file, current or older.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>How many rotated files are kept beside the current one.</summary>
    public const int OlderFiles = 3;

    /// <summary>The smallest cap a sink takes: a longest line, at three UTF-8 bytes a character, always fits.</summary>
    public const long MinFileBytes = 64 * 1024;

    /// <summary>Longer messages are cut, so one line never outgrows a file.</summary>
    public const int MaxLineChars = 16 * 1024;

    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly long _maxFileBytes;
    private readonly int _olderFiles;
    private StreamWriter? _writer;
    private long _length;
    private bool _failed;

    public FileLogSink(string folder, long maxFileBytes = MaxFileBytes, int olderFiles = OlderFiles)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, MinFileBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(olderFiles);
        Folder = Path.GetFullPath(folder);
        _maxFileBytes = maxFileBytes;
        _olderFiles = olderFiles;
        lock (_gate)
        {
            try
            {
                Open();
            }
            catch (Exception e) when (IsFileFailure(e))
            {
                Fail(e);
            }
        }
    }

    public string Folder { get; }

    /// <summary>The file being written to.</summary>
    public string CurrentPath => Path.Combine(Folder, FileName);

    /// <summary>True once a write failed; the sink then stays silent.</summary>
    public bool Failed
    {
        get
        {
            lock (_gate)
            {
                return _failed;
            }
        }
    }

    /// <summary>The path of the n-th older file (1 is the most recent).</summary>
    public static string OlderPath(string folder, int n) =>
        Path.Combine(folder, Path.GetFileNameWithoutExtension(FileName) + "." + n.ToString(CultureInfo.InvariantCulture) + Path.GetExtension(FileName));

    /// <summary>
    /// Adds a sink writing to the logs folder of the data folder. Returns null when that folder cannot be
    /// found or made, after saying so once on standard error.
    /// </summary>
    public static FileLogSink? InstallInDataFolder()
    {
        string folder;
        try
        {
            folder = Path.Combine(DataFolder.Path, FolderName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.ReportOwnFailure($"no log file: the data folder cannot be used: {e.Message}; warnings and errors go to standard error only");
            return null;
        }

        var sink = new FileLogSink(folder);
        Log.AddSink(sink);
        return sink;
    }

    public void Write(LogSeverity severity, string message)
    {
        lock (_gate)
        {
            if (_failed || _writer is null)
            {
                return;
            }

            if (message.Length > MaxLineChars)
            {
                message = string.Concat(message.AsSpan(0, MaxLineChars), " … (cut, ", message.Length.ToString(CultureInfo.InvariantCulture), " characters)");
            }

            var line = string.Concat(
                DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture),
                " ",
                SeverityName(severity),
                " ",
                message,
                Environment.NewLine);
            var bytes = _utf8.GetByteCount(line);
            try
            {
                if (_length > 0 && _length + bytes > _maxFileBytes)
                {
                    Rotate();
                }

                _writer!.Write(line);
                _length += bytes;
            }
            catch (Exception e) when (IsFileFailure(e))
            {
                Fail(e);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                Close();
            }
            catch (Exception e) when (IsFileFailure(e))
            {
                Fail(e);
            }
        }
    }

    private static string SeverityName(LogSeverity severity) => severity switch
    {
        LogSeverity.Info => "INFO",
        LogSeverity.Warning => "WARNING",
        _ => "ERROR",
    };

    private void Open()
    {
        Directory.CreateDirectory(Folder);
        var stream = new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.Read);
        _length = stream.Length;
        _writer = new StreamWriter(stream, _utf8) { AutoFlush = true };
    }

    private void Close()
    {
        _writer?.Dispose();
        _writer = null;
    }

    private void Rotate()
    {
        Close();
        if (_olderFiles == 0)
        {
            File.Delete(CurrentPath);
        }
        else
        {
            File.Delete(OlderPath(Folder, _olderFiles));
            for (var n = _olderFiles - 1; n >= 1; n--)
            {
                var older = OlderPath(Folder, n);
                if (File.Exists(older))
                {
                    File.Move(older, OlderPath(Folder, n + 1));
                }
            }

            File.Move(CurrentPath, OlderPath(Folder, 1));
        }

        Open();
    }

    private static bool IsFileFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException;

    /// <summary>The first failure is told once and silences the sink.</summary>
    private void Fail(Exception e)
    {
        _failed = true;
        try
        {
            Close();
        }
        catch (Exception)
        {
            // The file is already broken; the report below is what matters.
        }

        Log.ReportOwnFailure($"cannot write the log file {CurrentPath}: {e.Message}; warnings and errors go to standard error only");
    }
}
