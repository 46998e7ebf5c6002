/*
 * Checks how the client picks a quality level from 1 to 10 and what follows from it. The level can
 * come from PlayerPrefs, from the server, from a quick sample after initialization or from a
 * search at run time, and the tests tell these apart by Source and IsTuningCompleted. Frame rates
 * are simulated by stepping the host with a fixed frame length, such as 1f / 36 for 36 fps. Stored
 * values must be written after the run starts and before StartController.
 */
using Platform;
using Platform.App;
using Platform.Logging;
using Platform.Storage;
using QorvexGM;

namespace Sdk.Tests.Gm.Backend;

/// <summary>Live quality tuning: where the level comes from, the measurements, and what a level drives.</summary>
public sealed class LiveTuneTests
{
    /// <summary>
    /// Looked up at each use instead of being kept in a field, so a test reads the instance that
    /// QorGm holds at that moment.
    /// </summary>
    private static QorGmLiveTune Tune => QorGm.LiveTune;

    /// <summary>
    /// Each row is frame rate, target and level. The rows fit 1 + 9 × fps / target: 30 of 60 gives
    /// 5.5, rounded to 6; 15 of 60 gives 3.25, so 3; 10 of 30 gives 4. 120 of 60 would give 19 and
    /// is held at 10.
    /// </summary>
    public static TheoryData<float, int, int> Calculations => new()
    {
        { 60, 60, 10 },
        { 30, 60, 6 },
        { 15, 60, 3 },
        { 36, 60, 6 },
        { 0, 60, 1 },
        { 120, 60, 10 },
        { 10, 30, 4 },
    };

    [Theory]
    [MemberData(nameof(Calculations))]
    public void TheLevelOfAFrameRate_IsRoundedHalvesToEven_WithinOneToTen(float fps, int target, int level) =>
        Assert.Equal(level, QorGmLiveTune.CalculateQualitySetting(fps, target));

    [Fact]
    public void OutliersBeyondOneDeviation_AreDropped_InTheirOrder()
    {
        var values = new[] { 10.0, 11, 9, 10, 50 };
        // The mean is 18 and the deviation about 16. The value 50 lies 32 away and is dropped,
        // while the others lie at most 9 away and stay.
        Assert.Equal(new[] { 10.0, 11, 9, 10 }, QorGmFpsSampler.SkipOutliers(values, 1, v => v));
        // The squared distances from the mean of 5 add up to 32. Dividing by all 8 values gives 4
        // and a deviation of 2; dividing by 7 would give about 2.14, so this fixes the population
        // formula.
        Assert.Equal(2, QorGmFpsSampler.StandardDeviation(new[] { 2.0, 4, 4, 4, 5, 5, 7, 9 }, v => v), 9);
    }

    [Fact]
    public async Task AStoredLevel_IsAppliedAtStart_WithoutMeasuring_AndDrivesTheRenderResolution()
    {
        await using var run = await ClientRun.StartAsync();
        PlayerPrefs.SetInt(QorGmLiveTune.QualitySettingKey, 7);
        var applied = new List<int>();
        run.StartController();
        // Subscribing after StartController is early enough, because the stored level is applied
        // during a later step.
        Tune.QualitySettingsApplied += applied.Add;

        Assert.True(run.PaceUntil(() => applied.Count > 0));

        Assert.Equal(new[] { 7 }, applied);
        Assert.True(Tune.IsTuningCompleted);
        Assert.Equal(LiveTuneSource.None, Tune.Source);
        // The expected size is scaled from the initial resolution, not the current one, which the
        // level has already changed.
        Assert.Equal(QorGmControllerBase.ScaledResolution(7, Tune.InitialWidth, Tune.InitialHeight), (Screen.renderWidth, Screen.renderHeight));
        Assert.Equal(60, Application.targetFrameRate);
        Assert.False(Screen.vSync);
    }

    [Fact]
    public async Task TheServersLevel_IsApplied_ButDoesNotCompleteTheTuning()
    {
        await using var run = await ClientRun.StartAsync();
        run.EditSettings(root => root["qualitySetting"] = 4);
        run.StartController();

        Assert.True(run.PaceUntil(() => Tune.CurrentQualitySetting == 4));

        Assert.Equal(LiveTuneSource.Remote, Tune.Source);
        Assert.False(Tune.IsTuningCompleted);
        Assert.True(run.Log.Contains(LogSeverity.Warning, "Received QualitySetting from Server. QualitySetting: 4"));
    }

