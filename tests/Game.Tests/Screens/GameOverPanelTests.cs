/*
 * Runs the game-over panel in a scene whose time is stepped by hand, to hold the rules for paying
 * out a level's reward and for reopening the panel. The constructor registers the panel and writes
 * session state changes into a journal, which shows whether a payout happened, how often and in
 * what order. Every test opens the panel through one helper that puts the reward in the wallet
 * before it shows the result. From there a test either declines, claims with a video, or inspects
 * the layout while frames pass.
 */
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Game.Scripts.Views.Builders;
using Game.Scripts.Views.Panels;
using Platform;
using Platform.UI;
using Platform.Storage;
using QorvexAd;
using QorvexNavigation;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Screens;

public sealed class GameOverPanelTests : IDisposable
{
    private const int BaseReward = 150;

    private readonly ScreenScene _scene = new();
    private readonly GameOverPanel _panel;
    private readonly List<string> _journal = new();

    public GameOverPanelTests()
    {
        _panel = GameOverPanelBuilder.Build(_scene.Panels.transform);
        _scene.Panels.AddDefinition(GameContentTypes.GameOverPanel, _panel);
        // Subscribed before a result is shown, otherwise the journal would miss its first entry,
        // "Result".
        LevelSession.Changed += state => _journal.Add(state.ToString());
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Decline_KeepsExactlyTheBaseRewardStoredAtTheWin_AndPaysOutOnce_EvenWhenPressedAgain()
    {
        OpenAndWaitUntilInteractive();
        // The claim button is usable at this point while the decline button has not grown to full
        // size; the 2.5 seconds below cover its wait and its growth.
        Assert.False(_panel._rejectButton!.transform.localScale.X > 0.99f, "the decline button must wait two seconds");
        _scene.StepSeconds(2.5f);

        ScreenScene.Click(_panel._rejectButton);
        // The second press must change nothing: a repeated payout would add another "Payout" to
        // the journal or raise the balance above 150.
        ScreenScene.Click(_panel._rejectButton);
        Assert.True(_scene.Host.StepUntil(() => _journal.Contains("Next"), 600));
        _scene.StepSeconds(2f);

        Assert.Equal(BaseReward, PlayerData.CurrencyAmount);
        Assert.Equal(BaseReward, PlayerPrefs.GetInt(StatKeys.CurrencyAmount));
        Assert.Equal(new[] { "Result", "Payout", "Next" }, _journal);
    }

    [Fact]
    public void NotWatchedVideo_ReturnsToTheGauge_AndPaysNothing()
    {
        // No ad network is installed here, unlike in the watched case, so the video ends as not
        // watched and the claim button comes back.
        OpenAndWaitUntilInteractive();

        ScreenScene.Click(_panel.ClaimButton);
        Assert.False(_panel.ClaimButton!.interactable);
        Assert.True(_scene.Host.StepUntil(() => _panel.ClaimButton.interactable, 60));
        // Three more seconds give a wrongly started payout time to reach the journal, which must
        // still hold the result alone.
        _scene.StepSeconds(3f);

        Assert.Equal(BaseReward, PlayerData.CurrencyAmount);
        Assert.Equal(new[] { "Result" }, _journal);
    }

    [Fact]
    public void WatchedVideo_PaysTheMultiplierUnderTheGauge_TimesTheBaseReward()
    {
        ScreenScene.InstallAdNetwork(AdUserResult.Watched);
        OpenAndWaitUntilInteractive();
        // Lets the gauge sweep for a moment, so the claim takes whichever field it has reached by
        // then.
        _scene.StepSeconds(0.37f);

        ScreenScene.Click(_panel.ClaimButton);
        // No frame is stepped between the click and this reading, so the gauge stands where the
        // claim found it.
        var gaugeX = _panel._uiGroupWithAd.MultiplierGauge!.position.X;
        // The base reward is already in the wallet and counts towards the total: at x3 the balance
        // ends at 450, not at 150 + 450 = 600.
        var expected = _panel.MultiplierAt(gaugeX) * BaseReward;
        Assert.Equal(expected, _panel.ResultEarnedAmount);
        Assert.True(_scene.Host.StepUntil(() => _journal.Contains("Next"), 600));

        Assert.Equal(expected, PlayerData.CurrencyAmount);
        Assert.Equal(expected, PlayerPrefs.GetInt(StatKeys.CurrencyAmount));
        Assert.Contains(expected / BaseReward, GameOverPanelBuilder.Multipliers);
    }

    [Fact]
    public void Gauge_BeyondEitherEdge_PaysTheFirstOrTheLastField()
    {
        OpenAndWaitUntilInteractive();
        var fields = _panel._multiplierFields;

        Assert.Equal(fields[0].MultiplierValue, _panel.MultiplierAt(fields[0].Field!.position.X - 500));
        Assert.Equal(fields[^1].MultiplierValue, _panel.MultiplierAt(fields[^1].Field!.position.X + 1));
        // A field pays up to its own position: one unit past the first field's position already
        // belongs to the second, while anything past the last one stays with the last.
        Assert.Equal(fields[1].MultiplierValue, _panel.MultiplierAt(fields[0].Field!.position.X + 1));
        Assert.Equal(new[] { "x2", "x3", "x5", "x3", "x2" }, fields.Select(f => f.FieldText!.text));
    }

    [Fact]
    public void TheCounter_ShowsTheStoredRewardAsTheCoinsLand_AndTheLevelEndsASecondAfterTheLast()
    {
        OpenAndWaitUntilInteractive();
        _scene.StepSeconds(2.5f);

        ScreenScene.Click(_panel._rejectButton);
        // A coin's game object is active while it flies and inactive once it has landed, so these
        // two waits catch the first take-off and the last landing.
        Assert.True(_scene.Host.StepUntil(() => _panel._movingCoin!._coins.Exists(c => c.gameObject.activeSelf), 120), "no coin took off");
        // The shown balance leaves out coins still in the air, although the wallet has held the
        // full reward since before the panel opened.
        Assert.Equal(0, CoinsInFlight.ShownBalance);
        Assert.True(_scene.Host.StepUntil(() => _panel._movingCoin!._coins.TrueForAll(c => !c.gameObject.activeSelf), 600), "the coins did not land");
        // Taken in the frame in which the last coin is seen to have landed; the delay before the
        // next level is measured from here.
        var lastCoinAt = Platform.Time.time;
        Assert.Equal(BaseReward, CoinsInFlight.ShownBalance);
        Assert.DoesNotContain("Next", _journal);

        Assert.True(_scene.Host.StepUntil(() => _journal.Contains("Next"), 600));
        Assert.True(Platform.Time.time - lastCoinAt >= LevelSession.AfterPayoutDelay);
        Assert.Equal(BaseReward, PlayerData.CurrencyAmount);
    }

    [Fact]
    public void Panel_IsPreparedOnce_AndUpdatedOnEveryOpening()
    {
        // The first opening is a lost level without stars, so that text, stars or amounts left
        // over from it would show in the second, which is won.
        OpenAndWaitUntilInteractive(isSuccess: false, stars: StarInfo.None);
        Assert.Equal("TRY\nAGAIN", _panel._levelCompleteMessage!.text);
        Assert.Equal(Nav.Panel, _scene.Panels);
        _scene.StepSeconds(1.5f);
        Assert.False(_panel._leftStar!.gameObject.activeSelf);
        _scene.Panels.Close();
        _scene.Host.Step(2);
        // Closing shrinks the amount back to zero, from where the next opening grows it again.
        Assert.Equal(0, _panel._uiGroupWithAd.EarnedAmountArea!.localScale.X);

        OpenAndWaitUntilInteractive(earnedCoin: 170, stars: StarInfo.Two);
        _scene.StepSeconds(2f);

        // One listener after two openings shows that the buttons were wired once; with two, a
        // single press would run its handler twice.
        Assert.Equal(1, _panel.ClaimButton!.onClick.listenerCount);
        Assert.Equal(1, _panel._rejectButton!.onClick.listenerCount);
        // The text shows this level's reward and not the wallet, which holds 150 + 170 = 320 by
        // now.
        Assert.Equal("+170", _panel._uiGroupWithAd.EarnedAmountText!.text);
        Assert.Equal("LEVEL 4\nCOMPLETED!", _panel._levelCompleteMessage.text);
        // Two stars light the left and middle ones, as the map shows them.
        Assert.True(_panel._leftStar.gameObject.activeSelf && _panel._middleStar!.gameObject.activeSelf);
        Assert.False(_panel._rightStar!.gameObject.activeSelf);
        Assert.Equal(1f, _panel._uiGroupWithAd.EarnedAmountArea.localScale.X, 3);
    }

    [Fact]
    public void TheReward_CountsDownWithItsPlus_BesideItsCoin()
    {
        OpenAndWaitUntilInteractive();
        _scene.StepSeconds(2.5f);
        var amount = _panel._uiGroupWithAd.EarnedAmountText!;
        var coin = RectTransformUtility.ScreenRect((RectTransform)amount.transform.parent!.Find("Coin")!);
        var text = RectTransformUtility.ScreenRect((RectTransform)amount.transform);
        Assert.Equal(TextAnchor.MiddleLeft, amount.alignment);
        // The gap between coin and text may not be negative, which would be an overlap, nor wider
        // than 0.3 of the coin.
        Assert.InRange(text.xMin - coin.xMax, 0f, coin.width * 0.3f);

        ScreenScene.Click(_panel._rejectButton);
        _scene.StepSeconds(0.3f);
        Assert.StartsWith("+", amount.text, StringComparison.Ordinal);
        // After 0.3 seconds the countdown must be under way but not finished, hence 1 to 149; the
        // slice drops the leading plus before parsing.
        Assert.InRange(int.Parse(amount.text[1..], System.Globalization.CultureInfo.InvariantCulture), 1, BaseReward - 1);
        _scene.StepSeconds(1f);
        Assert.Equal("+0", amount.text);
    }

    [Fact]
    public void TheGauge_SweepsAboveTheMultipliers_WithoutCoveringOne()
    {
        OpenAndWaitUntilInteractive();
        var gauge = _panel._uiGroupWithAd.MultiplierGauge!;
        // Collects the distinct places the gauge visits. Without the count at the end, a gauge
        // that stands still clear of the labels would pass the overlap check.
        var positions = new HashSet<float>();
        for (var frame = 0; frame < 40; frame++)
        {
            _scene.Host.Step();
            positions.Add(gauge.position.X);
            // The gauge's images are compared one by one with the labels, so the failure message
            // can name the part that covers a multiplier.
            foreach (var part in gauge.GetComponentsInChildren<Image>())
            {
                var drawn = RectTransformUtility.ScreenRect(part.rectTransform);
                foreach (var field in _panel._multiplierFields)
                {
                    var label = RectTransformUtility.ScreenRect(field.FieldText!.rectTransform);
                    Assert.False(drawn.Overlaps(label), $"the gauge's {part.gameObject.name} covers {field.FieldText.text} at x {gauge.position.X}");
                }
            }
        }

        Assert.True(positions.Count > 20, "the gauge did not sweep");
    }

    /// <summary>
    /// Opens the panel with an outcome for level 4 and returns once the claim button can be
    /// pressed. The button has to start locked, so the wait really sees it unlock, and it must do
    /// so within 120 frames.
    /// </summary>
    private void OpenAndWaitUntilInteractive(bool isSuccess = true, StarInfo stars = StarInfo.Three, int earnedCoin = BaseReward)
    {
        // The session has stored the base reward with the level's end; the panel shows that outcome.
        Wallet.AddCoins(earnedCoin);
        LevelSession.ShowResult(new LevelOutcome(isSuccess, stars, 4, earnedCoin, WasTutorial: false));
        Assert.False(_panel.ClaimButton!.interactable);
        Assert.True(_scene.Host.StepUntil(() => _panel.ClaimButton.interactable, 120));
    }
}
