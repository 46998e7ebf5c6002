/*
 * Loads the simulated network's settings from the shipped file, from faulty files and from an
 * empty folder, and checks the logged errors and the settings that result. The faulty cases write
 * a file into a temporary folder and point the static Resources root there before calling Load.
 * Load reports a problem and falls back to built-in settings instead of throwing.
 */
using Platform.Content;
using Platform.Logging;
using QorvexAd;

namespace Sdk.Tests.Ads;

/// <summary>The simulated network's settings file: the shipped one plays as written; a wrong value is named and the built-in settings play.</summary>
public sealed class SimulatedNetworkSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ads-settings-").FullName;
    private readonly Platform.App.HeadlessHost _host = new();
    private readonly MemoryLogSink _log = new();

    public void Dispose()
    {
        // The resource root is static, so it is put back before the temporary folder it may point
        // to is deleted; otherwise later tests would look for content there.
        Resources.SetRoot(null);
        _log.Dispose();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void TheShippedFile_LoadsWithoutProblems_AndFillsEnoughToSeeEveryFormatWithinAFewLevels()
    {
        var settings = SimulatedNetworkSettings.Load();

        Assert.DoesNotContain(_log.Lines, l => l.Severity == LogSeverity.Error);
        Assert.Null(settings.Problem());
        Assert.Equal(new[] { 509, 606 }, settings.NoFillCodes);
        // At least 0.8 means that four loads in five or more are filled for each format.
        Assert.All(new[] { settings.BannerFillRate, settings.InterstitialFillRate, settings.RewardedFillRate }, rate => Assert.True(rate >= 0.8f));
    }

    /// <summary>
    /// A case breaks a single field, and the problem text must name that field and, where there is
    /// one, the bad number.
    /// </summary>
    [Theory]
    [InlineData("\"RewardedFillRate\": 1.5", "RewardedFillRate is a share from 0 to 1, not 1.5")]
    [InlineData("\"LoadDelaySeconds\": -1", "LoadDelaySeconds is from 0 to 600 seconds, not -1")]
    [InlineData("\"NoFillCodes\": []", "NoFillCodes needs at least one error code")]
    [InlineData("\"TestAppKey\": \"\"", "TestAppKey and ProductionAppKey must both be given")]
    public void AWrongValue_IsNamedWithTheFile_AndTheBuiltInSettingsPlay(string field, string problem)
    {
        // The file must lie at Ads/SimulatedNetwork.json below the root, the same path that the
        // error message gives.
        Directory.CreateDirectory(Path.Combine(_folder, "Ads"));
        File.WriteAllText(Path.Combine(_folder, "Ads", "SimulatedNetwork.json"), "{ \"type\": \"SimulatedNetworkSettings\", \"fields\": { " + field + " } }");
        Resources.SetRoot(_folder);

        var settings = SimulatedNetworkSettings.Load();

        Assert.True(_log.Contains(LogSeverity.Error, "Ads/SimulatedNetwork.json: " + problem + "; the simulated network plays with its built-in settings"));
        Assert.Null(settings.Problem());
        // The whole file is dropped, not just the wrong field, and the rate equals the default,
        // not the 1.5 of the first case.
        Assert.Equal(new SimulatedNetworkSettings().RewardedFillRate, settings.RewardedFillRate);
    }

    [Fact]
    public void AMissingFile_IsReportedWithItsFolder()
    {
        Resources.SetRoot(_folder);

        var settings = SimulatedNetworkSettings.Load();

        Assert.True(_log.Contains(LogSeverity.Error, "Ads/SimulatedNetwork.json is missing from " + _folder));
        Assert.True(settings.Enabled);
    }
}