    /// <summary>
    /// Against a target of 60 the threshold is 45 fps. 48 fps is above it and keeps level 10; 36
    /// fps is below it and gives 1 + 9 × 0.6 = 6.4, so level 6.
    /// </summary>
    public static TheoryData<float, int> QuickTunes => new() { { 48, 10 }, { 36, 6 } };

    [Theory]
    [MemberData(nameof(QuickTunes))]
    public async Task QuickTune_LowersTheLevel_OnlyAtOrBelowThreeQuartersOfTheTarget(float fps, int level)
    {
        await using var run = await ClientRun.StartAsync();
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));

        run.Host.StepSeconds(3, 1f / fps);

        // Without this check the 48 fps row would also pass if no sample had ever been taken.
        Assert.True(run.Log.Contains(LogSeverity.Warning, "QuickTune is started. Taking sample"));
        Assert.Equal(level, Tune.CurrentQualitySetting);
        Assert.False(Tune.IsTuningCompleted);
    }

    [Fact]
    public async Task ASnapshotAt19Fps_DropsTheTargetTo30()
    {
        await using var run = await ClientRun.StartAsync();
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));
        // Three seconds at full rate let the quick sample finish without lowering anything, so
        // only the snapshot's 19 fps can move the target.
        run.Host.StepSeconds(3, 1f / 60);

        Tune.TakeSnapshot(1);
        run.Host.StepSeconds(1.5f, 1f / 19);
        Tune.ApplyResult();

        Assert.Equal(30, Tune.TargetFps);
    }

    [Fact]
    public async Task ALevelRevisited_EndsTheSearchAtTheBestMeasured_StoresIt_AndReportsIt()
    {
        await using var run = await ClientRun.StartAsync();
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));
        run.Host.StepSeconds(3, 1f / 60);
        (int Level, int Fps, LiveTuneSource Source)? completed = null;
        Tune.TuningCompleted += (level, fps, source) => completed = (level, fps, source);

        // Level 10 was already measured at about 60 fps. Leaving it for 8 and coming back makes it
        // a revisited level, which ends the search.
        Tune.SetQualitySetting(8);
        Tune.SetQualitySetting(10);

        Assert.Equal((10, LiveTuneSource.Runtime), (completed!.Value.Level, completed.Value.Source));
        Assert.InRange(completed.Value.Fps, 58, 61);
        Assert.True(Tune.IsTuningCompleted);
        Assert.Equal(10, PlayerPrefs.GetInt(QorGmLiveTune.QualitySettingKey));
        // The report is sent in the background, so the store is polled while frames run. PaceUntil
        // takes a synchronous condition, hence the blocking Result.
        Assert.True(run.PaceUntil(() => run.Server!.Store.ReadPerformanceAsync(1, default).Result.Count == 1));
        var sample = (await run.Server!.Store.ReadPerformanceAsync(1, default))[0].Sample;
        Assert.Equal((10, -1), (sample.QualitySetting, sample.InitialFps));
        Assert.InRange(sample.FinalFps, 58, 61);
    }

    public static TheoryData<int, int> Clamps => new() { { 0, 1 }, { -4, 1 }, { 15, 10 }, { 5, 5 } };

    [Theory]
    [MemberData(nameof(Clamps))]
    public async Task RequestedLevels_AreClamped(int requested, int applied)
    {
        await using var run = await ClientRun.StartAsync(withServer: false);
        run.StartController();
        run.Host.Step();

        Tune.SetQualitySetting(requested);

        Assert.Equal(applied, Tune.CurrentQualitySetting);
        Assert.Equal(10, Tune.PreviousQualitySetting);
        // Asking for the level already in force must not shift the history: after 5, a second 5
        // leaves the previous level at 10 and not 5.
        Tune.SetQualitySetting(applied);
        Assert.Equal(10, Tune.PreviousQualitySetting);
    }

    [Fact]
    public async Task TheDevicesSwitchOff_KeepsEveryLevelAway()
    {
        await using var run = await ClientRun.StartAsync();
        PlayerPrefs.SetInt(QorGmLiveTune.LiveTuneEnabledKey, 0);
        var applied = new List<int>();
        run.StartController();
        Tune.QualitySettingsApplied += applied.Add;
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));

        // 20 fps is a third of the target, low enough for the quick sample to cut the level if the
        // switch did not prevent it.
        run.Host.StepSeconds(3, 1f / 20);

        Assert.Empty(applied);
        Assert.False(Tune.IsLiveTuneEnabled);
    }
}
