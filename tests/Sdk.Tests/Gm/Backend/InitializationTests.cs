/*
 * Checks the client's start-up handshake against a live server: registration, group and settings,
 * caching, retries, time-outs and refusals. A test opens a ClientRun, may edit the server's
 * settings or set a fault, calls StartController, and then advances the run with PaceUntil,
 * StepSeconds or Host.Step until the expected state appears. Results are read from static state on
 * QorGm, QorGmControllerBase and PlayerPrefs, which the tests share. The recorded order in
 * run.Statuses shows which path an attempt took. Restart followed by StartController plays a
 * second launch on the same stored data.
 */
using System.Diagnostics;
using System.Globalization;
using Platform.Logging;
using Platform.Storage;
using QorvexBackend;
using QorvexGM;
using QorvexUtils;

namespace Sdk.Tests.Gm.Backend;

/// <summary>The backend client against the reference server over loopback HTTP.</summary>
public sealed class InitializationTests
{
    [Fact]
    public async Task TheFirstStart_RegistersTheDevice_GetsAPlayerAGroupAndSettings_AndCachesThem()
    {
        await using var run = await ClientRun.StartAsync();
        var percent = new RemoteInt("oneStarPercent", 50);
        // The server's 65 differs from the local default of 50, so reading 65 later proves that
        // the value came over the wire. The edit comes before StartController because settings
        // reach the client with the initialize answer.
        run.EditSettings(root => root["remoteSettings"]!["oneStarPercent"] = 65);
        run.StartController();

        Assert.True(run.PaceUntil(() => QorGmControllerBase.IsInitialized));

        Assert.True(QorGm.IsInitialized);
        // The whole sequence is compared, so a hidden failure followed by a successful retry would
        // fail here even though the end state is the same.
        Assert.Equal(new[] { InitializationStatus.Initializing, InitializationStatus.Initialized }, run.Statuses);
        Assert.Equal(1, QorGm.Config!.AbTestId);
        Assert.InRange(QorGm.Config.AbTestGroup, 1, 2);
        Assert.True(QorGm.GameSettings.TrackProgress);
        Assert.True(Math.Abs((QorGm.ServerTimeNow - DateTime.UtcNow).TotalSeconds) < 5);
        Assert.Equal(65, (int)percent);
        // The cache is matched as raw text, so this also depends on JSON written without a space
        // after the colon.
        Assert.Contains("\"oneStarPercent\":65", PlayerPrefs.GetString(QorGmRemoteSettings.RemoteSettingsKey), StringComparison.Ordinal);
        Assert.True(run.Log.Contains(LogSeverity.Warning, "Initialization to GM server completed! PlayerId: " + QorGm.PlayerId.ToString(CultureInfo.InvariantCulture)));
        percent.Dispose();
    }

