/*
 * Follows the main loop from level to level: first start, wins, losses, restarts, map picks and
 * the cover between levels. Most steps go through SessionScene, which seeds the save, presses
 * done, declines the reward and waits until a different level object is shown and uncovered. What
 * happened is read from three places: PlayerData for the lasting state, Ended and Refreshes for
 * the game's events, and the log for progress reports. Tests of the fade step the host frame by
 * frame, since those helpers would run past the moment of interest.
 */
using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Platform;
using Platform.UI;
using QorvexGM;
using QorvexNavigation;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Session;

public sealed class SessionLoopTests
{
    private const StarInfo Three = StarInfo.Three;

    [Fact]
    public void FirstStart_PlaysTheTutorialUnreported_ThenLevelOneOfTheList()
    {
        using var session = new SessionScene();
        session.Start();

        // No Seed was called, so the save is that of a new player and the tutorial comes before
        // the level list.
        Assert.Equal("0-Tutorial", session.LevelEntry);
        Assert.True(QorGmControllerBase.IsInitialized && session.Scene.GameController.IsInitialized);
        Assert.Equal(0, session.LogCount("Progress Started: L"));

        session.WinThroughDone();

        Assert.True(PlayerData.TutorialWatched);
        Assert.Equal(1, PlayerData.PlayerLevel);
        Assert.Equal("1-easy", session.LevelEntry);
        // The fragment ends in L without a number, so it would match a stop for any numbered
        // progress step; winning the tutorial must log none.
        Assert.Equal(0, session.LogCount("Progress Stopped.Name:L"));
        Assert.Equal(1, session.LogCount("Progress Started: L001"));
        // The pair is (success, from map); the tutorial win still raises one ordinary game end.
        Assert.Equal(new[] { (true, false) }, session.Ended);
    }

    [Fact]
    public void Winning_AdvancesTheNewestLevel_AndAReplayedOldLevelGoesBackToTheFurthestLevel()
    {
        using var session = new SessionScene();
        session.Seed(3, Three, Three);
        session.Start();
        Assert.Equal("3-easy", session.LevelEntry);

        session.WinThroughDone();
        Assert.Equal(4, PlayerData.PlayerLevel);
        Assert.Equal("4-easy", session.LevelEntry);

        // Must be captured before the change, because WaitForLevel waits for an object other than
        // this one.
        var current = session.Level;
        // The second argument is the level to load next, here the older level 2, while the player
        // level remains 4.
        session.InGame.InvokeGameEnded(false, 2);
        session.WaitForLevel(current);
        Assert.Equal("2-easy", session.LevelEntry);

        session.WinThroughDone();
        // Winning level 2 again must not raise the player level; play resumes at 4 instead of
        // going on to 3.
        Assert.Equal(4, PlayerData.PlayerLevel);
        Assert.Equal(4, session.InGame.ChosenCurrentLevel);
        Assert.Equal("4-easy", session.LevelEntry);
    }

    [Fact]
    public void WinningTheLastLevel_KeepsThePlayerLevel_AndContinuesWithTheLowestLevelWithoutThreeStars()
    {
        using var session = new SessionScene();
        using var mechanics = Gameplay.RemoteTunables.EveryMechanicOn();
        var list = Platform.Content.Resources.Load<MechanicTable>(MechanicTable.ResourcePath)!.LevelList;
        var count = list.Count;
        // Seed stores index k under level k + 1, so these entries cover levels 1 to count - 2, and
        // index 4 is level 5. With 50 levels, 48 are seeded, play starts at 49, and the two wins
        // below finish 49 and 50.
        var stars = Enumerable.Repeat(Three, count - 2).ToArray();
        stars[4] = StarInfo.One;
        session.Seed(count - 1, stars);
        // The callback runs after the scene is built but before a frame is played, so the default
        // list is chosen before the first level loads.
        session.Start(scene => scene.InGameController.UseDefaultLevelList = true);
        Assert.Equal(count, session.InGame.Levels.Count);
        // The list is zero-based while levels count from 1, so level count - 1 sits at index count
        // - 2.
        Assert.Equal(list[count - 2], session.LevelEntry);

        session.WinThroughDone();
        Assert.Equal(list[count - 1], session.LevelEntry);
        session.WinThroughDone();

        // There is no level count + 1 to advance to, so the player level stays and the next choice
        // falls on level 5, the lowest one seeded below three stars.
        Assert.Equal(count, PlayerData.PlayerLevel);
        Assert.Equal(5, session.InGame.ChosenCurrentLevel);
        Assert.Equal("5-easy", session.LevelEntry);
    }

