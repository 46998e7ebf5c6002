/*
 * Runs the soak once with a fixed seed, 10 sessions on each of 4 devices, and requires that
 * production and storage agree exactly.
 */
using Xunit.Abstractions;

namespace Sdk.Tests.Gm.Soak;

/// <summary>Reports under every injected fault and random kills: nothing lost, nothing stored twice.</summary>
public sealed class ReportSoakTests
{
    private readonly ITestOutputHelper _output;

    public ReportSoakTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public async Task ManyKilledSessionsUnderEveryFault_LoseNothing_AndStoreNothingTwice()
    {
        var result = await new ReportSoak(new SoakOptions(Devices: 4, Sessions: 40, MinFrames: 20, MaxFrames: 240, Seed: 7, DelayMs: 120)).RunAsync();
        _output.WriteLine(result.Describe());

        Assert.True(result.Drained, "every device delivered everything once the faults were cleared\n" + result.Describe());
        // A fault kind that never fired would let the test pass without exercising it; the two
        // minimums below likewise rule out a run that produced almost nothing.
        Assert.All(result.Faults.Values, count => Assert.True(count > 0, result.Describe()));
        Assert.True(result.SessionRecordsProduced > 20, result.Describe());
        Assert.True(result.ProgressProduced > 20, result.Describe());
        Assert.Equal(0, result.Lost);
        Assert.Equal(0, result.Duplicated);
        Assert.Equal(result.SessionRecordsProduced, result.SessionRecordsStored);
        // Play seconds are not part of Lost or Duplicated, so they need their own check.
        Assert.Equal(result.PlaySecondsQueued, result.PlaySecondsStored);
        Assert.Equal(result.ProgressProduced, result.ProgressStored);
    }
}
