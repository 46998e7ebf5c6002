using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Platform.App;

namespace QorvexAnalytics;

/// <summary>
/// A local stand-in for one outside service: each call becomes one JSON line in
/// <c>&lt;data folder&gt;/services/&lt;service&gt;.jsonl</c> (time, call, event name, parameters). Lines go through a
/// bounded queue to one writer thread, so a caller never waits on the disk; a full queue drops the line and
/// says so once on standard error. At <see cref="MaxFileBytes"/> the file becomes "&lt;service&gt;.1.jsonl".
/// </summary>
public sealed class ServiceEventLog : IDisposable
{
    public const string FolderName = "services";

    public const long MaxFileBytes = 1024 * 1024;

    public const int QueueCapacity = 1024;

    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly BlockingCollection<object> _queue = new(QueueCapacity);
    private readonly Thread _thread;
    private readonly long _maxFileBytes;
    private bool _reportedDrop;
    private bool _disposed;
    private bool _failed;

    public ServiceEventLog(string folder, string service, long maxFileBytes = MaxFileBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(service);
        if (service.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new ArgumentException($"the service name \"{service}\" cannot name a file", nameof(service));
        }

        Service = service;
        FilePath = Path.Combine(Path.GetFullPath(folder), service + ".jsonl");
        _maxFileBytes = maxFileBytes;
        _thread = new Thread(Run) { IsBackground = true, Name = "service-log-" + service };
        _thread.Start();
    }

    public string Service { get; }

    public string FilePath { get; }

    public string RotatedPath => Path.ChangeExtension(FilePath, null) + ".1.jsonl";

    /// <summary>The log of a service in the game's data folder, or null when there is no data folder to write to.</summary>
    public static ServiceEventLog? InDataFolder(string service)
    {
        try
        {
            return new ServiceEventLog(Path.Combine(DataFolder.Path, FolderName), service);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"The {service} service log is off: {e.Message}");
            return null;
        }
    }

    /// <summary>Queues one line for <paramref name="call"/>; parameters are written as their text, nulls as null.</summary>
    public void Append(string call, string? eventName = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var line = Format(DateTime.UtcNow, call, eventName, parameters);
        if (_disposed)
        {
            return;
        }

        if (!_queue.TryAdd(line) && !_reportedDrop)
        {
            _reportedDrop = true;
            Console.Error.WriteLine($"The {Service} service log could not keep up; lines were dropped from {FilePath}.");
        }
    }

    /// <summary>Waits until every queued line is on the disk (pause, quit, tests).</summary>
    public void Flush()
    {
        using var done = new ManualResetEventSlim();
        if (!_disposed)
        {
            _queue.Add(done);
            done.Wait();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _queue.CompleteAdding();
        _thread.Join();
        _queue.Dispose();
    }

    private static string Format(DateTime time, string call, string? eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("call", call);
            if (eventName is not null)
            {
                json.WriteString("event", eventName);
            }

            if (parameters is not null)
            {
                json.WriteStartObject("parameters");
                foreach (var (key, value) in parameters)
                {
                    if (value is null)
                    {
                        json.WriteNull(key);
                    }
                    else
                    {
                        json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                    }
                }

                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        return _utf8.GetString(buffer.WrittenSpan);
    }

    private void Run()
    {
        foreach (var item in _queue.GetConsumingEnumerable())
        {
            if (item is ManualResetEventSlim done)
            {
                done.Set();
            }
            else if (!_failed)
            {
                Write((string)item);
            }
        }
    }

    private void Write(string line)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var bytes = _utf8.GetBytes(line + "\n");
            if (File.Exists(FilePath) && new FileInfo(FilePath).Length + bytes.Length > _maxFileBytes)
            {
                File.Move(FilePath, RotatedPath, overwrite: true);
            }

            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            Console.Error.WriteLine($"The {Service} service log stopped: {FilePath} cannot be written ({e.Message}).");
        }
    }
}
