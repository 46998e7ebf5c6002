/*
 * Runs the real main scene through SessionScene and checks what a level's end leaves in the save
 * and in the static LevelSession. The tests seed the save, set key values on PlayerData and then
 * start the scene. After that they trigger an ending through the done button or the in-game
 * controller. Results are read through PlayerPrefs keys where the stored value matters, and
 * through LevelSession.State or its Changed event where order matters.
 */
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views.Popups;
using Platform.Storage;
using QorvexGM;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Session;

public sealed class LevelSessionTests
{
    private const StarInfo Three = StarInfo.Three;

    [Fact]
    public void AWin_IsInTheSaveWhole_TheMomentItIsDecided_BeforeThePanelShowsIt()
    {
        using var session = new SessionScene();
        // Two star entries fill levels 1 and 2, so level 3 is the newest one and winning it must
        // move PlayerLevel to 4.
        session.Seed(3, Three, Three);
        PlayerData.CollectedKeyCount = 2;
        session.Start();
        LevelSession.CollectKey();
        // The default of 1 is used for both reads, so the +1 comparison also holds when the key
        // has not been written yet.
        var progress = PlayerPrefs.GetInt(QorGmPlayerProgress.ProgressLevel, 1);

        session.Scene.InGamePanel.OnDoneButtonClicked();

        // Read from the file, not from memory: nothing of the win waits for a save pass or the panel.
        Assert.False(session.Scene.GameOverPanel.gameObject.activeSelf);
        Assert.Equal(LevelSessionState.Won, LevelSession.State);
        Assert.Equal(4, PlayerPrefs.GetInt(StatKeys.PlayerLevel));
        Assert.Contains("3", PlayerPrefs.GetString(StatKeys.LevelStarInfo), StringComparison.Ordinal);
        // InRange includes both ends, so the - 1 makes MaxReward itself an invalid reward.
        Assert.InRange(PlayerPrefs.GetInt(StatKeys.CurrencyAmount), LevelSession.MinReward, LevelSession.MaxReward - 1);
        Assert.Equal(3, PlayerPrefs.GetInt(StatKeys.CollectedKeyCount));
        Assert.True(PlayerPrefs.GetBool(StatKeys.SurpriseBoxPending));
        Assert.Equal(progress + 1, PlayerPrefs.GetInt(QorGmPlayerProgress.ProgressLevel, 1));
        // The chosen level has already moved on to 4 while the outcome still names level 3, so
        // code handling the result must take the level from Outcome.
        Assert.Equal(4, session.InGame.ChosenCurrentLevel);
        Assert.Equal(PlayerData.CurrencyAmount, LevelSession.Outcome!.BaseReward);
        Assert.Equal(3, LevelSession.Outcome.Level);
    }

    [Fact]
    public void TheLevelsEnd_RunsThroughTheSessionsStates_InOrder()
    {
        using var session = new SessionScene();
        session.Seed(2, Three);
        session.Start();
        var states = new List<LevelSessionState>();
        // Subscribing after Start keeps the states of scene start-up out of the list, which must
        // match exactly.
        LevelSession.Changed += states.Add;

        session.WinThroughDone();

        Assert.Equal(
            new[] { LevelSessionState.Won, LevelSessionState.Result, LevelSessionState.Payout, LevelSessionState.Next, LevelSessionState.Playing },
            states);
    }

    [Fact]
    public void ABoxEarnedAndNotFinished_OpensOverTheFirstLevelOfTheNextRun()
    {
        using var session = new SessionScene();
        session.Seed(4, Three, Three, Three);
        PlayerData.CollectedKeyCount = 3;
        PlayerData.SurpriseBoxPending = true;
        session.Start();

        Assert.True(session.Host.StepUntil(() => session.Scene.Popups.ActiveView is SurpriseBoxPopup, 300), "the pending box did not open");
        Assert.Equal("4-easy", session.LevelEntry);
        Assert.Equal(LevelSessionState.Box, LevelSession.State);

        ((SurpriseBoxPopup)session.Scene.Popups.ActiveView!).Close();
        // Closing the box returns to play on the same level without a game end, which is why Ended
        // stays empty.
        Assert.True(session.Host.StepUntil(() => LevelSession.State == LevelSessionState.Playing, 300));
        Assert.Empty(session.Ended);
    }

    [Theory]
    [InlineData("loss")]
    [InlineData("map")]
    [InlineData("restart")]
    public void KeysPoppedOnALevel_AreStored_HoweverItEnds(string how)
    {
        using var session = new SessionScene();
        session.Seed(5, Three, Three, Three, Three);
        session.Start();
        LevelSession.CollectKey();
        // A popped key is held by the running level and is not stored yet; the ending below is
        // what moves the count from 0 to 1.
        Assert.Equal(0, PlayerPrefs.GetInt(StatKeys.CollectedKeyCount));

        switch (how)
        {
            case "loss":
                session.InGame.RefreshWithFail();
                break;
            case "map":
                session.InGame.InvokeGameEnded(false, 2);
                break;
            default:
                session.InGame.RefreshGame();
                break;
        }

        Assert.Equal(1, PlayerPrefs.GetInt(StatKeys.CollectedKeyCount));
        Assert.Equal(5, PlayerPrefs.GetInt(StatKeys.LastKeyLevel));
        Assert.Equal(5, PlayerPrefs.GetInt(StatKeys.PlayerLevel));
        // A loss is reported as a failed progress step, while leaving through the map or
        // restarting must log no failure.
        Assert.Equal(how == "loss" ? 1 : 0, session.LogCount(" Status:0"));
    }
}
