/*
 * Checks how level attempts are recorded on the device, sent in batches and counted by the server.
 * StartProgress opens an entry in NonFinalized, StopProgress moves it to Finalized and to
 * PlayerPrefs, and a coroutine sends it under a batch id that survives failures and restarts. Most
 * delivery tests set a fault, wait for the sending routine to settle, and then compare the
 * server's store with what was played. Presetting GameStartKey to 1 keeps the one-time GameStart
 * step out of the counts. Tests of local bookkeeping run without a server, so entries stay on the
 * device to be inspected.
 */
using Platform.Logging;
using Platform.Storage;
using QorvexBackend;
using QorvexGM;

namespace Sdk.Tests.Gm.Backend;

/// <summary>The level funnel reported to the reference server over loopback.</summary>
public sealed class PlayerProgressTests
{
    private static QorGmPlayerProgress Progress => QorGm.PlayerProgress;

    [Fact]
    public async Task TheFirstLevelWon_ReportsGameStartAndTheLevel_AndAdvancesTheStoredLevel()
    {
        await using var run = await ClientRun.StartAsync();
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));
        // These 40 s before the first level become the duration of the GameStart step. The upper
        // bound of 45 below leaves room for the time that PaceUntil adds.
        run.StepSeconds(40);

        Progress.StartProgress();
        // Waiting for full delivery, not just for the stored step, makes sure the first batch is
        // closed before the level's own result is recorded.
        Assert.True(run.PaceUntil(() => Steps(run).Count == 1 && Delivered()));
        run.StepSeconds(25);
        Progress.StopProgress(1);
        Assert.True(run.PaceUntil(() => Steps(run).Count == 2 && Delivered()));

        var steps = Steps(run);
        var gameStart = steps.Single(s => s.StepName == "GameStart");
        Assert.Equal((1, 1), (gameStart.StepCount, gameStart.Status));
        Assert.InRange(gameStart.StepDuration, 40, 45);
        Assert.Equal(new ProgressStep("L001", 1, 25, 1), steps.Single(s => s.StepName == "L001"));
        Assert.Equal(2, QorGmPlayerProgress.StoredLevel);
        Assert.Equal(1, PlayerPrefs.GetInt(QorGmPlayerProgress.GameStartKey));
    }

    [Fact]
    public async Task ALevelFailedTwiceThenWonWhileTheServerFails_ArrivesAggregated_WithNothingTwice()
    {
        await using var run = await ClientRun.StartAsync();
        PlayerPrefs.SetInt(QorGmPlayerProgress.GameStartKey, 1);
        PlayerPrefs.SetInt(QorGmPlayerProgress.ProgressLevel, 3);
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));
        run.Server!.Faults.Set("updatePlayerProgress", Fault.Status(500));

        // Two failures and then a win on level 3, each 5 s long. Waiting for the routine to end
        // each time lets every send be rejected before the next attempt begins.
        foreach (var status in new[] { 0, 0, 1 })
        {
            Progress.StartProgress();
            run.StepSeconds(5);
            Progress.StopProgress(status);
            Assert.True(run.PaceUntil(() => !CoroutineRunning()));
        }

        Assert.True(run.Log.Contains(LogSeverity.Error, "UpdatePlayerProgress REJECTED! responseCode: 500"));
        Assert.Empty(Steps(run));
        run.Server.Faults.Clear();
        run.StepSeconds(10.1f);

        // Sums are compared instead of row counts, because the three attempts may arrive merged or
        // spread over several rows. The two failures must total 2 attempts and 5 + 5 = 10 s.
        Assert.True(run.PaceUntil(() => Delivered() && Steps(run).Sum(s => s.StepCount) == 3));
        Assert.Equal(2, Steps(run).Where(s => s.StepName == "L003" && s.Status == 0).Sum(s => s.StepCount));
        Assert.Equal(1, Steps(run).Where(s => s.StepName == "L003" && s.Status == 1).Sum(s => s.StepCount));
        Assert.Equal(10, Steps(run).Where(s => s.StepName == "L003" && s.Status == 0).Sum(s => s.StepDuration));
        Assert.Equal(4, QorGmPlayerProgress.StoredLevel);
    }

    public static TheoryData<string> StoredButUnanswered => new() { "malformed", "drop" };

    [Theory]
    [MemberData(nameof(StoredButUnanswered))]
    public async Task ABatchStoredButNotAnswered_IsResentUnderItsId_AndCountedOnce(string fault)
    {
        await using var run = await ClientRun.StartAsync();
        PlayerPrefs.SetInt(QorGmPlayerProgress.GameStartKey, 1);
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));
        // The argument 1 limits the fault to a single request, so the resend gets through without
        // the fault being cleared.
        run.Server!.Faults.Set("updatePlayerProgress", fault == "drop" ? Fault.DropConnection(1) : Fault.MalformedBody(1));

        Progress.StartProgress();
        Progress.StopProgress(1);
        // The step is in the store although the client got no usable answer. This is the state in
        // which a careless resend would count it twice.
        Assert.True(run.PaceUntil(() => Steps(run).Count == 1 && !CoroutineRunning()));
        var batch = PlayerPrefs.GetString(QorGmPlayerProgress.BatchIdKey);
        Assert.NotEmpty(batch);
        // A result for level 2 is added while the first batch is still unconfirmed. It must arrive
        // as well, without altering the batch that is resent under the old id.
        Progress.StartProgress();
        Progress.StopProgress(0);
        run.StepSeconds(10.1f);

        Assert.True(run.PaceUntil(() => Delivered() && Steps(run).Count == 2));
        var stored = await run.Server.Store.ReadProgressAsync(1, default);
        Assert.Equal(1, stored.Where(s => s.Step.StepName == "L001").Sum(s => s.Step.StepCount));
        Assert.Equal(1, stored.Where(s => s.Step.StepName == "L002").Sum(s => s.Step.StepCount));
        Assert.Equal(batch, stored.Single(s => s.Step.StepName == "L001").BatchId);
    }

    [Fact]
    public async Task AKillWithABatchInFlight_ResendsItAtTheNextStart_AndCountsItOnce()
    {
        await using var run = await ClientRun.StartAsync();
        PlayerPrefs.SetInt(QorGmPlayerProgress.GameStartKey, 1);
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));
        // Holding one answer back for 300 ms keeps the batch in flight while the client is
        // restarted.
        run.Server!.Faults.Set("updatePlayerProgress", Fault.Delay(TimeSpan.FromMilliseconds(300), 1));
        Progress.StartProgress();
        Progress.StopProgress(1);
        Assert.True(run.PaceUntil(() => CoroutineRunning()));

        run.Restart();
        run.StartController();

        Assert.True(run.PaceUntil(() => QorGm.IsInitialized && Delivered()));
        // Real time, not engine time: it outlasts the 300 ms delay, so the held-back first request
        // has also finished before the count is checked.
        await Task.Delay(500);
        Assert.Equal(1, Steps(run).Sum(s => s.StepCount));
    }

    public static TheoryData<int, int, int, bool> Stops => new()
    {
        // status, recorded status, stored level after, options message
        { 0, 0, 1, false },
        { 1, 1, 2, false },
        { 2, 0, 2, false },
        { 5, -1, 1, true },
        { -1, -1, 1, true },
    };

    /// <summary>
    /// Status 2 is recorded as 0 but still moves the stored level from 1 to 2. Statuses 5 and -1
    /// are refused, and for them the recorded column is not compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stops))]
    public async Task AStop_RecordsItsResult_AndAdvancesTheLevelOnlyWhenPassed(int status, int recorded, int levelAfter, bool refused)
    {
        await using var run = await ClientRun.StartAsync(withServer: false);
        PlayerPrefs.SetInt(QorGmPlayerProgress.GameStartKey, 1);
        run.StartController();
        run.Host.Step();

        Progress.StartProgress();
        Progress.StopProgress(status);

        Assert.Equal(levelAfter, QorGmPlayerProgress.StoredLevel);
        Assert.Equal(refused, run.Log.Contains(LogSeverity.Error, "Please send one of the following options"));
        if (refused)
        {
            // A refused stop leaves the level open, so it can still be stopped with a valid
            // status.
            Assert.True(Progress.NonFinalized.ContainsKey("L001"));
            Assert.Empty(Progress.Finalized);
        }
        else
        {
            Assert.Equal(recorded, Progress.Finalized.Values.Single().status);
            // The finished entry is already in PlayerPrefs right after the stop, without another
            // step, so it would outlive a kill at this point.
            Assert.Contains("\"stepName\":\"L001\"", PlayerPrefs.GetString(QorGmPlayerProgress.PlayerProgressKey), StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task AStopWithALevelBelowOne_IsRefused()
    {
        await using var run = await ClientRun.StartAsync(withServer: false);
        run.StartController();
        run.Host.Step();

        // With two arguments the level comes first and the status second, so this stops level 0.
        // The next call starts level -2, and the stored level must stay 1 after both.
        Progress.StopProgress(0, 1);
        Progress.StartProgress(-2);

        Assert.True(run.Log.Contains(LogSeverity.Error, "Level can NOT be lower than 1!"));
        Assert.Equal(1, QorGmPlayerProgress.StoredLevel);
    }

    [Fact]
    public async Task ALevelStartedTwice_IsRefusedWhenNotPersistent_AndContinuesWhenPersistent()
    {
        await using var run = await ClientRun.StartAsync(withServer: false);
        run.StartController();
        run.Host.Step();
        PlayerPrefs.SetInt(QorGmPlayerProgress.GameStartKey, 1);
        // The tests build their own instances here because the constructor argument selects
        // persistent or plain mode.
        var plain = new QorGmPlayerProgress(false);
        plain.StartProgress(4);
        plain.StartProgress(4);
        Assert.True(run.Log.Contains(LogSeverity.Error, "Same progress with key: L004is ALREADY being tracked!"));

        var persistent = new QorGmPlayerProgress(true);
        persistent.StartProgress(4);
        run.StepSeconds(3);
        persistent.PauseProgress(4);
        persistent.StartProgress(4);
        run.StepSeconds(2);
        persistent.StopProgress(4, 0);
        // Finalized keys are the step name followed by the status, so level 4 with status 0 is
        // "L0040". The duration is 3 s before the pause plus 2 s after it.
        Assert.Equal(5, persistent.Finalized["L0040"].stepDuration);
    }

    [Fact]
    public async Task PausingTheApplication_StopsTheLevelClock()
    {
        await using var run = await ClientRun.StartAsync(withServer: false);
        PlayerPrefs.SetInt(QorGmPlayerProgress.GameStartKey, 1);
        run.StartController();
        run.StepSeconds(1);
        Progress.StartProgress();
        run.StepSeconds(5);

        run.Host.Pause(true);
        // The 100 s spent paused must not count: 5 s before and 5 s after give the expected 10.
        run.StepSeconds(100);
        run.Host.Pause(false);
        run.StepSeconds(5);
        Progress.StopProgress(1);

        Assert.Equal(10, Progress.Finalized["L0011"].stepDuration);
    }

    [Fact]
    public async Task InPersistentMode_APausedLevel_ContinuesAfterARestart_AndAStoppedOneIsNotResumed()
    {
        await using var run = await ClientRun.StartAsync(withServer: false);
        PlayerPrefs.SetInt(QorGmPlayerProgress.GameStartKey, 1);
        run.StartController();
        run.Host.Step();
        var first = new QorGmPlayerProgress(true);
        first.StartProgress(2);
        run.StepSeconds(7);
        // Pausing stores the open level. The next instance therefore finds 7 s under "L002" before
        // StartProgress is called, and 3 s more make 10.
        first.OnPauseStateChanged(true);

        run.Restart();
        var second = new QorGmPlayerProgress(true);
        Assert.Equal(7, second.NonFinalized["L002"].stepDuration);
        second.StartProgress(2);
        run.StepSeconds(3);
        second.StopProgress(2, 1);
        Assert.Equal(10, second.Finalized["L0021"].stepDuration);

        run.Restart();
        // A third instance shows that the stop also removed the open entry from storage: only the
        // finished one comes back.
        var third = new QorGmPlayerProgress(true);
        Assert.Empty(third.NonFinalized);
        Assert.Equal(1, third.Finalized["L0021"].stepCount);
    }

    [Fact]
    public async Task WithProgressTrackingOffOnTheServer_PendingProgressIsDiscarded()
    {
        await using var run = await ClientRun.StartAsync();
        run.EditSettings(root => root["gameSettings"]!["trackProgress"] = false);
        PlayerPrefs.SetInt(QorGmPlayerProgress.GameStartKey, 1);
        run.StartController();
        // Played before the initialize answer is in, so the result is already pending when the
        // server's setting turns tracking off.
        Progress.StartProgress();
        Progress.StopProgress(1);

        Assert.True(run.PaceUntil(() => QorGm.IsInitialized && run.Log.Contains(LogSeverity.Error, "Player Progress is disabled in GM.")));
        run.StepSeconds(1);
        Assert.False(PlayerPrefs.HasKey(QorGmPlayerProgress.PlayerProgressKey));
        Assert.Empty(Steps(run));
    }

    [Fact]
    public async Task AnUnreadableStoredProgress_IsKeptAside_AndSaidSo()
    {
        await using var run = await ClientRun.StartAsync(withServer: false);
        // One key and no value cannot be paired. The text must be copied unchanged under the key
        // with the "Unreadable" suffix, and the client starts with no finished entries.
        PlayerPrefs.SetString(QorGmPlayerProgress.PlayerProgressKey, "{\"m_keys\":[\"L0011\"],\"m_values\":[]}");
        run.StartController();
        run.Host.Step();

        Assert.True(run.Log.Contains(LogSeverity.Error, "The stored \"gmPlayerProgress\" has 1 keys but 0 values"));
        Assert.Equal("{\"m_keys\":[\"L0011\"],\"m_values\":[]}", PlayerPrefs.GetString(QorGmPlayerProgress.PlayerProgressKey + "Unreadable"));
        Assert.Empty(Progress.Finalized);
    }

    /// <summary>
    /// All three conditions are needed: no batch waiting for its answer, no recorded progress
    /// waiting to be sent, and no routine still at work between the two.
    /// </summary>
    private static bool Delivered() =>
        !PlayerPrefs.HasKey(QorGmPlayerProgress.BatchKey) && !PlayerPrefs.HasKey(QorGmPlayerProgress.PlayerProgressKey) && !CoroutineRunning();

    private static bool CoroutineRunning() => QorvexUtils.CoroutineController.IsCoroutineRunning(QorGmPlayerProgress.SendRoutineKey);

    /// <summary>
    /// Blocks on Result so that it can be used inside PaceUntil's synchronous conditions, and needs
    /// a run whose server has been started. Batch ids are dropped here; a test that compares them
    /// reads the store directly.
    /// </summary>
    private static List<ProgressStep> Steps(ClientRun run) =>
        run.Server!.Store.ReadProgressAsync(1, default).Result.Select(s => s.Step).ToList();
}
