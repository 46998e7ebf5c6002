/*
 * Builds the ad services and the analytics hub over a temporary data folder, and turns the service
 * files written there into short text lines that tests can compare. The order in the constructor
 * matters: folder first, then the ad rig, then the caller's preparation, then the hub.
 */
using System.Text.Json;
using Platform;
using Platform.App;
using Platform.Storage;
using QorvexAnalytics;
using Sdk.Tests.Ads;

namespace Sdk.Tests.Analytics;

/// <summary>The ad services of <see cref="AdRig"/> with the analytics hub beside them, its service files in a fresh data folder.</summary>
internal sealed class AnalyticsRig : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("analytics-").FullName;

    public AnalyticsRig(Action? beforeHub = null)
    {
        DataFolder.Override(_folder);
        Ads = new AdRig(returningPlayer: true);
        // Runs after the ad rig is built and before the hub exists, so stored values set here are
        // in place when the hub is created.
        beforeHub?.Invoke();
        Hub = new GameObject("Analytics").AddComponent<QorAnalyticsController>();
    }

    public AdRig Ads { get; }

    public QorAnalyticsController Hub { get; }

    /// <summary>The lines written so far to one service's file, as (call, event, parameters as text).</summary>
    public List<string> Lines(string service)
    {
        // Events may still be buffered, so they are flushed before the file is read.
        Hub.FlushServiceLogs();
        var path = Path.Combine(_folder, ServiceEventLog.FolderName, service + ".jsonl");
        var lines = new List<string>();
        // No file means that the service has written nothing, which counts as an empty list and
        // not as an error.
        if (!File.Exists(path))
        {
            return lines;
        }

        foreach (var line in File.ReadAllLines(path))
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            Assert.True(DateTime.TryParse(root.GetProperty("time").GetString(), out _));
            // A line becomes, for example, "customEvent:Shop item=hat price=30"; a call without an
            // event name has no colon part. GetString throws on a JSON number, so parameter values
            // must be written as text.
            var text = root.GetProperty("call").GetString() + (root.TryGetProperty("event", out var name) ? ":" + name.GetString() : string.Empty);
            if (root.TryGetProperty("parameters", out var parameters))
            {
                foreach (var parameter in parameters.EnumerateObject())
                {
                    text += " " + parameter.Name + "=" + parameter.Value.GetString();
                }
            }

            lines.Add(text);
        }

        return lines;
    }

    public void Dispose()
    {
        // Saved while the data folder is still overridden and present; the override is lifted and
        // the folder deleted last.
        PlayerPrefs.Save();
        Ads.Dispose();
        DataFolder.Override(null);
        Directory.Delete(_folder, recursive: true);
    }
}
