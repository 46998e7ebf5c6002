/*
 * Plays level entry 11-hard headlessly with every mechanic on and watches the in-game panel from
 * the first throw until the copies are gone. The ball is thrown, then placed on the multiplier so
 * that the split does not depend on the flight path, and the star bar and restart button must stay
 * active on the frames that follow.
 */
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Tests.Gameplay;
using Game.Tests.Session;
using Platform.App;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Flow;

public sealed class MultiplierHudTests
{
    [Fact]
    public void TheTopBar_StaysWhileTheBladesCopiesFly_OnAMultiplierLevel()
    {
        using var session = new SessionScene();
        // Made after the session because it needs the host. It is also disposed first, so the
        // process's own provider and config are back before the scene closes.
        using var mechanics = RemoteTunables.EveryMechanicOn();
        session.Seed(11, Enumerable.Repeat(StarInfo.Two, 10).ToArray());
        session.Start(scene => scene.InGameController.UseDefaultLevelList = true);
        Assert.Equal("11-hard", session.LevelEntry);
        var panel = session.Scene.InGamePanel;
        Assert.False(panel._starProgress!.activeSelf, "the star bar shows before the first throw");

        var ball = session.Level.GetComponentInChildren<BallController>()!;
        Finger.Throw(session.Host, ball, new System.Numerics.Vector2(0, -1.5f), HeadlessHost.DefaultFrame);
        Assert.True(panel._starProgress.activeSelf && panel._restartButton!.gameObject.activeSelf, "the top bar is not shown in the throw");

        // Straight into the multiplier: the blade splits into copies.
        var multiplier = session.Level.GetComponentInChildren<MultiplyBehaviour>()!;
        ball.transform.position = multiplier.transform.position;
        ball.Rigidbody!.position = multiplier.transform.position;
        var manager = BallManager.Instance!;
        Assert.True(session.Host.StepUntil(() => manager.Balls.Count > 1, 60), "the blade did not split");

        // Stops early once no ball is left or the level is completed, because the bar is only
        // promised while copies fly.
        for (var frame = 0; frame < 60 && manager.Balls.Count > 0 && !session.Level.IsCompleted; frame++)
        {
            session.Host.Step();
            Assert.True(panel._starProgress.activeSelf, $"the star bar went {frame} frames after the split");
            Assert.True(panel._restartButton.gameObject.activeSelf, $"the restart button went {frame} frames after the split");
        }
    }
}
