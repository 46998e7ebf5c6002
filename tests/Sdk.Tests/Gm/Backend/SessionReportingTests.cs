/*
 * Drives the SDK's session reporter on a headless engine and checks what it leaves in PlayerPrefs
 * and in the reference server's store. A test opens a ClientRun, starts the controller, steps
 * frames, then reports play time or ads and paces frames until the expected rows appear. Data
 * moves through saved keys: raw impressions and seconds become a queued record, the record is
 * posted, and its key stays saved until a second request acknowledges it. Faults are set only once
 * the client is initialized and no report is in progress, so that they hit the report under test.
 */
using Platform.Logging;
using Platform.Storage;
using QorvexAd;
using QorvexBackend;
using QorvexGM;

namespace Sdk.Tests.Gm.Backend;

/// <summary>Play time and ad impressions reported to the reference server over loopback.</summary>
public sealed class SessionReportingTests
{
    /// <summary>
    /// Looked up at each use, so a test that restarts the game part-way gets the reporter QorGm
    /// holds at that moment.
    /// </summary>
    private static QorGmSessionReporting Reporter => QorGm.Reporting.SessionReporting;

    /// <summary>
    /// Name, calls, and the expected entries in stored order, written as
    /// network_unit:count:revenue. A plain format call has no network or revenue, so it is stored
    /// under NaN with 0. In "callbacks" the two entries share network and unit and merge: 2 + 1 = 3
    /// impressions and 15.5 + 4.5 = 20.
    /// </summary>
    public static TheoryData<string, string[], string> ImpressionCases => new()
    {
        { "formats", new[] { "interstitial", "interstitial", "banner" }, "NaN_interstitial:2:0|NaN_banner:1:0" },
        { "callbacks", new[] { "applovin/rewarded_video/2/15.5", "applovin/rewarded_video/1/4.5" }, "applovin_rewarded_video:3:20" },
        { "mixed", new[] { "rewarded", "unity/banner/1/2" }, "NaN_rewarded_video:1:0|unity_banner:1:2" },
    };

    /// <summary>
    /// Runs without a server, so the impressions stay under the raw key, where the test can read
    /// them back.
    /// </summary>
    [Theory]
    [MemberData(nameof(ImpressionCases))]
    public async Task Impressions_AreStoredAsTheyCome_MergedByNetworkAndUnit(string name, string[] calls, string expected)
    {
        await using var run = await ClientRun.StartAsync(withServer: false);
        run.StartController();
        run.Host.Step();
        foreach (var call in calls)
        {
            switch (call)
            {
                case "interstitial":
                    QorGm.Reporting.SaveAdWatched(AdFormat.Interstitial);
                    break;
                case "banner":
                    QorGm.Reporting.SaveAdWatched(AdFormat.Banner);
                    break;
                case "rewarded":
                    QorGm.Reporting.SaveAdWatched(AdFormat.RewardedVideo);
                    break;
                default:
                    // The other calls read network/unit/count/revenue. The invariant culture makes
                    // "15.5" parse the same on a machine that uses a decimal comma.
                    var parts = call.Split('/');
                    QorGm.Reporting.SaveAdWatched(new ImpressionData(null, parts[0], parts[1], int.Parse(parts[2]), double.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture)));
                    break;
            }
        }