    [Fact]
    public async Task ASecondStartOfTheSameDevice_IsTheSamePlayer_InTheSameGroup()
    {
        await using var run = await ClientRun.StartAsync();
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));
        // Player, group and device are copied to locals before the restart, because the same
        // static members are read again for the second session.
        var (player, group) = (QorGm.PlayerId, QorGm.Config!.AbTestGroup);
        var device = QorGm.Config.DeviceId;

        run.Restart();
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));

        Assert.Equal(device, QorGm.Config.DeviceId);
        Assert.Equal(player, QorGm.PlayerId);
        Assert.Equal(group, QorGm.Config.AbTestGroup);
        Assert.False(QorGm.Config.IsFirstSession);
    }

    [Fact]
    public async Task TheGroupsOfATest_GetTheirOwnSettings()
    {
        await using var run = await ClientRun.StartAsync();
        run.EditSettings(root =>
        {
            // Groups count from 1 while the array counts from 0: groups[0] serves AbTestGroup 1
            // with 111 and groups[1] serves group 2 with 222. The test can't choose its group, so
            // the final assertion picks the expected value from the group it was given.
            root["abTest"]!["groups"]![0]!["remoteSettings"]!["shopRewardedFreeCoin"] = 111;
            root["abTest"]!["groups"]![1]!["remoteSettings"]!["shopRewardedFreeCoin"] = 222;
        });
        var coins = new RemoteInt("shopRewardedFreeCoin", 500);
        run.StartController();

        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));

        Assert.Equal(QorGm.Config!.AbTestGroup == 1 ? 111 : 222, (int)coins);
        coins.Dispose();
    }

    [Fact]
    public async Task ASettingEditedOnTheServer_ReachesTheClient_AtItsNextInitialization_AndTheCacheServesItOffline()
    {
        await using var run = await ClientRun.StartAsync();
        var percent = new RemoteInt("oneStarPercent", 50);
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGmControllerBase.IsInitialized));
        Assert.Equal(50, (int)percent);

        run.EditSettings(root => root["remoteSettings"]!["oneStarPercent"] = 80);
        // Neither the edit nor the restart alone may change the value. It stays 50 until the next
        // initialization completes and brings 80.
        Assert.Equal(50, (int)percent);
        run.Restart();
        Assert.Equal(50, (int)percent);
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGmControllerBase.IsInitialized));
        Assert.Equal(80, (int)percent);

        await run.StopServerAsync();
        run.Restart();
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGmControllerBase.IsInitialized));

        // The two flags differ on purpose here: the controller counts as initialized once start-up
        // is over, even after a failure, while QorGm.IsInitialized needs a server answer. With the
        // server stopped and a default of 50, the 80 can only come from the cache.
        Assert.False(QorGm.IsInitialized);
        Assert.Equal(InitializationStatus.Failed, QorGm.Status);
        Assert.Equal(80, (int)percent);
        percent.Dispose();
    }

    [Fact]
    public async Task TheVeryFirstStartWithoutTheServer_RunsOnDefaults_AndKeepsRetryingUntilItIsUp()
    {
        await using var run = await ClientRun.StartAsync(withServer: false);
        var percent = new RemoteInt("oneStarPercent", 50);
        var received = new List<bool>();
        // Subscribed before StartController so that the first raise is not missed. The single
        // false recorded below means the event came once, without settings from the server.
        QorGm.RemoteSettings.Initialized += received.Add;
        run.StartController();

        Assert.True(run.PaceUntil(() => QorGmControllerBase.IsInitialized));
        Assert.Equal(new[] { false }, received);
        Assert.Equal(50, (int)percent);
        Assert.Equal(new[] { InitializationStatus.Initializing, InitializationStatus.Failed }, run.Statuses);

        await run.StartServerAsync();
        run.EditSettings(root => root["remoteSettings"]!["oneStarPercent"] = 70);
        // A failed attempt is repeated only after the retry interval, so a full interval is
        // stepped before the client can notice that the server is up.
        run.StepSeconds(QorGm.RetryIntervalInSeconds);
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));

        Assert.Equal(70, (int)percent);
        Assert.Equal(InitializationStatus.Initialized, QorGm.Status);
        percent.Dispose();
    }

    /// <summary>
    /// The faults travel as plain strings, and the test maps them twice: to the fault to inject and
    /// to the kind to count. "dropped" is handled by the default arm of both switches, so a new
    /// name added here needs its own arm in each.
    /// </summary>
    public static TheoryData<string> Faults() => new() { "500", "malformed", "dropped" };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task AFailedAnswer_IsRetriedEveryTenSecondsOfEngineTime_WithTheLongerTimeOut_UntilOneSucceeds(string fault)
    {
        await using var run = await ClientRun.StartAsync();
        run.Server!.Faults.Set(TrackerPaths.Initialize, fault switch
        {
            "500" => Fault.Status(500),
            "malformed" => Fault.MalformedBody(),
            _ => Fault.DropConnection(),
        });
        run.StartController();

        Assert.True(run.PaceUntil(() => QorGm.Status == InitializationStatus.Failed));
        Assert.True(run.PaceUntil(() => QorGmControllerBase.IsInitialized, 3), string.Join(",", run.Statuses) + "\n" + string.Join("\n", run.Log.Lines.Select(l => l.Message)));
        // Brackets the interval: 0.5 s short of it nothing has changed, and 0.6 s more passes it
        // by 0.1 s, which must start the second attempt.
        run.StepSeconds(QorGm.RetryIntervalInSeconds - 0.5f);
        Assert.Equal(InitializationStatus.Failed, QorGm.Status);
        run.StepSeconds(0.6f);
        // Status is still Failed from the first attempt, so the count is needed to tell the two
        // failures apart. The retry adds Initializing, RetryingToSolveConnectionProblems and
        // Failed as entries three to five, so Failed with more than three entries means the fifth
        // has arrived.
        Assert.True(run.PaceUntil(() => QorGm.Status == InitializationStatus.Failed && run.Statuses.Count > 3), string.Join(",", run.Statuses));
        Assert.Equal(
            new[]
            {
                InitializationStatus.Initializing, InitializationStatus.Failed,
                InitializationStatus.Initializing, InitializationStatus.RetryingToSolveConnectionProblems, InitializationStatus.Failed,
            },
            run.Statuses);

        run.Server.Faults.Clear();
        run.StepSeconds(QorGm.RetryIntervalInSeconds);
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));
        Assert.Equal(InitializationStatus.Initialized, QorGm.Status);
        Assert.True(run.Log.Contains(LogSeverity.Error, "Initialization FAILED!"));
        // At least two injections show that both the first attempt and the retry failed through
        // the chosen fault and not for another reason.
        Assert.True(run.Server.Faults.InjectedCount(fault switch
        {
            "500" => FaultKind.Status,
            "malformed" => FaultKind.MalformedBody,
            _ => FaultKind.DropConnection,
        }) >= 2);
    }

    [Fact]
    public async Task TheFirstTry_TimesOutAfterFiveSecondsOfEngineTime_AndTheRetry_AfterTen()
    {
        await using var run = await ClientRun.StartAsync();
        // The answer is held back by 2 s of real time, while the time-outs count stepped engine
        // time. The test relies on the steps running faster than real time; if they took longer
        // than the delay, the answer would arrive before the time-out.
        run.Server!.Faults.Set(TrackerPaths.Initialize, Fault.Delay(TimeSpan.FromSeconds(2)));
        run.StartController();
        run.Host.Step(2);
        Assert.Equal(InitializationStatus.Initializing, QorGm.Status);

        // With a first time-out of 5 s, 4.8 s must still be waiting and 5.1 s must have failed.
        run.StepSeconds(QorGm.FirstTimeout - 0.2f);
        Assert.Equal(InitializationStatus.Initializing, QorGm.Status);
        run.StepSeconds(0.3f);
        Assert.Equal(InitializationStatus.Failed, QorGm.Status);
        Assert.True(run.Log.Contains(LogSeverity.Error, "no answer within the time-out of 5 s"));

        run.StepSeconds(QorGm.RetryIntervalInSeconds + 0.1f);
        Assert.Equal(InitializationStatus.RetryingToSolveConnectionProblems, QorGm.Status);
        // The retry may already be up to 0.1 s old from the overshoot above, so this reaches at
        // most about 9.9 s of its 10 s. The next 0.3 s takes it past the limit.
        run.StepSeconds(QorGm.RetryTimeout - 0.2f);
        Assert.Equal(InitializationStatus.RetryingToSolveConnectionProblems, QorGm.Status);
        run.StepSeconds(0.3f);
        Assert.Equal(InitializationStatus.Failed, QorGm.Status);
        Assert.True(run.Log.Contains(LogSeverity.Error, "no answer within the time-out of 10 s"));
    }

    [Fact]
    public async Task AWrongSecret_IsRefused_AndNeverLogged()
    {
        const string wrong = "not-the-secret-1234";
        await using var run = await ClientRun.StartAsync();
        run.StartController(secret: wrong);

        Assert.True(run.PaceUntil(() => QorGm.Status == InitializationStatus.Failed));

        Assert.False(QorGm.IsInitialized);
        Assert.True(run.Log.Contains(LogSeverity.Error, "responseCode: 401"));
        Assert.True(run.Log.Contains(LogSeverity.Warning, "secretKey=***"));
        // Both the wrong secret and the real one are searched for in every log line. The masked
        // "secretKey=***" line above shows that the request really was logged, so the absence
        // means something.
        Assert.DoesNotContain(run.Log.Lines, l => l.Message.Contains(wrong, StringComparison.Ordinal) || l.Message.Contains(ClientRun.Secret, StringComparison.Ordinal));
        Assert.False(PlayerPrefs.HasKey("secretKey"));
    }

    /// <summary>
    /// Only the minimum of 2.1 asks for an update; 1.0 and 0 do not, so the client's version must
    /// be at least 1.0 and below 2.1 for these rows to hold.
    /// </summary>
    [Theory]
    [InlineData(2.1, 1)]
    [InlineData(1.0, 0)]
    [InlineData(0, 0)]
    public async Task AServerMinimumAboveThisVersion_RaisesUpdateRequired_Once(double minimum, int expected)
    {
        await using var run = await ClientRun.StartAsync();
        run.EditSettings(root => root["gameSettings"]!["minClientVersion"] = minimum);
        var raised = 0;
        QorGmControllerBase.UpdateRequired += () => raised++;
        var controller = run.StartController();

        Assert.True(run.PaceUntil(() => QorGmControllerBase.IsInitialized));
        // The extra steps give a repeated raise the chance to show up, since the counter is
        // compared exactly and not just as non-zero.
        run.Host.Step(5);

        Assert.Equal(expected, raised);
        Assert.Equal(expected == 1, controller.IsUpdateRequired());
    }

    [Fact]
    public async Task WithoutAConnection_TheClientWaits_AndSendsOnlyOnceTheMonitorReportsOne()
    {
        await using var run = await ClientRun.StartAsync();
        var reachable = InternetConnectionController.NotReachable;
        // The lambda captures the variable, not its value, so the later assignment to reachable is
        // what the monitor sees at its next check.
        InternetConnectionController.UseReachability(() => reachable);
        run.StartController();
        run.StepSeconds(3);

        Assert.Equal(new[] { InitializationStatus.WaitingToConnectInternet }, run.Statuses);
        // The controller finishes its own start-up although the client is still waiting, so a
        // device without a connection is not held up.
        Assert.True(QorGmControllerBase.IsInitialized, string.Join("\n", run.Log.Lines.Select(l => l.Message)));

        reachable = InternetConnectionController.ReachableViaLocalAreaNetwork;
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));
        Assert.Equal(new[] { InitializationStatus.WaitingToConnectInternet, InitializationStatus.Initializing, InitializationStatus.Initialized }, run.Statuses);
    }

    [Fact]
    public async Task InitializingAgainAfterSuccess_IsRefused_AndSendsNothing()
    {
        await using var run = await ClientRun.StartAsync();
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));
        var player = QorGm.PlayerId;

        // Called with the configuration already in use. The refusal shows as an error line, and
        // the player id must be unchanged after three more steps.
        QorGm.Initialize(QorGm.Config!);
        run.Host.Step(3);

        Assert.True(run.Log.Contains(LogSeverity.Error, "[Initialize]: Already initialized!"));
        Assert.Equal(player, QorGm.PlayerId);
    }

    [Fact]
    public async Task AGameIdOfZero_StopsForGood()
    {
        await using var run = await ClientRun.StartAsync();
        run.StartController(gameId: 0);
        // 15 s is longer than the retry interval, so an empty status list rules out a delayed
        // attempt as well as an immediate one.
        run.StepSeconds(15);

        Assert.True(run.Log.Contains(LogSeverity.Error, "Please change default gameId to a valid value!"));
        Assert.Empty(run.Statuses);
    }

    [Fact]
    public async Task TheLocalServerStillStarting_IsWaitedFor_WithoutHoldingAFrame()
    {
        await using var run = await ClientRun.StartAsync(withServer: false);
        // A task that is not completed yet plays a server whose address is still unknown.
        var address = new TaskCompletionSource<string>();
        QorGm.UseLocalTrackerUrl(address.Task);
        run.StartController();
        // 8 s is beyond the first time-out of 5 s, yet the status stays Initializing: waiting for
        // the address does not count against the time-out.
        run.StepSeconds(8);
        Assert.Equal(new[] { InitializationStatus.Initializing }, run.Statuses);

        await run.StartServerAsync();
        // Once the server is up its real address can be read from here. It has to be read before
        // the pending task is put back, and completing that task then hands the address to the
        // waiting client.
        var url = QorGm.QorGmTrackerUrl;
        QorGm.UseLocalTrackerUrl(address.Task);
        address.SetResult(url);

        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));
    }

    /// <summary>Measures the initialize round trip on loopback (new devices, so each registers a player): the median of 40, after one to warm up.</summary>
    [Fact]
    public async Task TheInitializeRoundTrip_OnLoopback_IsMeasured()
    {
        await using var run = await ClientRun.StartAsync();
        // No controller runs in this test, so the configuration is set by hand and the requests
        // are posted directly.
        QorGm.Config = new QorGmConfig(1, ClientRun.Secret);
        var times = new List<double>();
        // 41 rounds are one warm-up, left out by the i > 0 check below, and 40 timed ones.
        for (var i = 0; i < 41; i++)
        {
            var form = QorGm.CreateRequest();
            form.AddField("platform", 0);
            form.AddField("environment", 3);
            form.AddField("deviceId", "bench-" + i.ToString(CultureInfo.InvariantCulture));
            form.AddField("userAge", 0);
            form.AddField("lang", "English");
            form.AddField("deviceModel", "bench");
            form.AddField("deviceOs", "bench");
            form.AddField("clientVersion", 1.0f);
            // The answer is read off the request itself, so the figure is the round trip, not the frame rate.
            var watch = Stopwatch.StartNew();
            var request = QorGm.Post(QorGm.InitializePath, form, QorGm.FirstTimeout, chunked: false);
            // Spins without stepping frames. The 5 s limit ends the wait for a request that never
            // finishes, and the response code check then decides.
            while (!request.isDone && watch.Elapsed < TimeSpan.FromSeconds(5))
            {
                Thread.SpinWait(20);
            }

            watch.Stop();
            Assert.Equal(200, request.responseCode);
            Assert.True(QorGmHelper.GetServerResult(request.text, out _));
            if (i > 0)
            {
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
        }

        times.Sort();
        // With 40 sorted values, times[20] is the 21st smallest, the upper of the two middle ones.
        // The figures are only printed; no limit is asserted, so a slow machine does not fail the
        // test.
        Console.WriteLine($"initialize round trip on loopback: median {times[times.Count / 2]:0.0} ms, best {times[0]:0.0} ms over {times.Count}");
    }
}