    [Fact]
    public void LevelReachedEvents_GoToEachServiceOnlyAtPlayerLevels2_3And5()
    {
        using var session = new SessionScene();
        session.Seed(1);
        session.Start();
        // Six wins from level 1 reach levels 2 to 7 in turn, so 4, 6 and 7 are reached as well and
        // must send nothing.
        for (var level = 1; level <= 6; level++)
        {
            session.WinThroughDone();
        }

        Assert.Equal(7, PlayerData.PlayerLevel);
        var firebase = session.Log.Lines.Where(l => l.Message.Contains("triggered for event: reached_level_", StringComparison.Ordinal))
            .Select(l => l.Message[(l.Message.LastIndexOf('_') + 1)..]).ToArray();
        Assert.Equal(new[] { "2", "3", "5" }, firebase);
        foreach (var service in new[] { "[QorFacebookController]", "[QorGMAppsFlyerController]" })
        {
            var sent = session.Log.Lines.Where(l => l.Message.Contains(service, StringComparison.Ordinal) && l.Message.Contains("Sending level reached event: ", StringComparison.Ordinal))
                .Select(l => l.Message[(l.Message.LastIndexOf(' ') + 1)..]).ToArray();
            Assert.Equal(new[] { "2", "3", "5" }, sent);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstLevel_TakesThePointerWhileTheCoverFades_ButALevelChangeInPlayIsCoveredFirst(bool restartWhileFading)
    {
        using var session = new SessionScene();
        session.Seed(2, Three);
        // Build is used instead of Start because Start returns once the cover is gone, and this
        // test needs the cover while it is still fading.
        session.Build();
        var crossfade = session.Scene.Crossfade;
        Assert.True(session.Host.StepUntil(() => session.InGame.CurrentLevel is not null, 1200), "no level was loaded");
        session.Host.Step();

        Assert.True(crossfade.gameObject.activeSelf && crossfade.Image.color.a > 0.9f, "the first level is not uncovered by the fading cover");
        // The cover is still nearly opaque, yet the raycast must pass through it to the input
        // controller.
        Assert.Same(InputController.Instance!.gameObject, PointerTarget());
        Assert.Equal(0, session.LogCount("Begin TRANSITION"));

        var level = session.Level;
        if (restartWhileFading)
        {
            session.Scene.InGamePanel.RefreshBehaviour!.OnRefreshButtonClick();
        }
        else
        {
            // With null, the level already loaded satisfies the wait, so this just lets the first
            // fade finish before the win.
            session.WaitForLevel(null);
            session.Scene.InGamePanel.OnDoneButtonClicked();
            session.DeclineTheReward();
            Assert.True(session.Host.StepUntil(() => crossfade.gameObject.activeSelf, 600), "the next level was not covered");
        }

        session.Host.Step();
        // A change during play must block input: the cover itself now receives the pointer until
        // the new level is shown.
        Assert.Same(crossfade.gameObject, PointerTarget());
        session.WaitForLevel(level);
        Assert.Same(InputController.Instance!.gameObject, PointerTarget());
    }

    [Theory]
    [InlineData("restart")]
    [InlineData("map")]
    public void ALevelChange_CoversTheScreenFirst_ThenSwapsTheLevel_ThenUncovers(string how)
    {
        using var session = new SessionScene();
        using var mechanics = Gameplay.RemoteTunables.EveryMechanicOn();
        session.Seed(6, Three, Three, Three, Three, Three);
        session.Start();
        var crossfade = session.Scene.Crossfade;
        var level = session.Level;
        var panel = session.Scene.InGamePanel;

        if (how == "restart")
        {
            panel.RefreshBehaviour!.OnRefreshButtonClick();
        }
        else
        {
            session.InGame.InvokeGameEnded(false, 3);
        }

        // While the cover fades in, the old level and its panel stay as they were.
        var covering = 0;
        // Samples the state on each frame until the cover is practically opaque. The old level
        // must survive this whole stretch, or the player would see it vanish; the limit of 120
        // frames stops a cover that never closes from hanging the test.
        while (crossfade.Image.color.a < 0.999f)
        {
            Assert.True(level.IsAlive() && level.gameObject.activeInHierarchy, $"the old level went at cover alpha {crossfade.Image.color.a}");
            Assert.True(panel.gameObject.activeSelf, $"the panel went at cover alpha {crossfade.Image.color.a}");
            session.Host.Step();
            Assert.True(++covering < 120, "the cover never closed");
        }

        // A cover that turned opaque at once would leave the count at 0 and skip the checks in the
        // loop, so a minimum number of frames is required.
        Assert.True(covering > 3, "the cover did not fade in");
        session.WaitForLevel(level);
        Assert.False(level.IsAlive());
        Assert.Equal(how == "map" ? "3-easy" : "6-hard", session.LevelEntry);
    }

    [Fact]
    public void Restarting_KeepsTheRunningProgressStep_AndTheNextRealLevelStartsANewOne()
    {
        using var session = new SessionScene();
        session.Seed(2, Three);
        session.Start();
        Assert.Equal(1, session.LogCount("Progress Started: L001"));

        for (var i = 0; i < 2; i++)
        {
            var level = session.Level;
            session.Scene.InGamePanel.RefreshBehaviour!.OnRefreshButtonClick();
            session.WaitForLevel(level);
        }

        // Both restarts raise the refresh event, but the log must still hold a single progress
        // start and no stop.
        Assert.Equal(2, session.Refreshes);
        Assert.Equal("2-easy", session.LevelEntry);
        Assert.Equal(1, session.LogCount("Progress Started: L"));
        Assert.Equal(0, session.LogCount("Progress Stopped.Name:L"));

        session.WinThroughDone();
        // The progress number is separate from the level number: level 2 is played as step L001
        // here, and the win closes it and opens L002.
        Assert.Equal(1, session.LogCount("Progress Stopped.Name:L001 Status:1"));
        Assert.Equal(1, session.LogCount("Progress Started: L002"));
    }

    [Fact]
    public void LosingWithoutAStar_ReloadsTheSameLevelAfterTheTryAgainMoment_WithoutTheGameOverPanel()
    {
        using var session = new SessionScene();
        session.Seed(2, Three);
        session.Start();
        var level = session.Level;

        session.InGame.RefreshWithFail();
        Assert.Empty(session.Ended);
        // The failed step is logged at once, while the game-end event waits for the loss moment to
        // pass.
        Assert.Equal(1, session.LogCount("Progress Stopped.Name:L001 Status:0"));
        session.Host.StepSeconds(LevelSession.LossMomentSeconds + 0.1f);

        Assert.Equal(new[] { (false, false) }, session.Ended);
        session.WaitForLevel(level);
        Assert.Equal("2-easy", session.LevelEntry);
        Assert.Equal(2, PlayerData.PlayerLevel);
        // Counted again after the reload, to show that the delayed game end does not report the
        // same loss twice.
        Assert.Equal(1, session.LogCount("Progress Stopped.Name:L001 Status:0"));
        Assert.False(session.Scene.GameOverPanel.gameObject.activeSelf);
    }

    [Fact]
    public void ALevelPickedOnTheMap_EndsTheGameFromTheMap_AndLoadsThatLevelWithoutAProgressStop()
    {
        using var session = new SessionScene();
        session.Seed(8, Three, Three, Three, Three, Three, Three, Three);
        session.Start();
        var map = session.Scene.Map;
        map.Open(true);
        session.Host.Step();

        var level = session.Level;
        // Buttons are zero-based, so index 2 is level 3.
        map.LevelButtons[2].OnLevelButtonClicked();

        Assert.False(map.IsOpen);
        Assert.Equal(new[] { (false, true) }, session.Ended);
        Assert.Equal(3, session.InGame.ChosenCurrentLevel);
        session.WaitForLevel(level);
        Assert.Equal("3-easy", session.LevelEntry);
        Assert.Equal(8, PlayerData.PlayerLevel);
        // Leaving level 8 through the map is neither a win nor a loss, so the running progress
        // step must stay open.
        Assert.Equal(0, session.LogCount("Progress Stopped.Name:L"));
        Assert.Equal("LEVEL 3", session.Scene.InGamePanel._levelText!.text);
    }

    [Fact]
    public void AWin_OpensTheGameOverPanelASecondLater_AndTheGameEndsAfterThePopupsClosed()
    {
        using var session = new SessionScene();
        session.Seed(2, Three);
        session.Start();
        var popups = session.Scene.Popups;
        var box = GameObject.Create(GameContentTypes.SurpriseBoxPopup, popups.transform);
        // The object is inactive while its components are added, so the popup does not come alive
        // before it is registered and opened.
        box.SetActive(false);
        box.AddComponent<RectTransform>();
        popups.AddDefinition(GameContentTypes.SurpriseBoxPopup, box.AddComponent<WaitingPopup>());
        popups.Open(GameContentTypes.SurpriseBoxPopup);

        session.Level.CompleteLevel(true);
        // Stops just short of a second to prove that the panel is still closed; the next wait
        // allows 30 more frames for it to open.
        session.Host.StepSeconds(0.9f);
        Assert.False(session.Scene.GameOverPanel.gameObject.activeSelf);
        Assert.True(session.Host.StepUntil(() => session.Scene.GameOverPanel.gameObject.activeSelf, 30));
        Assert.Equal(3, session.InGame.ChosenCurrentLevel);

        session.Host.StepSeconds(2.5f);
        session.Scene.GameOverPanel.Reject();
        session.Host.StepSeconds(4);
        // The reward is settled, but the open popup holds back the game end; it may come only
        // after CloseNow.
        Assert.Empty(session.Ended);

        popups.CloseNow();
        Assert.True(session.Host.StepUntil(() => session.Ended.Count > 0, 120));
        Assert.Equal(new[] { (true, false) }, session.Ended);
    }

    /// <summary>
    /// Returns what a pointer at the centre of the screen would hit, or null when nothing is there.
    /// </summary>
    private static GameObject? PointerTarget() =>
        EventSystem.Raycast(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f), out var hit) ? hit.gameObject : null;

    /// <summary>
    /// Adds nothing to PopupView, so it stays open until the test closes it.
    /// </summary>
    private sealed class WaitingPopup : PopupView
    {
    }
}