        var stored = new List<ImpressionData>();
        Assert.True(SessionJson.TryReadImpressions(PlayerPrefs.GetString(QorGmSessionReporting.RawImpressionDataKey), stored, out _), name);
        Assert.Equal(expected, string.Join("|", stored.Select(i => $"{i.n}_{i.f}:{i.c}:{i.r.ToString(System.Globalization.CultureInfo.InvariantCulture)}")));
        Assert.All(stored, i => Assert.Equal(string.Empty, i.g));
        // Checks the saved text as well, because the parsed value alone would not tell a written
        // empty string from a field the reader filled in.
        Assert.Contains("\"g\":\"\"", PlayerPrefs.GetString(QorGmSessionReporting.RawImpressionDataKey), StringComparison.Ordinal);
    }

    /// <summary>
    /// A format outside the three counted ones is logged as an error and leaves the saved
    /// impressions untouched.
    /// </summary>
    [Fact]
    public async Task AnOtherAdFormat_IsRefused_AndNothingIsCounted()
    {
        await using var run = await ClientRun.StartAsync(withServer: false);
        run.StartController();
        run.Host.Step();

        QorGm.Reporting.SaveAdWatched(AdFormat.Native);

        Assert.True(run.Log.Contains(LogSeverity.Error, "Enter a valid AdFormat! Current AdFormat: Native"));
        // The default makes the check pass both when the key was never written and when it holds
        // an empty container.
        Assert.Equal("{}", PlayerPrefs.GetString(QorGmSessionReporting.RawImpressionDataKey, "{}"));
    }

    /// <summary>
    /// Follows one record through its whole life: the pause cuts 12.4 seconds to 12 whole ones, the
    /// record is posted with the banner impression, then its key is acknowledged and the saved
    /// state is emptied.
    /// </summary>
    [Fact]
    public async Task PausingAfter12Point4Seconds_Stores12_AndSendsOneRecord_ThenAcknowledgesIt()
    {
        await using var run = await ClientRun.StartAsync();
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGmControllerBase.IsInitialized && QorGm.IsInitialized));
        QorGm.Reporting.SaveAdWatched(AdFormat.Banner);
        // Starts the count here, so frames spent on initialization do not add to the 12.4 seconds.
        Reporter.RestartTimer();
        run.StepSeconds(12.4f);

        run.Host.Pause(true);

        Assert.False(Reporter.IsTimerRunning);
        Assert.True(run.PaceUntil(() => Stored(run).Count == 1 && Acks(run).Count == 1));
        var record = Stored(run)[0];
        Assert.Equal(12, record.Duration);
        Assert.StartsWith(QorGm.PlayerId + "_", record.Key, StringComparison.Ordinal);
        Assert.Contains("NaN", record.ImpressionData, StringComparison.Ordinal);
        Assert.Equal(record.Key, Acks(run)[0].Key);
        // The server stores the acknowledgement before the client has handled the answer, so
        // clearing the saved keys needs a wait of its own.
        Assert.True(run.PaceUntil(() => PlayerPrefs.GetString(QorGmSessionReporting.UpdatedSessionDataKeys).Length == 0));
        Assert.Equal("{}", PlayerPrefs.GetString(QorGmSessionReporting.SentImpressionDataKey));
        Assert.Equal(0, PlayerPrefs.GetInt(QorGmSessionReporting.DurationKey));

        // Engine time that passes while the app is paused must not count as play time.
        run.StepSeconds(30);
        Assert.Equal(0, PlayerPrefs.GetInt(QorGmSessionReporting.DurationKey));
        run.Host.Pause(false);
        Assert.True(Reporter.IsTimerRunning);
    }

    /// <summary>
    /// Expects five records: three full intervals, 12 seconds at the pause, and 7 seconds saved at
    /// the quit and sent by the next start.
    /// </summary>
    [Fact]
    public async Task AFreshSave_ReportsEvery30SecondsOfPlay_FromItsFirstStart_AndAtPauseAndQuit_EachRecordOnce()
    {
        await using var run = await ClientRun.StartAsync();
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized && !Reporter.IsReportInProgress));
        Assert.True(Reporter.IsIntervalRoutineRunning);
        Assert.Empty(Stored(run));
        Reporter.RestartTimer();

        for (var interval = 1; interval <= 3; interval++)
        {
            run.StepSeconds(30);
            // Waits for each acknowledgement before playing on, so the next interval does not meet
            // a report still in flight.
            Assert.True(run.PaceUntil(() => Acks(run).Count == interval), $"interval {interval}");
        }

        run.StepSeconds(12);
        run.Host.Pause(true);
        Assert.True(run.PaceUntil(() => Acks(run).Count == 4));
        run.Host.Pause(false);
        run.StepSeconds(7);
        run.Host.Quit();
        run.Restart();
        run.StartController();
        Assert.True(run.PaceUntil(() => Acks(run).Count == 5 && !Reporter.IsReportInProgress));

        // Sorting by key is expected to give the order in which the records were made, which the
        // range checks below rely on.
        var durations = Stored(run).OrderBy(s => s.Key, StringComparer.Ordinal).Select(s => s.Duration).ToList();
        Assert.Equal(5, durations.Count);
        // The frames stepped while waiting also count as play, so a record may run a second over.
        Assert.All(durations.Take(3), d => Assert.InRange(d, 30, 31));
        Assert.InRange(durations[3], 11, 13);
        Assert.InRange(durations[4], 7, 8);
        Assert.Equal(5, Stored(run).Select(s => s.Key).Distinct().Count());
    }

    /// <summary>
    /// Each failed report adds a record to the saved queue instead of replacing the one before, and
    /// the retry posts the whole queue at once.
    /// </summary>
    [Fact]
    public async Task WhileTheServerFails_RecordsQueueUp_TheIntervalStops_AndOneRequestLaterCarriesThemAll()
    {
        await using var run = await ClientRun.StartAsync();
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized && !Reporter.IsReportInProgress));
        var sent = new List<QorGmRequestForm>();
        QorGm.RequestPosted += (path, form) =>
        {
            if (path == QorGmSessionReporting.UpdateSessionDataPath || path == QorGmSessionReporting.UpdateSessionDataSuccessPath)
            {
                sent.Add(form);
            }
        };
        // Set without a count, this fault keeps failing requests until the faults are cleared.
        run.Server!.Faults.Set("updateSessionData", Fault.Status(500));

        for (var seconds = 3; seconds <= 6; seconds++)
        {
            Reporter.ReportSession(seconds, true);
            // One post per report: 3 seconds gives sent.Count 1, and 6 seconds gives 4.
            Assert.True(run.PaceUntil(() => !Reporter.IsReportInProgress && sent.Count == seconds - 2));
            Assert.False(Reporter.IsIntervalRoutineRunning);
        }

        var queue = new List<SentSessionData>();
        Assert.True(SessionJson.TryReadSessions(PlayerPrefs.GetString(QorGmSessionReporting.SentImpressionDataKey), queue, out _));
        Assert.Equal(new[] { 3, 4, 5, 6 }, queue.Select(r => r.d));
        Assert.Equal(queue.Count, queue.Select(r => r.k).Distinct().Count());
        Assert.Empty(Stored(run));
        Assert.True(run.Log.Contains(LogSeverity.Error, "ReportSessionForNewMarketing FAILED!"));

        run.Server.Faults.Clear();
        // Enough engine time for the retry to come due.
        run.StepSeconds(10.1f);

        Assert.True(run.PaceUntil(() => Acks(run).Count == 4));
        Assert.Equal(new[] { 3, 4, 5, 6 }, Stored(run).OrderBy(s => s.Duration).Select(s => s.Duration));
        // Acknowledgements are collected too but carry no sessionData, so this picks the last post
        // of records.
        var lastData = sent.Last(f => f["sessionData"] is not null);
        // Splitting on the key's name gives one piece more than there are records: 5 - 1 = 4.
        Assert.Equal(4, lastData["sessionData"]!.Split("\"k\"").Length - 1);
        Assert.Equal(string.Join(",", queue.Select(r => r.k)), sent.Last()["keys"]);
        Assert.True(Reporter.IsIntervalRoutineRunning);
    }

    public static TheoryData<string> AnswerFaults => new() { "malformed", "drop", "delay" };

    /// <summary>
    /// The server stores the record but the client gets no usable answer, so it posts the same
    /// record again. The store must still hold it once, and the client must end with an empty
    /// queue.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnswerFaults))]
    public async Task ARecordStoredButNotAnsweredCleanly_IsStoredOnce(string fault)
    {
        await using var run = await ClientRun.StartAsync();
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized && !Reporter.IsReportInProgress));
        run.Server!.Faults.Set("updateSessionData", fault switch
        {
            "malformed" => Fault.MalformedBody(1),
            "drop" => Fault.DropConnection(1),
            _ => Fault.Delay(TimeSpan.FromMilliseconds(400), 1),
        });

        Reporter.ReportSession(9, true);
        // The engine's clock runs ahead of the wall here, so an answer delayed 400 ms misses the 10 s time-out.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (Acks(run).Count == 0 && wall.Elapsed.TotalSeconds < 20)
        {
            // Twenty steps of 0.5 s reach the time-out, in about 40 ms if each sleep lasts 2 ms.
            // PaceUntil would not do: it keeps engine time from outrunning the wall, so the
            // delayed answer would arrive in time.
            run.Host.Step(1, 0.5f);
            Thread.Sleep(2);
        }

        Assert.Single(Acks(run));
        var stored = Stored(run);
        Assert.Single(stored);
        Assert.Equal(9, stored[0].Duration);
        Assert.Equal("{}", PlayerPrefs.GetString(QorGmSessionReporting.SentImpressionDataKey));
    }

    /// <summary>
    /// The record itself is delivered, so only its key may remain saved. The fault applies once,
    /// and the retry then succeeds.
    /// </summary>
    [Fact]
    public async Task AFailedAcknowledgement_KeepsItsKeys_AndIsSentAgain()
    {
        await using var run = await ClientRun.StartAsync();
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized && !Reporter.IsReportInProgress));
        run.Server!.Faults.Set("updateSessionDataSuccess", Fault.Status(500, 1));

        Reporter.ReportSession(4, true);
        Assert.True(run.PaceUntil(() => Stored(run).Count == 1 && run.Log.Contains(LogSeverity.Error, "NotifyServer FAILED!")));
        var key = Stored(run)[0].Key;
        Assert.Equal(key, PlayerPrefs.GetString(QorGmSessionReporting.UpdatedSessionDataKeys));
        Assert.Empty(Acks(run));

        run.StepSeconds(10.1f);
        Assert.True(run.PaceUntil(() => Acks(run).Count == 1 && PlayerPrefs.GetString(QorGmSessionReporting.UpdatedSessionDataKeys).Length == 0));
    }

    [Fact]
    public async Task KeysLeftFromAnEarlierRun_AreAcknowledgedAtTheNextStart()
    {
        await using var run = await ClientRun.StartAsync();
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized && !Reporter.IsReportInProgress));
        run.Server!.Faults.Set("updateSessionDataSuccess", Fault.DropConnection());
        Reporter.ReportSession(4, true);
        Assert.True(run.PaceUntil(() => run.Log.Contains(LogSeverity.Error, "NotifyServer FAILED!")));

        // The restart comes before the faults are cleared, so the first run has no chance to
        // deliver the acknowledgement itself.
        run.Restart();
        run.Server.Faults.Clear();
        run.StartController();

        Assert.True(run.PaceUntil(() => Acks(run).Count == 1 && PlayerPrefs.GetString(QorGmSessionReporting.UpdatedSessionDataKeys).Length == 0));
    }

    [Fact]
    public async Task LegacyMode_RunsNoInterval_AndReportsPlainCountersOnPause()
    {
        await using var run = await ClientRun.StartAsync();
        // Edited before the controller starts, so the client is initialized with legacy mode
        // already on.
        run.EditSettings(root => root["gameSettings"]!["legacyMarketingEnabled"] = true);
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGmControllerBase.IsInitialized && QorGm.IsInitialized));
        QorGm.Reporting.SaveAdWatched(AdFormat.Interstitial);
        QorGm.Reporting.SaveAdWatched(AdFormat.RewardedVideo);
        Reporter.RestartTimer();
        // Longer than the 30-second interval of the normal mode, so a running interval would have
        // shown itself.
        run.StepSeconds(40);
        Assert.False(Reporter.IsIntervalRoutineRunning);
        Assert.Equal(0, PlayerPrefs.GetInt(QorGmSessionReporting.DurationKey));

        run.Host.Pause(true);

        Assert.True(run.PaceUntil(() => run.Server!.Store.ReadLegacySessionsAsync(1, default).Result.Count == 1));
        var session = (await run.Server!.Store.ReadLegacySessionsAsync(1, default))[0].Session;
        // Duration, rewarded, interstitial, banner: the pause sends the 40 seconds and one of each
        // ad shown.
        Assert.Equal((40, 1, 1, 0), (session.Duration, session.RewardedWatched, session.InterstitialWatched, session.BannerWatched));
        Assert.Empty(Stored(run));
        Assert.Equal("{}", PlayerPrefs.GetString(QorGmSessionReporting.RawImpressionDataKey));
    }

    [Fact]
    public async Task AQuit_StoresThePlaySecondsSinceTheLastReport_AndTheNextStartSendsThem()
    {
        await using var run = await ClientRun.StartAsync();
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized && !Reporter.IsReportInProgress));
        Reporter.RestartTimer();
        run.StepSeconds(17);

        run.Host.Quit();
        // The quit may leave the seconds saved or already stored as a record, and the sum is 17
        // either way.
        Assert.Equal(17, PlayerPrefs.GetInt(QorGmSessionReporting.DurationKey) + Stored(run).Sum(s => s.Duration));
        run.Restart();
        run.StartController();

        Assert.True(run.PaceUntil(() => Acks(run).Count == 1));
        Assert.Equal(17, Stored(run).Single().Duration);
    }

    /// <summary>
    /// A report made before initialization only saves its seconds; the next initialized run turns
    /// them into a record.
    /// </summary>
    [Fact]
    public async Task PlayTimeBeforeInitialization_IsKept_AndBecomesARecordOnceInitialized()
    {
        await using var run = await ClientRun.StartAsync(withServer: false);
        run.StartController();
        run.Host.Step(3);
        Reporter.ReportSession(21, true);
        Assert.Equal(21, PlayerPrefs.GetInt(QorGmSessionReporting.DurationKey));

        run.Restart();
        // Must come before StartController, since it points the client at the new server instead
        // of the closed port.
        await run.StartServerAsync();
        run.StartController();

        Assert.True(run.PaceUntil(() => Acks(run).Count == 1));
        Assert.Equal(21, Stored(run)[0].Duration);
    }

    /// <summary>
    /// Blocks on the result so that it can be used inside PaceUntil's synchronous conditions. It
    /// reads game 1, StartController's default, and needs a run with its server up.
    /// </summary>
    private static IReadOnlyList<StoredSession> Stored(ClientRun run) => run.Server!.Store.ReadSessionsAsync(1, default).Result;

    /// <summary>
    /// Filled by the second request, after the record is stored, so a row here shows that both
    /// steps reached the server.
    /// </summary>
    private static IReadOnlyList<StoredSessionAck> Acks(ClientRun run) => run.Server!.Store.ReadSessionAcksAsync(1, default).Result;
}
