/*
 * Covers the panel shown during play: its buttons, the map, the key slots, the pull hint and the
 * restart reminder. The constructor creates the in-game controller, then builds the panel and
 * registers it with the scene. A test that depends on player data or the chosen level sets it
 * first and then calls Open, because the panel takes its launch state from them on opening. After
 * that, the panel's own switches and stepped time drive the changes.
 */
using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Game.Scripts.Views.Builders;
using Game.Scripts.Views.Panels;
using Platform;
using QorvexNavigation;

namespace Game.Tests.Screens;

public sealed class InGamePanelTests : IDisposable
{
    private readonly ScreenScene _scene = new();
    private readonly InGamePanel _panel;
    private readonly InGameController _inGame;

    public InGamePanelTests()
    {
        _inGame = new GameObject("In-game controller").AddComponent<InGameController>();
        _panel = InGamePanelBuilder.Build(_scene.Panels.transform);
        _scene.Panels.AddDefinition(GameContentTypes.InGamePanel, _panel);
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void ACancelledPull_SaysSoOnThePanel_ThenTheHintFades()
    {
        Open();
        // The argument true makes the search include inactive objects, so the hint is found even
        // while it is hidden.
        var hint = _panel.GetComponentInChildren<Game.Scripts.Views.Elements.PullHint>(true)!;
        Assert.Null(hint.Shown);

        hint.Show(Vector3.Zero);
        Assert.Equal(Game.Scripts.Views.Elements.PullHint.PullFurtherText, hint.Shown);
        // The extra 0.3 seconds carry the clock safely past the end of the fade.
        _scene.StepSeconds(Game.Scripts.Views.Elements.PullHint.ShownSeconds + Game.Scripts.Views.Elements.PullHint.FadeSeconds + 0.3f);
        Assert.Null(hint.Shown);
    }

    [Fact]
    public void TheShopButton_OpensTheShop_OnlyWhileTheInGamePanelIsTheActiveOne()
    {
        var button = _panel._shopButton!.GetComponent<Game.Scripts.Views.Elements.ShopButtonElement>()!;
        Open();
        _panel._shopButton.onClick.Invoke();
        Assert.True(_panel._shopController!.IsOpened);
        // Closed again, so that an open shop at the end can only come from the second press.
        _panel.ToggleShopUI(false);

        _scene.Panels.AddDefinition("Other", Other());
        _scene.Panels.ChangePanel(new PanelParams("Other"));
        _scene.StepSeconds(0.5f);
        Assert.False(_scene.Panels.CompareActiveContentType(GameContentTypes.InGamePanel));
        // Calls the handler directly, since the panel is no longer the active one; the handler
        // itself has to refuse.
        button.OnClicked();
        Assert.False(_panel._shopController.IsOpened);
    }

    [Fact]
    public void TheBackKey_ClosesTheOpenMap_AndLeavesThePanelOpen()
    {
        Open();
        _panel.OpenMap();
        Assert.True(_panel.Map!.IsOpen);

        // The open map takes the back key before the panel does, so one press closes the map and
        // nothing else.
        Nav.HandleEscapeButton();
        _scene.StepSeconds(0.2f);
        Assert.False(_panel.Map.IsOpen);
        Assert.True(_scene.Panels.CompareActiveContentType(GameContentTypes.InGamePanel));

        // Closed by its own button, the map is no longer the back key's.
        _panel.OpenMap();
        _panel.Map.OnCloseButtonClicked();
        // A target left registered would swallow the next back press for a map that is already
        // closed.
        Assert.Equal(0, Nav.BackTargetCount);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(20, true)]
    public void MapButton_ShowsFromPlayerLevelFourOn(int playerLevel, bool shown)
    {
        // Set before opening, when the button's state is decided. Levels 3 and 4 are the two sides
        // of the limit.
        PlayerData.PlayerLevel = playerLevel;
        Open();

        Assert.Equal(shown, _panel._mapButton!.gameObject.activeSelf);
        _panel.ToggleMapButton(false);
        Assert.False(_panel._mapButton.gameObject.activeSelf);
    }

    [Fact]
    public void Opening_ShowsTheLaunchState_AndTheSwitchesFollowTheBall()
    {
        // With the tutorial not yet watched the title would read "TUTORIAL" instead of the chosen
        // level's number.
        PlayerData.TutorialWatched = true;
        _inGame.ChosenCurrentLevel = 7;
        Open();

        Assert.Equal("LEVEL 7", _panel._levelText!.text);
        Assert.True(_panel._rewardedSkipButton!.gameObject.activeSelf);
        Assert.False(_panel._doneButton!.gameObject.activeSelf);
        Assert.False(_panel._collectedKeyPanel!.gameObject.activeSelf);
        Assert.True(_panel._shopButton!.gameObject.activeSelf && _panel._initializeRequiredElementsRoot!.activeSelf);

        // The player pulls the ball.
        _panel.ToggleKeyPanelInteractable(true);
        _panel.ToggleStarProgress(true);
        // Turning ball input off is what hides the shop button and the launch elements; the other
        // three calls show the throw's elements.
        _panel.OnBallInput(false);
        _panel.ToggleDoneButton(true);

        Assert.True(_panel._collectedKeyPanel.gameObject.activeSelf && _panel._starProgress!.activeSelf && _panel._doneButton.gameObject.activeSelf);
        Assert.False(_panel._shopButton.gameObject.activeSelf || _panel._initializeRequiredElementsRoot.activeSelf);
    }

    [Fact]
    public void TheTutorialLevel_ShowsNoLaunchHint_ItsHandAndCaptionTeachTheThrow()
    {
        PlayerData.TutorialWatched = false;
        PlayerData.PlayerLevel = 1;
        Open();

        Assert.Equal("TUTORIAL", _panel._levelText!.text);
        Assert.False(_panel._initializeRequiredElementsRoot!.activeSelf);
        // Turning ball input on must not bring the launch hint back in the tutorial either.
        _panel.OnBallInput(true);
        Assert.False(_panel._initializeRequiredElementsRoot.activeSelf);
        Assert.True(_panel._shopButton!.gameObject.activeSelf);
    }

    [Fact]
    public void SettingsButton_StacksTheSettingsPopup()
    {
        // The constructor registers the in-game panel alone, so the popup that the button opens
        // has to be added here.
        var popup = SettingsPopupBuilder.Build(_scene.Popups.transform);
        _scene.Popups.AddDefinition(GameContentTypes.SettingsPopup, popup);
        Open();

        ScreenScene.Click(_panel._settingsButton);

        Assert.Same(popup, _scene.Popups.ActiveView);
        Assert.True(popup.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(2, 2, 1)]
    [InlineData(3, 3, 2)]
    [InlineData(4, 3, 0)]
    public void KeySlots_FillWithTheCollectedKeys_AndTheNextKeyFliesToItsSlot(int collected, int filled, int destination)
    {
        // The filled slots stop at three, while the destination goes round: it is (collected - 1)
        // % 3, or 0 with no key. Four keys therefore fill 3 slots and point to slot 3 % 3 = 0.
        PlayerData.CollectedKeyCount = collected;
        Open();
        var keys = _panel._collectedKeyPanel!;

        Assert.Equal(filled, keys._keyList.Count(k => k.activeSelf));
        // Each of the three slots has a filled and an empty picture, so the two counts add up to
        // 3.
        Assert.Equal(3 - filled, keys._disabledKeyList.Count(k => k.activeSelf));
        var slot = (RectTransform)keys._keyList[destination].transform;
        Assert.Equal(slot.position, _panel.GetKeyDestination());

        // The count is raised before the panel is told. The new key then belongs in the slot at
        // the old count % 3: going from 2 to 3 fills index 2, going from 3 to 4 fills index 0.
        PlayerData.CollectedKeyCount = collected + 1;
        _panel.OnKeyMoved();
        Assert.True(keys._keyList[collected % 3].activeSelf);
        Assert.False(keys._disabledKeyList[collected % 3].activeSelf);
    }

    [Fact]
    public void RestartButton_PulsesAfter45Seconds_AndStopsWhenTheLevelRestarts()
    {
        Open();
        var refresh = _panel.RefreshBehaviour!;
        _panel.ToggleRestartButton(true);
        _scene.Host.Step();
        // The resting size, taken before any pulse, is what the restart must bring back exactly.
        var initial = refresh.transform.localScale;

        _scene.StepSeconds(44f);
        Assert.False(refresh.IsPulsing);
        Assert.True(_scene.Host.StepUntil(() => refresh.IsPulsing, 120));
        // The timer is seen in whole frames, so it may run slightly past 45 when the pulse is
        // noticed.
        Assert.InRange(refresh.LevelTimer, 45f, 45.1f);
        _scene.StepSeconds(0.6f);
        Assert.True(refresh.transform.localScale.X > initial.X * 1.05f);

        _inGame.RefreshGame();

        // No frame passes after the restart, so pulse, timer and size must all be reset within
        // that call.
        Assert.False(refresh.IsPulsing);
        Assert.Equal(0, refresh.LevelTimer);
        Assert.Equal(initial, refresh.transform.localScale);
        // A pulse animation that was still running would change the size again during these two
        // seconds.
        _scene.StepSeconds(2f);
        Assert.Equal(initial, refresh.transform.localScale);
    }

    [Fact]
    public void RewardedSkip_NotWatched_LeavesTheLevelRunningAndTheButtonUsable()
    {
        Open();
        var skip = _panel._rewardedSkipButton!;

        // Without an installed ad network the video ends as not watched: the button locks while
        // the request runs and must be usable again within 60 frames.
        ScreenScene.Click(skip);
        Assert.False(skip.interactable);
        Assert.True(_scene.Host.StepUntil(() => skip.interactable, 60));
        Assert.Same(_panel, _scene.Panels.ActiveView);
    }

    /// <summary>
    /// An empty panel to switch to, for making the in-game panel inactive.
    /// </summary>
    private PanelView Other()
    {
        var go = new GameObject("Other panel");
        go.AddComponent<RectTransform>();
        go.transform.SetParent(_scene.Panels.transform, false);
        return go.AddComponent<PanelView>();
    }

    /// <summary>
    /// The step after opening lets the panel live through one frame before a test looks at it.
    /// </summary>
    private void Open()
    {
        _scene.Panels.Open(new PanelParams(GameContentTypes.InGamePanel));
        _scene.Host.Step();
    }
}
