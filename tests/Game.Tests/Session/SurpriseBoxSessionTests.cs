/*
 * Checks when three collected keys open the surprise box. Both tests seed level 3 with three keys
 * before the start, then end the level with a win or a loss. After a win the box must follow the
 * payout and hold back the game end until it closes; after a loss it must not appear.
 */
using Game.Scripts.Data;
using Game.Scripts.Views.Popups;

namespace Game.Tests.Session;

public sealed class SurpriseBoxSessionTests
{
    [Fact]
    public void AWonLevelWithThreeKeys_OpensTheBoxAfterThePayout_AndTheGameEndsWhenItCloses()
    {
        using var session = new SessionScene();
        session.Seed(3);
        PlayerData.CollectedKeyCount = 3;
        session.Start();

        session.Scene.InGamePanel.OnDoneButtonClicked();
        session.DeclineTheReward();
        Assert.Equal(3, PlayerData.CollectedKeyCount);
        Assert.True(session.Host.StepUntil(() => session.Scene.Popups.ActiveView is SurpriseBoxPopup, 600), "no surprise box after the payout");

        // The box is earned in the win's commit; its keys are spent chest by chest.
        Assert.True(PlayerData.SurpriseBoxPending);
        Assert.Equal(3, PlayerData.CollectedKeyCount);
        Assert.Equal(3, PlayerData.KeyLevelInterval);
        Assert.Empty(session.Ended);

        // The game ends, and the next level loads, once the box has closed.
        var box = (SurpriseBoxPopup)session.Scene.Popups.ActiveView!;
        // Captured before the box closes, since closing it lets the next level replace this
        // object.
        var level = session.Level;
        box.Close();
        session.WaitForLevel(level);
        Assert.Equal(new[] { (true, false) }, session.Ended);
    }

    [Fact]
    public void ALostLevel_KeepsTheThreeKeys_AndOpensNoBox()
    {
        using var session = new SessionScene();
        session.Seed(3);
        PlayerData.CollectedKeyCount = 3;
        session.Start();

        session.Level.CompleteLevel(false);
        // Five seconds leave time for a wrongly opened box to appear. IsNotType also passes when
        // no popup is active.
        session.Host.StepSeconds(5f);

        Assert.IsNotType<SurpriseBoxPopup>(session.Scene.Popups.ActiveView);
        Assert.Equal(3, PlayerData.CollectedKeyCount);
    }
}
