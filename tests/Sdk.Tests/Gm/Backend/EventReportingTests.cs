/*
 * Calls QorGm.Reporting against a running reference server and compares what the client remembers,
 * how many requests it posted and what the server stored. A test subscribes its post counter
 * before starting the controller, then paces frames until the expected state appears. Where
 * nothing should happen there is no state to wait for, so the tests step a few frames or wait for
 * a limited time and then check the count. Server faults and jumps in engine time bring out the
 * retry behaviour.
 */
using Platform.Logging;
using Platform.Storage;
using QorvexBackend;
using QorvexGM;

namespace Sdk.Tests.Gm.Backend;

/// <summary>Attribution, advertising id, push token and A/B-test calls against the reference server.</summary>
public sealed class EventReportingTests
{
    [Fact]
    public async Task Attribution_StoresOnlyTheCampaignFieldsAnswered_AndIsSentOncePerInstallation()
    {
        await using var run = await ClientRun.StartAsync();
        var posted = CountPosts(QorGmReporting.AttributionPath);
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));
        // Set by hand, because no attribution controller runs in this test to supply it.
        QorGm.Config!.ConversionData = "{\"media_source\":\"facebook\"}";

        QorGm.Reporting.UpdatePlayerAttribution();
        Assert.True(run.PaceUntil(() => QorGm.Config.IsAttributionUpdated));

        Assert.Equal("facebook", PlayerPrefs.GetString(QorGmConfig.RefSourceKey));
        // A campaign field missing from the answer gets no key in the save at all, not an empty
        // value.
        Assert.False(PlayerPrefs.HasKey(QorGmConfig.RefCampaignKey));
        Assert.Equal("facebook", QorGm.Config.GetNonEmptyRefSource());
        Assert.Equal("{\"media_source\":\"facebook\"}", (await run.Server!.Store.ReadAttributesAsync(1, QorGm.PlayerId, default))!.ConversionData);

        QorGm.Reporting.UpdatePlayerAttribution();
        // A few frames give a wrongly repeated post the chance to show up in the count.
        run.Host.Step(3);
        Assert.True(run.Log.Contains(LogSeverity.Error, "Player Attribution data is ALREADY updated!"));
        Assert.Equal(1, posted());
    }

    [Fact]
    public async Task AFailedAttribution_IsRetriedAfterTenSeconds_UntilAccepted()
    {
        await using var run = await ClientRun.StartAsync();
        var posted = CountPosts(QorGmReporting.AttributionPath);
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));
        QorGm.Config!.ConversionData = "{\"af_status\":\"Organic\"}";
        // The fault is used up by one request, so the retry is accepted and the total comes to two
        // posts.
        run.Server!.Faults.Set(QorGmReporting.AttributionPath, Fault.Status(500, 1));

        QorGm.Reporting.UpdatePlayerAttribution();
        Assert.True(run.PaceUntil(() => run.Log.Contains(LogSeverity.Error, "UpdatePlayerAppsFlyerAttribution FAILED!")));
        Assert.False(QorGm.Config.IsAttributionUpdated);
        // Jumps engine time just past the ten-second wait. The failure has already been logged, so
        // no answer is still awaited while time jumps.
        run.StepSeconds(10.1f);

        Assert.True(run.PaceUntil(() => QorGm.Config.IsAttributionUpdated));
        Assert.Equal(2, posted());
        Assert.Equal("Organic", QorGm.Config.RefSource);
    }

    public static TheoryData<string, bool> AdvertisingIds => new()
    {
        { "5a1e2c3d-0000-4000-8000-00000000abcd", true },
        { QorGmConfig.ZeroAdvertisingId, false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(AdvertisingIds))]
    public async Task AnAdvertisingId_IsSentUnlessItIsEmptyOrAllZero(string id, bool sent)
    {
        await using var run = await ClientRun.StartAsync();
        var posted = CountPosts(QorGmReporting.AdvertiserIdPath);
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));
        QorGm.Config!.AdvertisingId = id;
        // With the flag cleared, only the id's content can decide whether it is sent.
        QorGm.Config.IsAdvertisingIdUpdated = false;

        QorGm.Reporting.UpdatePlayerAdvertisingId(false);
        // The result is ignored on purpose: an id that is held back never sets the flag, so the
        // wait simply ends after two seconds and the assertions below decide.
        run.PaceUntil(() => QorGm.Config.IsAdvertisingIdUpdated, 2);

        Assert.Equal(sent, QorGm.Config.IsAdvertisingIdUpdated);
        Assert.Equal(sent ? 1 : 0, posted());
        Assert.Equal(sent ? id : null, (await run.Server!.Store.ReadAttributesAsync(1, QorGm.PlayerId, default))!.AdvertiserId);
    }

    [Fact]
    public async Task AnAdvertisingIdSentBefore_IsNotSentAgain_UnlessAskedTo()
    {
        await using var run = await ClientRun.StartAsync();
        var posted = CountPosts(QorGmReporting.AdvertiserIdPath);
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));
        QorGm.Config!.AdvertisingId = "5a1e2c3d-0000-4000-8000-00000000abcd";
        // Stands for an id sent earlier, so the first call must stop at the flag; passing true
        // further down sends it in spite of the flag.
        QorGm.Config.IsAdvertisingIdUpdated = true;

        QorGm.Reporting.UpdatePlayerAdvertisingId(false);
        run.Host.Step(3);
        Assert.Contains(run.Log.Lines, line => line.Message.Contains("Advertising Id is ALREADY Sent!", StringComparison.Ordinal));
        Assert.Equal(0, posted());

        QorGm.Reporting.UpdatePlayerAdvertisingId(true);
        // A counted post does not prove that the server has stored the id, so the condition polls
        // the record as well. It blocks on Result because the condition is a synchronous delegate.
        Assert.True(run.PaceUntil(() => posted() == 1 && run.Server!.Store.ReadAttributesAsync(1, QorGm.PlayerId, default).Result!.AdvertiserId is not null));
    }

    [Fact]
    public async Task APushToken_IsSentOnce_AndItsValueIsNeverLogged()
    {
        await using var run = await ClientRun.StartAsync();
        var posted = CountPosts(QorGmReporting.PushPath);
        run.StartController();
        // Called before the backend is initialized, so the token must be kept and sent once it is.
        // The wait tests IsInitialized first and reads Config only after that.
        QorGm.Reporting.UpdatePushToken("token-secret-123", "push-id-9");
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized && QorGm.Config!.IsPushTokenSent));

        QorGm.Reporting.UpdatePushToken("token-secret-123", "push-id-9");
        run.Host.Step(3);

        Assert.True(run.Log.Contains(LogSeverity.Error, "PushToken is ALREADY updated!"));
        Assert.Equal(1, posted());
        Assert.Equal("token-secret-123", (await run.Server!.Store.ReadAttributesAsync(1, QorGm.PlayerId, default))!.PushToken);
        Assert.DoesNotContain(run.Log.Lines, line => line.Message.Contains("token-secret-123", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AnEmptyPushToken_IsRefused()
    {
        await using var run = await ClientRun.StartAsync();
        run.StartController();
        QorGm.Reporting.UpdatePushToken("", "push-id-9");
        Assert.True(run.PaceUntil(() => run.Log.Contains(LogSeverity.Error, "Push token can NOT be empty")));
        Assert.False(QorGm.Config!.IsPushTokenSent);
    }

    /// <summary>
    /// Null means that no fault is set and the call should succeed; a number is the status the
    /// server answers with.
    /// </summary>
    public static TheoryData<int?, bool> AbTestAnswers => new() { { null, true }, { 500, false } };

    [Theory]
    [MemberData(nameof(AbTestAnswers))]
    public async Task AnAbTestAssignment_TellsItsCallback_AndIsNeverRetried(int? failWith, bool accepted)
    {
        await using var run = await ClientRun.StartAsync();
        var posted = CountPosts(QorGmReporting.AbTestPath);
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));
        if (failWith is { } status)
        {
            run.Server!.Faults.Set(QorGmReporting.AbTestPath, Fault.Status(status));
        }

        // Three states are needed: null means the callback has not run, which differs from a
        // refusal reported as false.
        bool? answer = null;
        QorGm.Reporting.UpdateAbTestAttributes(1, 2, ok => answer = ok);
        Assert.True(run.PaceUntil(() => answer is not null));
        // Eleven seconds is longer than the ten after which a failed attribution is retried, so a
        // similar retry here would raise the post count to two.
        run.StepSeconds(11);
        run.Host.Step(3);

        Assert.Equal(accepted, answer);
        Assert.Equal(1, posted());
        // After a failure the server must hold no group, so the refused assignment left no trace
        // in the record.
        Assert.Equal(accepted ? 2 : null, (await run.Server!.Store.ReadAttributesAsync(1, QorGm.PlayerId, default))!.AbTestGroup);
    }

    [Fact]
    public async Task ClearingTheAbTestAssignment_WithZeroes_IsAccepted()
    {
        await using var run = await ClientRun.StartAsync();
        run.StartController();
        Assert.True(run.PaceUntil(() => QorGm.IsInitialized));

        bool? answer = null;
        // Zeroes are a valid assignment, not missing arguments, so the callback must report
        // success.
        QorGm.Reporting.UpdateAbTestAttributes(0, 0, ok => answer = ok);

        Assert.True(run.PaceUntil(() => answer is not null));
        Assert.True(answer);
    }

    /// <summary>
    /// Counts posts to one path from the moment of subscription, so it has to be called before the
    /// request under test. The returned function reads the captured variable, so each call gives
    /// the current count and not a snapshot.
    /// </summary>
    private static Func<int> CountPosts(string path)
    {
        var count = 0;
        QorGm.RequestPosted += (posted, _) =>
        {
            if (posted == path)
            {
                count++;
            }
        };
        return () => count;
    }
}
