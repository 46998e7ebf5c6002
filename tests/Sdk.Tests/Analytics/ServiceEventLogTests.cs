/*
 * Writes numbered events through ServiceEventLog into a temporary folder and reads them back from
 * the rotated and the current file. The surviving lines must form an unbroken run that ends at the
 * last event. A second test checks that service names unusable as file names are refused at
 * construction.
 */
using QorvexAnalytics;

namespace Sdk.Tests.Analytics;

/// <summary>The local service file: one JSON object a call, in order, rotated at its size cap.</summary>
public sealed class ServiceEventLogTests
{
    [Fact]
    public void Calls_AreWrittenInOrder_AndTheFileRotatesAtItsCap()
    {
        var folder = Directory.CreateTempSubdirectory("service-log-").FullName;
        try
        {
            // Declared inside the try block, so the log is disposed before the finally block
            // deletes its folder.
            using var log = new ServiceEventLog(folder, "sample", maxFileBytes: 4096);
            for (var i = 0; i < 100; i++)
            {
                log.Append("customEvent", "Event" + i, new Dictionary<string, object> { ["n"] = i });
            }

            log.Flush();
            Assert.True(File.Exists(log.RotatedPath));
            Assert.True(new FileInfo(log.FilePath).Length <= 4096);
            // The rotated file holds the older lines, so it goes first to keep the order of the
            // calls.
            var lines = File.ReadAllLines(log.RotatedPath).Concat(File.ReadAllLines(log.FilePath)).ToArray();
            Assert.EndsWith("\"call\":\"customEvent\",\"event\":\"Event99\",\"parameters\":{\"n\":\"99\"}}", lines[^1], StringComparison.Ordinal);
            // The 6 skips the quote and the word Event, so "Event42" yields 42. The ordinal search
            // is case-sensitive and therefore passes over the "event" property name.
            var numbers = lines.Select(l => int.Parse(l[(l.IndexOf("\"Event", StringComparison.Ordinal) + 6)..l.IndexOf("\",\"parameters", StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            // Older lines may be gone after several rotations, but none in between: if 60 lines
            // were left, they would have to be 40 to 99.
            Assert.Equal(Enumerable.Range(100 - numbers.Length, numbers.Length), numbers);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("a/b")]
    public void AServiceNameThatCannotNameAFile_IsRefused(string service) =>
        Assert.ThrowsAny<ArgumentException>(() => new ServiceEventLog(Path.GetTempPath(), service));
}
