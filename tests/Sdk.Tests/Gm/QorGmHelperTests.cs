/*
 * Checks how a raw answer from the server is judged: GetServerResult returns whether it is
 * accepted, hands out the parsed object and logs the reason for a refusal. The log sink is created
 * for each test, so a case sees only its own lines.
 */
using Platform.Logging;
using QorvexGM;

namespace Sdk.Tests.Gm;

public sealed class QorGmHelperTests : IDisposable
{
    private readonly MemoryLogSink _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// A code counts as zero when written as 0, "0" or 0.0. The values "x" and 0.5 are refused
    /// although the logged code reads 0, which is why the message quotes the raw value too. An
    /// object without a code gives -1 but is still handed out, whereas a body that isn't an object
    /// gives no result.
    /// </summary>
    [Theory]
    [InlineData(@"{""ServerReturnCode"":0,""playerId"":7}", true, true, null)]
    [InlineData(@"{""ServerReturnCode"":""0""}", true, true, null)]
    [InlineData(@"{""ServerReturnCode"":3}", false, true, @"Server Error! ServerReturnCode: 3 result[""ServerReturnCode""] = 3")]
    [InlineData(@"{""ServerReturnCode"":""x""}", false, true, @"Server Error! ServerReturnCode: 0 result[""ServerReturnCode""] = x")]
    [InlineData(@"{""ServerReturnCode"":0.0}", true, true, null)]
    [InlineData(@"{""ServerReturnCode"":0.5}", false, true, @"Server Error! ServerReturnCode: 0 result[""ServerReturnCode""] = 0.5")]
    [InlineData(@"{""playerId"":7}", false, true, "Server Error! ServerReturnCode: -1")]
    [InlineData("[0]", false, false, "Server Error! ServerReturnCode: -1")]
    [InlineData("<html>", false, false, "Server Error! ServerReturnCode: -1")]
    [InlineData(@"{""ServerReturnCode"":0,""playerId"":", false, false, @"Response CAN NOT be parsed: {""ServerReturnCode"":0,""playerId"":")]
    [InlineData("", false, false, "Response CAN NOT be parsed: ")]
    public void AnAnswer_IsAcceptedOnlyWithReturnCodeZero(string body, bool accepted, bool hasResult, string? error)
    {
        Assert.Equal(accepted, QorGmHelper.GetServerResult(body, out var result));
        Assert.Equal(hasResult, result is not null);
        if (error is null)
        {
            Assert.DoesNotContain(_log.Lines, l => l.Severity == LogSeverity.Error);
        }
        else
        {
            Assert.True(_log.Contains(LogSeverity.Error, error), string.Join("\n", _log.Lines.Select(l => l.Message)));
        }
    }
}
