/*
 * Drives QorRateUsController through a real client run, with the store and the ping replaced by
 * fakes that answer at once. StartSession installs both fakes, starts the controller and waits
 * until it is initialized; only then do the tests ask for a review and step the clock so that the
 * pending work can finish. RecordingStore counts information requests and launched flows
 * separately, which shows how far each attempt got. The cadence test keeps one store across three
 * sessions, so it also covers the counters that must outlive a restart.
 */
using System.Text.Json.Nodes;
using Platform.Logging;
using Platform.Storage;
using QorvexAnalytics;
using QorvexGM;
using QorvexUtils;
using Sdk.Tests.Gm.Backend;

namespace Sdk.Tests.Analytics;

/// <summary>
/// The rate-us cadence against the reference server: its three remote settings come from the server's settings
/// file, the counters from the save, and eight game-overs are spread over three sessions of the same player.
/// </summary>
public sealed class QorRateUsControllerTests
{
    /// <summary>
    /// Each row holds the remote settings to override, whether the ping answers, and the 1-based
    /// numbers of the game-overs that must launch the store. With a threshold of 3 and an interval
    /// of 2 the requests fall on 3, 3+2=5 and 5+2=7; the next would be 9, beyond the eight played.
    /// An interval of -1 asks at every game-over after the first request, 0 never asks again, and a
    /// threshold of 0 never asks at all.
    /// </summary>
    public static TheoryData<string, bool, int[]> Cadences => new()
    {
        // Defaults: the 2nd game-over, then every 3rd after it (the count restarts after the first request).
        { "{}", true, [2, 5, 8] },
        { "{\"rateUsInterval\":-1}", true, [2, 3, 4, 5, 6, 7, 8] },
        { "{\"rateUsInterval\":0}", true, [2] },
        { "{\"rateUsInitialThreshold\":3,\"rateUsInterval\":2}", true, [3, 5, 7] },
        { "{\"rateUsInitialThreshold\":0}", true, [] },
        { "{\"rateUsEnabled\":false}", true, [] },
        { "{}", false, [] },
    };

    [Theory]
    [MemberData(nameof(Cadences))]
    public async Task EightGameOversOverThreeSessions_AskOnTheRemoteCadence(string remote, bool pingAnswers, int[] asked)
    {
        await using var run = await ClientRun.StartAsync();
        run.EditSettings(root =>
        {
            foreach (var (key, value) in JsonNode.Parse(remote)!.AsObject())
            {
                // A JsonNode can have only one parent, so the value is cloned before it is
                // attached to the settings tree; assigning the parsed node itself would throw.
                root["remoteSettings"]![key] = value?.DeepClone();
            }
        });
        var store = new RecordingStore();
        var askedAt = new List<int>();
        var gameOver = 0;
        // The split makes the counters cross a restart: by default the request at 2 resets the
        // count, 3 ends the first session with a count of one, and 4 and 5 in the second session
        // bring it to three.
        foreach (var gameOvers in new[] { 3, 3, 2 })
        {
            StartSession(run, store, pingAnswers);
            for (var i = 0; i < gameOvers; i++)
            {
                gameOver++;
                var before = store.Launched;
                QorRateUsController.ShowRateUs();
                run.StepSeconds(0.5f);
                // Comparing the launch count around a single game-over ties the launch to that
                // number, which the totals alone could not do.
                if (store.Launched > before)
                {
                    askedAt.Add(gameOver);
                }
            }

            run.Restart();
        }

        Assert.Equal(asked, askedAt);
        // With a store that reports no error, each information request must lead to exactly one
        // launch.
        Assert.Equal(store.Launched, store.Requested);
        Assert.Equal(asked.Length > 0, QorRateUsController.RateUsShown);
        if (!pingAnswers)
        {
            Assert.True(run.Log.Contains(LogSeverity.Error, "Ping not successful"));
            // A failed ping keeps the store from being asked, yet the first request still counts
            // as made.
            Assert.True(QorRateUsController.RateUsInitialShown);
        }
    }

