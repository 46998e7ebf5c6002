/*
 * Checks which log lines reach a sink for each debug mode, that a filtered line allocates nothing,
 * and that a throwing sink is dropped after one report. Debug mode and Console.Error belong to the
 * whole process, so the constructor redirects the error stream and Dispose puts back both for the
 * next test. Lines are read from the memory sink, and the report about a broken sink from the
 * captured error stream.
 */
using Platform.Logging;

namespace Platform.Tests.Logging;

public sealed class LogTests : IDisposable
{
    private readonly MemoryLogSink _sink = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the real writer before
    /// SetError replaces it.
    /// </summary>
    private readonly TextWriter _error = Console.Error;
    private readonly StringWriter _captured = new();

    public LogTests() => Console.SetError(_captured);

    public void Dispose()
    {
        Console.SetError(_error);
        Log.DebugMode = false;
        _sink.Dispose();
    }

    [Theory]
    [InlineData(false, "Warning Error")]
    [InlineData(true, "Info Warning Error")]
    public void InformationIsWrittenOnlyInDebugMode(bool debugMode, string written)
    {
        Log.DebugMode = debugMode;
        Log.Info("i");
        Log.Warning("w");
        Log.Error("e");

        Assert.Equal(written, string.Join(" ", _sink.Lines.Select(l => l.Severity.ToString())));
        Assert.Equal(debugMode, Log.IsEnabled(LogSeverity.Info));
    }

    [Fact]
    public void AFilteredLineAllocatesNothing()
    {
        // Gets one-time set-up work out of the way, so that the loop measures only the cost of a
        // filtered call.
        Log.Info("warm up");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Log.Info("filtered");
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void ASinkThatThrows_IsToldOnceAndDropped_AndTheOthersGoOn()
    {
        var broken = new BrokenSink();
        Log.AddSink(broken);
        try
        {
            Log.Error("first");
            Log.Error("second");
        }
        finally
        {
            Log.RemoveSink(broken);
        }

        Assert.Equal(1, broken.Calls);
        Assert.Equal(2, _sink.Count(LogSeverity.Error));
        var told = _captured.ToString();
        Assert.Contains("the BrokenSink failed and no longer receives lines: IOException: No space left on device", told, StringComparison.Ordinal);
        // First and last position agree only if the name occurs once, so the second error brought
        // no second report.
        Assert.Equal(told.IndexOf("BrokenSink", StringComparison.Ordinal), told.LastIndexOf("BrokenSink", StringComparison.Ordinal));
    }

    private sealed class BrokenSink : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(LogSeverity severity, string message)
        {
            Calls++;
            throw new IOException("No space left on device");
        }
    }
}
