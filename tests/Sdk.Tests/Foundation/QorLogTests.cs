/*
 * Checks how QorLog formats, filters and forwards its lines by reading them back from a
 * MemoryLogSink. Debug mode is a static switch, so the constructor turns it on before each test
 * case and Dispose turns it off again. xUnit builds a new instance for each case, which also gives
 * each one an empty sink. Tests that need the switch off set it themselves after construction.
 */
using Platform.Logging;
using QorvexUtils;

namespace Sdk.Tests.Foundation;

public sealed class QorLogTests : IDisposable
{
    private readonly MemoryLogSink _sink = new();

    public QorLogTests() => QorLog.IsDebugModeOn = true;

    public void Dispose()
    {
        QorLog.IsDebugModeOn = false;
        _sink.Dispose();
    }

    /// <summary>
    /// A null or empty part loses its brackets, but the colon stays, and so does the space after
    /// the component. That gives "[QorGmConfig] : started" without a prefix and ": x" with neither
    /// part.
    /// </summary>
    [Theory]
    [InlineData("QorGmConfig", "Initialize", "started", "[QorGmConfig] [Initialize]: started")]
    [InlineData("QorGmConfig", null, "started", "[QorGmConfig] : started")]
    [InlineData("QorGmConfig", "", "started", "[QorGmConfig] : started")]
    [InlineData(null, "Initialize", "x", "[Initialize]: x")]
    [InlineData("", null, "x", ": x")]
    public void LinesAreComponentPrefixAndText(string? component, string? prefix, string text, string expected)
    {
        var log = new QorLog(component!, DebugLevels.None);
        log.Info(text, prefix);
        Assert.Equal(expected, Assert.Single(_sink.Lines).Message);
    }

    [Theory]
    [InlineData(DebugLevels.None, "Debug Info Warning Error")]
    [InlineData(DebugLevels.Debug, "Debug Info Warning Error")]
    [InlineData(DebugLevels.Info, "Info Warning Error")]
    [InlineData(DebugLevels.Warning, "Warning Error")]
    [InlineData(DebugLevels.Exception, "Error")]
    [InlineData(DebugLevels.Error, "Error")]
    [InlineData(DebugLevels.Special, "")]
    public void ALoggerEmitsFromItsThresholdUp(DebugLevels threshold, string emitted)
    {
        var log = new QorLog("C", threshold);
        log.Debug("Debug");
        log.Info("Info");
        log.Warning("Warning");
        log.Error("Error");

        // Keeps what follows the first ": " (the +2 skips both characters), so "[DEBUG] [C] :
        // Debug" is reduced to "Debug".
        var texts = _sink.Lines.Select(l => l.Message[(l.Message.IndexOf(": ", StringComparison.Ordinal) + 2)..]);
        Assert.Equal(emitted, string.Join(" ", texts));
    }

    [Fact]
    public void SeveritiesFollowTheLevelAndDebugLinesAreMarked()
    {
        var log = new QorLog("C", DebugLevels.Debug);
        log.Debug("d");
        log.Info("i");
        log.Warning("w");
        log.Error("e");

        // A debug line reaches the platform log with Warning severity, so the [DEBUG] mark is what
        // tells it from a real warning.
        Assert.Equal(
            new[] { (LogSeverity.Warning, "[DEBUG] [C] : d"), (LogSeverity.Info, "[C] : i"), (LogSeverity.Warning, "[C] : w"), (LogSeverity.Error, "[C] : e") },
            _sink.Lines.Select(l => (l.Severity, l.Message)));
    }

    [Fact]
    public void WithoutDebugMode_OnlyWarningsAndErrorsReachThePlatformLog()
    {
        QorLog.IsDebugModeOn = false;
        // Threshold None lets all four levels through, so the lines missing below were dropped by
        // the switch alone.
        var log = new QorLog("C", DebugLevels.None);
        log.Debug("d");
        log.Info("i");
        log.Warning("w");
        log.Error("e");

        Assert.Equal(new[] { (LogSeverity.Warning, "[C] : w"), (LogSeverity.Error, "[C] : e") }, _sink.Lines.Select(l => (l.Severity, l.Message)));
    }

    [Fact]
    public void DebugModeIsThePlatformLogsSwitch()
    {
        QorLog.IsDebugModeOn = false;
        Assert.False(Log.DebugMode);
        Log.DebugMode = true;
        Assert.True(QorLog.IsDebugModeOn);
    }

    [Theory]
    [InlineData(false, DebugLevels.None)]
    [InlineData(true, DebugLevels.Warning)]
    public void AFilteredLineAllocatesNothing(bool debugMode, DebugLevels threshold)
    {
        QorLog.IsDebugModeOn = debugMode;
        var log = new QorLog("C", threshold);
        // The first call runs before the counter is read, so its one-time costs are not measured.
        log.Debug("warm up", "Op");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            log.Debug("filtered", "Op");
            log.Info("filtered", "Op");
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Empty(_sink.Lines);
        Assert.False(log.IsEnabled(DebugLevels.Info));
    }
}