    [Fact]
    public async Task BeforeTheBackendAnswers_OrWithRateUsDisabled_TheCountStillAdvances()
    {
        // Without a server the controller never initializes, so StartSession, which asserts
        // initialization, cannot be used and the fakes are installed by hand.
        await using var run = await ClientRun.StartAsync(withServer: false);
        var store = new RecordingStore();
        QorRateUsController.UseReviewClient(store);
        InternetConnectionController.UsePing((_, _) => Task.FromResult(5L));
        for (var i = 0; i < 4; i++)
        {
            QorRateUsController.ShowRateUs();
            run.StepSeconds(0.5f);
        }

        Assert.False(QorGm.IsInitialized);
        // Four tries go past the default threshold of 2, so the absence of a request comes from
        // the missing initialization and not from a low count. The count must also be in
        // PlayerPrefs, where a later session can find it.
        Assert.Equal(4, QorRateUsController.RateUsTotalTryCount);
        Assert.False(QorRateUsController.RateUsInitialShown);
        Assert.Equal(0, store.Requested);
        Assert.Equal(4, PlayerPrefs.GetInt(QorRateUsController.TotalTryCountKey));
    }

    [Fact]
    public async Task ARequestWithoutIntervals_AsksAtOnce_AndMarksTheFirstRequestMade()
    {
        await using var run = await ClientRun.StartAsync();
        var store = new RecordingStore();
        StartSession(run, store, pingAnswers: true);
        // A count other than zero makes the reset visible: the direct request must bring 7 back to
        // 0.
        QorRateUsController.RateUsTotalTryCount = 7;

        QorRateUsController.ShowRateUsWithoutIntervals();
        run.StepSeconds(0.5f);

        Assert.Equal(1, store.Launched);
        Assert.Equal(0, QorRateUsController.RateUsTotalTryCount);
        Assert.True(QorRateUsController.RateUsInitialShown);
    }

    /// <summary>
    /// The first row fails while asking for the review information, so no flow is launched. The
    /// second gets the information and fails at the launch, which the fake has already counted,
    /// hence 1.
    /// </summary>
    [Theory]
    [InlineData(StoreReviewError.StoreUnavailable, StoreReviewError.NoError, 0, "Request Review Info Error: StoreUnavailable")]
    [InlineData(StoreReviewError.NoError, StoreReviewError.FlowAlreadyOpen, 1, "Launch Review Flow Error: FlowAlreadyOpen")]
    public async Task StoreErrors_AreLogged_AndNotRetried(StoreReviewError requestError, StoreReviewError launchError, int launched, string logged)
    {
        await using var run = await ClientRun.StartAsync();
        var store = new RecordingStore { RequestError = requestError, LaunchError = launchError };
        StartSession(run, store, pingAnswers: true);

        QorRateUsController.ShowRateUsWithoutIntervals();
        // A full second leaves room for a retry to show up in the counts, which must stay at one
        // request.
        run.StepSeconds(1f);

        Assert.Equal(1, store.Requested);
        Assert.Equal(launched, store.Launched);
        Assert.True(run.Log.Contains(LogSeverity.Error, logged));
    }

    /// <summary>
    /// Both fakes go in before the controller starts, and again for each session. A ping of 5 ms
    /// counts as an answer and -1 as a failure; initialization is awaited because a request made
    /// before it only advances the count.
    /// </summary>
    private static void StartSession(ClientRun run, RecordingStore store, bool pingAnswers)
    {
        QorRateUsController.UseReviewClient(store);
        InternetConnectionController.UsePing((_, _) => Task.FromResult(pingAnswers ? 5L : -1L));
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGmControllerBase.IsInitialized));
    }

    /// <summary>A store that answers at once and counts the review information asked for and the flows launched.</summary>
    private sealed class RecordingStore : IStoreReviewClient
    {
        public StoreReviewError RequestError { get; init; }

        public StoreReviewError LaunchError { get; init; }

        public int Requested { get; private set; }

        public int Launched { get; private set; }

        public StoreReviewRequest RequestReviewFlow()
        {
            // Counted before the outcome is chosen, so a failed request is included.
            Requested++;
            return RequestError == StoreReviewError.NoError
                ? StoreReviewRequest.Succeeded(new StoreReviewInfo("https://store.example/app"))
                : StoreReviewRequest.Failed(RequestError);
        }

        public StoreReviewRequest LaunchReviewFlow(StoreReviewInfo info)
        {
            Launched++;
            return LaunchError == StoreReviewError.NoError ? StoreReviewRequest.Succeeded(null) : StoreReviewRequest.Failed(LaunchError);
        }
    }
}
