/*
 * Tests InternetConnectionController's polling, its events, its queue of waiting actions and its
 * ping, together with the NetworkReachability and TcpPing helpers. A headless host supplies the
 * clock, a field stands in for the platform's reachability, and events and actions write to one
 * journal so that their relative order can be checked. The controller's state is static, and
 * starting a new host resets its connection state. Most scenarios set the field, step the host
 * past a poll and compare the journal.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Platform.App;
using Platform.Logging;
using QorvexUtils;

namespace Sdk.Tests.Foundation.Connectivity;

public sealed class InternetConnectionControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MemoryLogSink _log = new();
    private readonly List<string> _journal = new();
    /// <summary>
    /// Read afresh at each poll through the delegate set in the constructor, so assigning it
    /// changes the network from the next poll on. Its initial 0 reads as offline.
    /// </summary>
    private int _reachability;

    /// <summary>
    /// The host is created by a field initializer and so before this body runs, which means the
    /// delegate and the handlers are attached after the engine start has reset the controller.
    /// </summary>
    public InternetConnectionControllerTests()
    {
        QorLog.IsDebugModeOn = true;
        InternetConnectionController.UseReachability(() => _reachability);
        InternetConnectionController.StatusChanged += s => _journal.Add("status:" + s);
        InternetConnectionController.ConnectionSourceChanged += s => _journal.Add("source:" + s);
    }

    public void Dispose()
    {
        QorLog.IsDebugModeOn = false;
        // This switch is static, so it is turned off again to keep the loopback tests from
        // affecting later ones.
        NetworkReachability.LoopbackCounts = false;
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void InitializingOffline_RaisesNothing_AndTheFirstPollOnline_RunsEveryWaitingActionInOrder()
    {
        Assert.False(InternetConnectionController.HasConnection);
        InternetConnectionController.Initialize();
        InternetConnectionController.DoAfterConnectionAvailable(() => _journal.Add("first"));
        InternetConnectionController.DoAfterConnectionAvailable(() => _journal.Add("second"));
        _host.StepSeconds(3);
        Assert.Empty(_journal);

        _reachability = InternetConnectionController.ReachableViaLocalAreaNetwork;
        // Slightly over a second is enough for one poll to notice the change.
        _host.StepSeconds(1.1f);

        // The source event comes before the status event, and the waiting actions run last, in the
        // order they were added. The source flag is False for the local network.
        Assert.Equal(new[] { "source:False", "status:True", "first", "second" }, _journal);
        Assert.True(InternetConnectionController.HasConnection);
    }

    [Fact]
    public void SwitchingFromTheLocalNetworkToTheCarrier_ChangesTheSourceOnly_AndLosingIt_ChangesTheStatus()
    {
        _reachability = InternetConnectionController.ReachableViaLocalAreaNetwork;
        InternetConnectionController.Initialize();
        // Drops what Initialize raised for the connection it found, so that only later changes are
        // compared.
        _journal.Clear();

        _reachability = InternetConnectionController.ReachableViaCarrierDataNetwork;
        _host.StepSeconds(1.1f);
        Assert.Equal(new[] { "source:True" }, _journal);

        _reachability = InternetConnectionController.NotReachable;
        _host.StepSeconds(1.1f);
        // The source event is raised on each change of reachability, even if its flag stays the
        // same: the carrier gives True, and so does losing the connection.
        Assert.Equal(new[] { "source:True", "source:True", "status:False" }, _journal);
    }

    [Fact]
    public void ActionsWait_UntilTheFirstConnection_IgnoringLosses_AndRunAtOnceWhileOnline()
    {
        InternetConnectionController.Initialize();
        InternetConnectionController.DoAfterConnectionAvailable(() => _journal.Add("waited"));
        _reachability = InternetConnectionController.ReachableViaLocalAreaNetwork;
        _host.StepSeconds(1.1f);
        _journal.Clear();

        InternetConnectionController.DoAfterConnectionAvailable(() => _journal.Add("now"));
        // No step in between: while online the action runs inside the call itself.
        Assert.Equal(new[] { "now" }, _journal);

        _reachability = InternetConnectionController.NotReachable;
        _host.StepSeconds(1.1f);
        _reachability = InternetConnectionController.ReachableViaLocalAreaNetwork;
        _host.StepSeconds(1.1f);
        // "waited" does not return on the second connection, so a queued action runs once and is
        // then dropped.
        Assert.Equal(new[] { "now", "source:True", "status:False", "source:False", "status:True" }, _journal);
    }

    [Fact]
    public void InitializingTwice_StartsOnePoll()
    {
        InternetConnectionController.Initialize();
        InternetConnectionController.Initialize();
        _host.Step();
        // A second poll would clash with the first one's coroutine key and log this error, so its
        // absence shows that the repeated call started nothing.
        Assert.False(_log.Contains(LogSeverity.Error, "ALREADY exists"));
    }

    /// <summary>
    /// An ordinary interface counts only when Up; Dormant is not enough. Loopback counts only with
    /// the switch on, and then Unknown is accepted as well as Up, while Down is still refused.
    /// </summary>
    [Theory]
    [InlineData(NetworkInterfaceType.Ethernet, OperationalStatus.Up, false, InternetConnectionController.ReachableViaLocalAreaNetwork)]
    [InlineData(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, false, InternetConnectionController.ReachableViaLocalAreaNetwork)]
    [InlineData(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, false, InternetConnectionController.ReachableViaCarrierDataNetwork)]
    [InlineData(NetworkInterfaceType.Ethernet, OperationalStatus.Down, false, InternetConnectionController.NotReachable)]
    [InlineData(NetworkInterfaceType.Ethernet, OperationalStatus.Dormant, false, InternetConnectionController.NotReachable)]
    [InlineData(NetworkInterfaceType.Loopback, OperationalStatus.Unknown, false, InternetConnectionController.NotReachable)]
    [InlineData(NetworkInterfaceType.Loopback, OperationalStatus.Unknown, true, InternetConnectionController.ReachableViaLocalAreaNetwork)]
    [InlineData(NetworkInterfaceType.Loopback, OperationalStatus.Up, true, InternetConnectionController.ReachableViaLocalAreaNetwork)]
    [InlineData(NetworkInterfaceType.Loopback, OperationalStatus.Down, true, InternetConnectionController.NotReachable)]
    public void AnInterface_CountsByItsKindAndState(NetworkInterfaceType type, OperationalStatus status, bool loopbackCounts, int expected)
    {
        NetworkReachability.LoopbackCounts = loopbackCounts;
        Assert.Equal(expected, NetworkReachability.Classify(type, status));
    }

    [Fact]
    public void ABackendOnThisMachine_MakesThePlatformReachable()
    {
        NetworkReachability.LoopbackCounts = true;
        // Reads the real interfaces of the machine; counting loopback keeps the result independent
        // of an outside network.
        Assert.NotEqual(InternetConnectionController.NotReachable, NetworkReachability.Read());
    }

    /// <summary>
    /// The budget is 100 ms inclusive: 100 passes and 101 does not. A ping of -1 means failure and
    /// must not pass merely for being below the limit.
    /// </summary>
    [Theory]
    [InlineData(40L, true, null)]
    [InlineData(100L, true, null)]
    [InlineData(101L, false, "Rateus Timeout. ping.time:101")]
    [InlineData(-1L, false, "Rateus Timeout. ping.time:-1")]
    public void APingThatAnswers_ReportsWhetherItWasWithinTheBudget(long milliseconds, bool expected, string? error)
    {
        InternetConnectionController.UsePing((_, _) => Task.FromResult(milliseconds));
        var answers = new List<bool>();
        InternetConnectionController.PingGoogle(answers.Add);

        _host.Step(2);

        Assert.Equal(new[] { expected }, answers);
        // For rows without an error the common prefix is searched for instead, so no timeout
        // message with any number may appear.
        Assert.Equal(error is not null, _log.Contains(LogSeverity.Error, error ?? "Rateus Timeout"));
        // An answer must also end the skip timer, whose key would otherwise stay taken.
        Assert.False(CoroutineController.IsCoroutineRunning(InternetConnectionController.PingSkipTimerKey));
    }

    [Fact]
    public void APingWithoutAnAnswerWithinTheBudget_ReportsFalse_AsFailed()
    {
        var never = new TaskCompletionSource<long>();
        InternetConnectionController.UsePing((_, _) => never.Task);
        var answers = new List<bool>();
        InternetConnectionController.PingGoogle(answers.Add);

        // 0.09 s is just inside the budget, so nothing is reported yet; the next 0.05 s brings the
        // total to 0.14 s and past it.
        _host.StepSeconds(0.09f);
        Assert.Empty(answers);
        _host.StepSeconds(0.05f);

        Assert.Equal(new[] { false }, answers);
        Assert.True(_log.Contains(LogSeverity.Error, "Ping failed."));
    }

    [Fact]
    public void ASecondPingWhileOneRuns_IsRefused_AndNeverAnswered()
    {
        var never = new TaskCompletionSource<long>();
        InternetConnectionController.UsePing((_, _) => never.Task);
        var answers = new List<string>();
        InternetConnectionController.PingGoogle(a => answers.Add("first:" + a));
        InternetConnectionController.PingGoogle(a => answers.Add("second:" + a));

        _host.StepSeconds(0.2f);

        // The second call is turned away because the routine's key is taken, and its callback is
        // dropped, so a caller cannot count on an answer to each ping.
        Assert.Equal(new[] { "first:False" }, answers);
        Assert.True(_log.Contains(LogSeverity.Error, "Coroutine ALREADY exists! Key: PingRoutine"));
    }

    [Fact]
    public async Task TheTcpPing_TimesAListeningPort_AndAnswersMinusOneForAClosedOne()
    {
        // Port 0 lets the system pick a free port. The second listener opens while the first still
        // holds its port, so the two differ, and stopping it leaves a port on which nothing
        // listens.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var open = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var closedListener = new TcpListener(IPAddress.Loopback, 0);
        closedListener.Start();
        var closed = ((IPEndPoint)closedListener.LocalEndpoint).Port;
        closedListener.Stop();

        Assert.InRange(await TcpPing.Start("127.0.0.1:" + open, 1000), 0, 1000);
        Assert.Equal(-1, await TcpPing.Start("127.0.0.1:" + closed, 1000));
        // A malformed address gives the same -1 as a refused connection and logs the reason,
        // without throwing.
        Assert.Equal(-1, await TcpPing.Start("no-port", 1000));
        Assert.True(_log.Contains(LogSeverity.Error, "the ping address 'no-port' is not host:port"));
    }

    [Fact]
    public void AFreshEngineStart_ForgetsTheConnection()
    {
        _reachability = InternetConnectionController.ReachableViaLocalAreaNetwork;
        InternetConnectionController.Initialize();
        Assert.True(InternetConnectionController.HasConnection);

        using var fresh = new HeadlessHost();

        // The simulated network is still up here, so HasConnection is remembered state that the
        // engine start clears, not a live reading.
        Assert.False(InternetConnectionController.HasConnection);
        Assert.False(InternetConnectionController.IsInitialized);
    }
}
