/*
 * Checks the controller and the static services around it with no backend to talk to. TestSave
 * supplies the host, log and preferences; tests add a QorGmController to a GameObject and then
 * drive it through the host's Step, Pause, Focus and Quit. Much of the behaviour depends on
 * timing: events during the first frame are held back, and initialization comes only after
 * stepping. The remaining tests cover settings merging, the store page, tracking authorization and
 * timed waits.
 */
using System.Collections;
using Platform;
using Platform.App;
using Platform.Logging;
using Platform.Storage;
using QorvexGM;
using QorvexUtils;

namespace Sdk.Tests.Gm;

/// <summary>The backend controller without a backend: lifecycle events, quality to resolution, the settings records.</summary>
public sealed class QorGmControllerTests : IDisposable
{
    private readonly TestSave _save = new();

    public void Dispose() => _save.Dispose();

    /// <summary>
    /// Level 10 gives 18/18, the full size, and level 1 gives 9/18, half of it. Sides are rounded
    /// to the nearest pixel: level 5 gives 1920 * 13 / 18 = 1386.67, so 1387, and level 6 gives
    /// 1493.33, so 1493.
    /// </summary>
    [Theory]
    [InlineData(10, 1080, 1920)]
    [InlineData(1, 540, 960)]
    [InlineData(5, 780, 1387)]
    [InlineData(6, 840, 1493)]
    [InlineData(9, 1020, 1813)]
    public void AQualityLevel_ScalesBothSidesBy_LevelPlusEightOverEighteen(int level, int width, int height)
    {
        Assert.Equal((width, height), QorGmControllerBase.ScaledResolution(level, 1080, 1920));
    }

    /// <summary>
    /// Level 10 works out to the size already in use, so no event is raised for it.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(1, true)]
    public void ApplyingALevel_SetsTheRenderResolution_AndAnnouncesOnlyAChange(int level, bool announced)
    {
        // The size has to be set before the controller is added, as the expected resolutions are
        // worked out from 1080 by 1920.
        Screen.SetSize(1080, 1920, 96);
        var controller = new GameObject("gm").AddComponent<QorGmController>();
        var changes = new List<(int, int)>();
        QorGmControllerBase.ResolutionChanged += (w, h) => changes.Add((w, h));

        QorGm.LiveTune.SetQualitySetting(level);

        var (width, height) = QorGmControllerBase.ScaledResolution(level, 1080, 1920);
        Assert.Equal((width, height), (Screen.renderWidth, Screen.renderHeight));
        // Only the render size changes. The screen keeps its own size, so a later level is not
        // scaled from an already reduced one.
        Assert.Equal((1080, 1920), (Screen.width, Screen.height));
        Assert.Equal(announced ? new[] { (width, height) } : Array.Empty<(int, int)>(), changes);
        Assert.False(Screen.vSync);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.True(controller.IsOnFirstFrame);
    }

    /// <summary>
    /// Events that arrive during the first frame are dropped with a warning and are not replayed
    /// later: the final list starts with the first event sent after the steps.
    /// </summary>
    [Fact]
    public void PauseAndFocusDuringTheFirstFrame_AreNotAnnounced_NorStored_AfterwardsTheyAre()
    {
        var controller = new GameObject("gm").AddComponent<QorGmController>();
        QorGm.Config = new QorGmConfig(1, "key");
        // Clears whatever building the config may have stored, so the key can only come back
        // through the pause handling under test.
        PlayerPrefs.DeleteKey(QorGmConfig.LastActiveAtKey);
        var heard = new List<string>();
        QorGmControllerBase.PauseStateChanged += p => heard.Add("pause:" + p);
        QorGmControllerBase.FocusStateChanged += f => heard.Add("focus:" + f);
        QorGmControllerBase.ApplicationQuit += () => heard.Add("quit");

        _save.Host.Pause(true);
        _save.Host.Focus(false);
        Assert.Empty(heard);
        Assert.False(PlayerPrefs.HasKey(QorGmConfig.LastActiveAtKey));
        Assert.True(_save.Log.Contains(LogSeverity.Warning, "On first frame. Will not fire Pause event."));

        _save.Host.Step(3);
        Assert.False(controller.IsOnFirstFrame);
        _save.Host.Pause(false);
        _save.Host.Pause(true);
        _save.Host.Focus(true);
        _save.Host.Quit();

        Assert.Equal(new[] { "pause:False", "pause:True", "focus:True", "quit" }, heard);
        Assert.Equal(QorGmConfig.FormatDate(DateTime.UtcNow), PlayerPrefs.GetString(QorGmConfig.LastActiveAtKey));
    }

    /// <summary>
    /// Offline, the controller reports itself initialized while QorGm stays at NotStarted with no
    /// config. Whether an update is required is then unknown, so the answer is null, an error is
    /// logged and no update event is raised.
    /// </summary>
    [Fact]
    public void WithoutABackend_TheControllerIsInitializedOnTheCache_OneStepAfterItsStart_AndAsksNoUpdate()
    {
        var controller = new GameObject("gm").AddComponent<QorGmController>();
        var order = new List<string>();
        QorGmControllerBase.DoAfterInitialized(() => order.Add("initialized"));
        QorGmControllerBase.UpdateRequired += () => order.Add("update");

        _save.Host.Step(6);

        Assert.Equal(new[] { "initialized" }, order);
        Assert.Null(controller.IsUpdateRequired());
        Assert.True(_save.Log.Contains(LogSeverity.Error, "Qorvex GM is not initialized yet!"));
        Assert.Null(QorGm.Config);
        Assert.Equal(InitializationStatus.NotStarted, QorGm.Status);
    }

