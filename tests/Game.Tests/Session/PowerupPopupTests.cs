/*
 * Checks the power-up popup on a started level 2: what a rewarded video grants, what the popup
 * answers when none is watched, and when the popup is offered unasked. The video tests install a
 * TestSource with a fixed result, open the popup through Nav.Popup and click its claim button. The
 * source reports start and finish back to QorAdRewarded, and the tests step the host until the
 * popup closes or sets its Status. Grants are judged by which power-up objects are active on the
 * main ball.
 */
using Game.Scripts.Behaviours;
using Game.Scripts.Views;
using Game.Scripts.Views.Elements;
using Game.Scripts.Views.Popups;
using Platform;
using QorvexAd;
using QorvexNavigation;

namespace Game.Tests.Session;

public sealed class PowerupPopupTests : IDisposable
{
    private readonly SessionScene _session = new();

    public PowerupPopupTests()
    {
        _session.Seed(2);
        _session.Start();
    }

    /// <summary>
    /// Pairs an unsuccessful result with the text the popup must show for it.
    /// </summary>
    public static TheoryData<AdUserResult, string> Unwatched => new()
    {
        { AdUserResult.Aborted, PowerupPopup.NotFinishedText },
        // A video that failed to play is no video to be had; only one closed early was not played to the end.
        { AdUserResult.Error, PowerupPopup.NoVideoText },
    };

    [Fact]
    public void AWatchedVideo_GrantsOnePowerUpToTheBall_AndTheCameraShowsTheBallWhileOpen()
    {
        // The source is installed before the popup opens, so a video is ready by the time the
        // claim button is clicked.
        QorAdController.RewardedSource = new TestSource(AdUserResult.Watched);
        var popup = Open();
        var camera = PowerupCamBehaviour.Instance!;
        var ball = MainBall();
        Assert.True(camera.Camera!.enabled);
        Assert.Equal(ball.transform.position.X, camera.transform.position.X, 4);
        Assert.Equal(ball.transform.position.Y, camera.transform.position.Y, 4);
        // The camera shares the ball's x and y but sits one unit lower on z; a ball at z 0 puts it
        // at -1. The comparison is to four decimals.
        Assert.Equal(ball.transform.position.Z - 1f, camera.transform.position.Z, 4);

        Click(popup);
        Assert.True(_session.Host.StepUntil(() => !popup.gameObject.activeSelf, 120), "the popup stayed open after a watched video");
        var powerups = ball.GetComponent<BallPowerupController>()!;
        Assert.Equal(1, powerups._powerUps.Count(p => p.gameObject.activeSelf));
        // Single throws unless exactly one power-up is active, and Same ties that one to
        // LastPowerupIndex, so the recorded index and the visible object cannot drift apart.
        Assert.Same(powerups._powerUps[powerups.LastPowerupIndex], powerups._powerUps.Single(p => p.gameObject.activeSelf));
        Assert.False(camera.Camera.enabled);
    }

    [Fact]
    public void ClosedBeforeAnyVideo_GrantsNothing_AndTurnsTheCameraOff()
    {
        QorAdController.RewardedSource = new TestSource(AdUserResult.Watched);
        var popup = Open();
        popup.CloseButtonClicked();
        Assert.True(_session.Host.StepUntil(() => !popup.gameObject.activeSelf, 120));
        // The camera must go off on this path too, not just after a grant.
        Assert.False(PowerupCamBehaviour.Instance!.Camera!.enabled);
        Assert.All(MainBall().GetComponent<BallPowerupController>()!._powerUps, p => Assert.False(p.gameObject.activeSelf));
    }

    [Theory]
    [MemberData(nameof(Unwatched))]
    public void AVideoNotWatchedToTheEnd_GrantsNothing_SaysSo_AndCanBeTriedAgain(AdUserResult result, string status)
    {
        QorAdController.RewardedSource = new TestSource(result);
        AssertNothingGranted(status);
    }

    [Fact]
    public void WithNoVideoAvailable_TheAnswerIsHonest_AndNothingIsGranted()
    {
        // Installs no TestSource before opening the popup; the expected text is the same as for a
        // video that ends with AdUserResult.Error.
        AssertNothingGranted(PowerupPopup.NoVideoText);
    }

    [Fact]
    public void TwoLossesInARow_OfferThePopupWhenTheLevelStartsAgain()
    {
        var offer = Object.FindObjectOfType<PowerupOffer>()!;
        for (var loss = 1; loss <= 2; loss++)
        {
            // Checked before both losses, so the second pass also proves that a single loss does
            // not bring up the popup.
            Assert.False(Nav.Popup!.CompareActiveContentType(GameContentTypes.PowerupPopup));
            // The old level is captured before the loss because WaitForLevel recognises the reload
            // by a different object reference, not by a different level number.
            var level = _session.Level;
            _session.InGame.RefreshWithFail();
            _session.WaitForLevel(level);
            Assert.Equal(loss, offer.LossesInARow);
        }

        Assert.True(_session.Host.StepUntil(() => Nav.Popup!.CompareActiveContentType(GameContentTypes.PowerupPopup), 120), "no power-up popup after the second loss");
    }

    public void Dispose() => _session.Dispose();

    private void AssertNothingGranted(string status)
    {
        var popup = Open();
        Click(popup);
        // Status stays null until the popup has an answer, so a non-null value marks the end of
        // the attempt.
        Assert.True(_session.Host.StepUntil(() => popup.Status is not null, 400), "the popup never answered");
        Assert.Equal(status, popup.Status);
        // An enabled claim button on a popup that is still open is what makes another try
        // possible.
        Assert.True(popup._claimButton!.interactable);
        Assert.True(popup.gameObject.activeSelf);
        Assert.All(MainBall().GetComponent<BallPowerupController>()!._powerUps, p => Assert.False(p.gameObject.activeSelf));
    }

    private PowerupPopup Open()
    {
        Nav.Popup!.Open(new PowerupPopupParams());
        // Half a second of frames lets the navigation create and show the popup before it is
        // looked up.
        _session.Host.StepSeconds(0.5f);
        var popup = Object.FindObjectOfType<PowerupPopup>()!;
        Assert.True(popup.gameObject.activeSelf, "the power-up popup did not open");
        return popup;
    }

    /// <summary>
    /// Calls the button's click handler directly, without a raycast, so the result does not depend
    /// on layout or on what covers the button.
    /// </summary>
    private static void Click(PowerupPopup popup) => popup._claimButton!.OnPointerClick(new Platform.UI.PointerEventData());

    /// <summary>
    /// First throws when no ball is marked as main, so callers need a loaded level.
    /// </summary>
    private static BallController MainBall() => Game.Scripts.Controllers.BallManager.Instance!.Balls.First(b => b.IsMainBall);

    /// <summary>A source with a video always ready that starts at once and ends with the given result a step later.</summary>
    private sealed class TestSource : IRewardedVideoNetwork
    {
        private readonly AdUserResult _result;

        public TestSource(AdUserResult result) => _result = result;

        /// <summary>
        /// Watched, Aborted and Error all count as ready; a NotAvailable result would make the
        /// source report no video.
        /// </summary>
        public bool IsReady => _result != AdUserResult.NotAvailable;

        public void Show(string reason)
        {
            QorAdRewarded.ReportStarted();
            // The finish is deferred past a fixed update, so the caller of Show returns before the
            // result arrives. The same reason is handed back with it.
            QorvexUtils.CoroutineController.DoAfterFixedUpdate(() => QorAdRewarded.ReportFinished(reason, _result));
        }
    }
}
