/*
 * Walks the review popup through its flow: request, launch, a star rating, then rate or not now.
 * The constructor registers the popup and replaces the address opener, so tests can read which
 * pages were opened; a log sink records refusals. Tests start a flow through Launch, which returns
 * when the popup is fully open, and then press its buttons. How a flow ended also decides whether
 * a later one may show, so the last answer matters beyond the popup.
 */
using Game.Scripts.Views;
using Game.Scripts.Views.Builders;
using Game.Scripts.Views.Popups;
using Platform.App;
using Platform.Logging;
using QorvexAnalytics;

namespace Game.Tests.Screens;

/// <summary>The game's review flow: the popup opens when the flow is launched, and its buttons end it.</summary>
public sealed class RateUsPopupTests : IDisposable
{
    private readonly ScreenScene _scene = new();
    private readonly MemoryLogSink _log = new();
    private readonly List<Uri> _opened = new();
    private readonly RateUsPopup _popup;

    public RateUsPopupTests()
    {
        _popup = RateUsPopupBuilder.Build(_scene.Popups.transform);
        _scene.Popups.AddDefinition(GameContentTypes.RateUsPopup, _popup);
        // Records the address instead of opening it, and answers true so that the popup takes the
        // page as opened.
        Application.SetUrlOpener(uri =>
        {
            _opened.Add(uri);
            return true;
        });
    }

    public void Dispose()
    {
        _log.Dispose();
        _scene.Dispose();
    }

    [Fact]
    public void TheFlowShowsFiveGreyStarsPoppingIn_AndRateWaitsForOne()
    {
        var flow = Launch();

        Assert.Equal(RateUsPopupBuilder.StarCount, _popup._starImages.Length);
        // One second lets the stars finish popping in before their size is compared.
        _scene.StepSeconds(1f);
        Assert.All(_popup._starImages, star => Assert.Equal(1f, star.transform.localScale.X, 3));
        Assert.All(_popup._starImages, star => Assert.Equal(_popup._starOffColor, star.color));
        Assert.False(_popup._rateButton!.interactable);
        // Index 3 is the fourth star: it gives a rating of 4 and lights the stars up to and
        // including itself.
        ScreenScene.Click(_popup._starButtons[3]);

        Assert.Equal(4, _popup.Rating);
        Assert.Equal(new[] { true, true, true, true, false }, _popup._starImages.Select(s => s.color == _popup._starOnColor));
        Assert.True(_popup._rateButton.interactable);
        // Choosing a star does not end the flow; that takes one of the two closing buttons.
        Assert.False(flow.IsDone);
    }

    [Fact]
    public void Rate_OpensTheStorePage_ClosesThePopup_AndEndsTheFlow()
    {
        var flow = Launch();
        ScreenScene.Click(_popup._starButtons[4]);
        ScreenScene.Click(_popup._rateButton);
        Assert.True(_scene.Host.StepUntil(() => !_popup.gameObject.activeSelf, 120));

        // The whole list is compared, so opening the page twice would fail as well.
        Assert.Equal(new[] { new Uri(RateUsPopupBuilder.StorePageUrl) }, _opened);
        Assert.True(flow.IsDone);
        Assert.Equal(StoreReviewError.NoError, flow.Error);
    }

    [Fact]
    public void NotNow_ClosesThePopup_WithoutTheStore()
    {
        var flow = Launch();
        // A star is chosen first, to show that a rating alone does not lead to the store.
        ScreenScene.Click(_popup._starButtons[0]);
        ScreenScene.Click(_popup._notNowButton);
        Assert.True(_scene.Host.StepUntil(() => !_popup.gameObject.activeSelf, 120));

        Assert.Empty(_opened);
        Assert.True(flow.IsDone);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AfterARating_TheFlowNeverShowsAgain_AfterNotNow_ItStaysAwayForTheQuietDays(bool rate, bool showsAfterTheQuietDays)
    {
        Launch();
        ScreenScene.Click(_popup._starButtons[4]);
        ScreenScene.Click(rate ? _popup._rateButton : _popup._notNowButton);
        Assert.True(_scene.Host.StepUntil(() => !_popup.gameObject.activeSelf, 120));

        // Asked again at once: the store holds it back and the flow ends unanswered.
        var again = _popup.LaunchReviewFlow(new StoreReviewInfo(RateUsPopupBuilder.StorePageUrl));
        _scene.StepSeconds(1f);
        // A flow that is held back still completes, so a caller waiting for it is not left
        // hanging.
        Assert.True(again.IsDone);
        Assert.False(_popup.gameObject.activeSelf);

        // A day before the quiet time is over, both answers keep the popup away. A minute after
        // it, not now allows the popup again and a rating still does not.
        Assert.False(RateUsPopup.MayShow(DateTime.UtcNow.AddDays(RateUsPopup.QuietDays - 1)));
        Assert.Equal(showsAfterTheQuietDays, RateUsPopup.MayShow(DateTime.UtcNow.AddDays(RateUsPopup.QuietDays).AddMinutes(1)));
    }

    [Theory]
    [InlineData("ftp://store.example/app")]
    [InlineData("market://details?id=games.bladepop")]
    public void AStorePageThatIsNotAWebAddress_IsRefused_WithALogLine_AndThePopupCloses(string url)
    {
        // Set before the launch. The request accepts this address, and the refusal comes when the
        // rate button is pressed.
        _popup._storePageUrl = url;
        var flow = Launch();
        ScreenScene.Click(_popup._starButtons[2]);
        ScreenScene.Click(_popup._rateButton);
        Assert.True(_scene.Host.StepUntil(() => !_popup.gameObject.activeSelf, 120));

        // The refusal happens before the replaced opener is reached, and the flow still ends, with
        // one log line about the rule and one naming the page.
        Assert.Empty(_opened);
        Assert.True(flow.IsDone);
        Assert.True(_log.Contains(LogSeverity.Error, "only http and https addresses are opened"));
        Assert.True(_log.Contains(LogSeverity.Error, "[RateUsPopup] [OnRateClicked]: The store page '" + url + "' was not opened"));
    }

    [Fact]
    public void WithoutAStorePage_NoFlowIsOffered_AndASecondFlowWaitsForTheFirst()
    {
        // A page of nothing but a space counts as no store page, so the request itself reports the
        // error.
        _popup._storePageUrl = " ";
        Assert.Equal(StoreReviewError.StoreUnavailable, _popup.RequestReviewFlow().Error);

        _popup._storePageUrl = RateUsPopupBuilder.StorePageUrl;
        Launch();
        // The first flow is still open, so the second gets its error at once and is not queued.
        var second = _popup.LaunchReviewFlow(new StoreReviewInfo(RateUsPopupBuilder.StorePageUrl));
        Assert.Equal(StoreReviewError.FlowAlreadyOpen, second.Error);
    }

    /// <summary>
    /// Requests a flow, launches it with the request's result and steps until the popup is active
    /// and almost at full size, so that the clicks that follow meet an open popup. The returned
    /// flow is still running.
    /// </summary>
    private StoreReviewRequest Launch()
    {
        var info = _popup.RequestReviewFlow();
        Assert.Equal(StoreReviewError.NoError, info.Error);
        var flow = _popup.LaunchReviewFlow(info.Result!);
        Assert.True(_scene.Host.StepUntil(() => _popup.gameObject.activeSelf && _popup.transform.localScale.X > 0.99f, 120), "the popup did not open");
        return flow;
    }
}