    /// <summary>
    /// With nothing to authorize, the callback runs inside the call itself, so code that waits for
    /// it goes on without a step. An explicit request is still remembered as made.
    /// </summary>
    [Fact]
    public void TrackingAuthorization_IsNeverNeededHere_AndItsCallbackRunsAtOnce()
    {
        var ran = false;
        QorGmIDFAController.TryToInitiateAuthorization(true, true, () => ran = true);

        Assert.True(ran);
        Assert.False(QorGmIDFAController.IsAuthorizationNeeded());
        Assert.Equal(IDFAAuthorizationStatus.NotNecessary, QorGmIDFAController.IDFAAuthorizationStatus);

        QorGmIDFAController.RequestAuthorization(true, true);
        Assert.True(QorGmIDFAController.IDFAAuthorizationRequested);
    }

    /// <summary>
    /// Texts and the version keep the local value when the server gives none: the store id stays,
    /// and a version of 0 leaves 1.5 in place. A switch missing from the answer counts as off, so
    /// TrackProgress and LegacyMarketingEnabled fall from true to false. PersistentProgressEnabled
    /// stays local even though the server sends false.
    /// </summary>
    [Fact]
    public void TheServersGameSettings_ReplaceTextsOnlyWhenGiven_AndSwitchesAlways_ButNotTheLocalOne()
    {
        var local = new QorGmGameSettings("store", legacyMarketingEnabled: true, persistentProgressEnabled: true) { trackProgress = true, minClientVersion = 1.5f };
        var server = QorGmGameSettings.FromJson(new Dictionary<string, object?>
        {
            ["adjustGiftEvent"] = "gift",
            ["minClientVersion"] = 0L,
            ["liveTuneEnabled"] = true,
            ["PersistentProgressEnabled"] = false,
        });

        local.CopyFrom(server);

        Assert.Equal("store", local.AppStoreId);
        Assert.Equal("gift", local.AdjustGiftEventToken);
        Assert.Equal(1.5f, local.MinClientVersion);
        Assert.False(local.TrackProgress);
        Assert.False(local.LegacyMarketingEnabled);
        Assert.True(local.LiveTuneEnabled);
        Assert.True(local.PersistentProgressEnabled);
    }

    [Fact]
    public void TheStorePage_OpensTheStoresPageOfTheId_AndNothingWithoutOne()
    {
        var opened = new List<string>();
        // Catches the address in place of a browser; returning true reports it as opened.
        Application.SetUrlOpener(uri =>
        {
            opened.Add(uri.AbsoluteUri);
            return true;
        });

        QorGm.OpenStorePage();
        // The instance is discarded because constructing it is enough to make its settings the
        // ones OpenStorePage reads.
        _ = new QorGm(new QorGmGameSettings("123456", false, false));
        QorGm.OpenStorePage();

        Assert.Equal(new[] { "https://apps.apple.com/app/id123456" }, opened);
        Assert.True(_save.Log.Contains(LogSeverity.Error, "the game settings hold no store id"));
    }

    /// <summary>
    /// Both waits allow one second of game time. The first ends early, once its flag is set after
    /// half a second; the second has a predicate that stays false and ends through the time-out
    /// alone.
    /// </summary>
    [Fact]
    public void AWaitWithATimeOut_EndsOnItsPredicate_OrWhenTheGameTimeRunsOut()
    {
        var flag = false;
        var ends = new List<float>();
        CoroutineController.StartCoroutine(Wait(new WaitUntilWithTimeout(() => flag, 1f)), "first");
        CoroutineController.StartCoroutine(Wait(new WaitUntilWithTimeout(() => false, 1f)), "second");

        _save.Host.StepSeconds(0.5f);
        flag = true;
        _save.Host.Step(2);
        Assert.Single(ends);
        _save.Host.StepSeconds(0.6f);
        Assert.Equal(2, ends.Count);
        // The values are readings of Time.time, so the range holds only because the engine's clock
        // starts near zero in each test.
        Assert.InRange(ends[1], 1f, 1.1f);

        IEnumerator Wait(WaitUntilWithTimeout wait)
        {
            yield return wait;
            ends.Add(Time.time);
        }
    }

    /// <summary>
    /// The callback is queued, not run or dropped, and the server time falls back to the current
    /// UTC day while no server has answered.
    /// </summary>
    [Fact]
    public void DoAfterInitialized_BeforeInitialization_WaitsForIt()
    {
        var ran = 0;
        QorGm.DoAfterInitialized(() => ran++);
        Assert.Equal(0, ran);
        Assert.False(QorGm.IsInitialized);
        Assert.Equal(QorGm.ServerTimeNow.Date, DateTime.UtcNow.Date);
    }
}
