/*
 * Plays the tutorial level as a new player would, by following the on-screen hand. FollowTheHand
 * reads the drag tutorial's path and replays it as pointer input; the tests then watch the time
 * scale and the level until it is won. One test expects a freeze that a press ends, at several
 * screen shapes, and the other switches the slow mechanic off and expects no freeze. Neither seeds
 * the save, which is why the session opens on the tutorial level.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views.Elements;
using Game.Tests.Gameplay;
using Game.Tests.Session;
using Platform;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Tutorials;

public sealed class TutorialLevelTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1024, 1024)]
    public void ANewPlayerWhoFollowsTheHand_ClearsTheTutorialLevel_OnTheFirstThrow(int width, int height)
    {
        using var session = new SessionScene();
        // Must come after the SessionScene constructor, which sets its own screen size, and before
        // Start, which builds the scene.
        Screen.SetSize(width, height, 96);
        session.Start();
        Assert.Equal("0-Tutorial", session.LevelEntry);
        var tutorials = TutorialController.Instance!;
        session.Host.Step(2);
        Assert.Equal(TutorialType.DragNonStop, tutorials.ActiveTutorial);
        var drag = (DragTutorial)tutorials.GetTutorial(TutorialType.DragNonStop)!;
        Assert.True(drag.gameObject.activeInHierarchy);
        Assert.Equal(TutorialLevelController.DragText, drag.Text!.text);
        Assert.True(TutorialUiBehaviour.IsInitialized);

        FollowTheHand(session, drag);
        // The host keeps stepping frames while the time scale is 0, so the freeze can be observed
        // and later ended by input.
        var frozen = session.Host.StepUntil(() => Time.timeScale == 0, 600);
        Assert.True(frozen, "the game did not freeze at the slow point");
        Assert.Equal(TutorialType.HoldNonStop, tutorials.ActiveTutorial);
        var hold = tutorials.GetTutorial(TutorialType.HoldNonStop)!;
        Assert.Equal(TutorialLevelController.HoldText, hold.Text!.text);

        // The player presses where the hand presses and holds on while the ball flies on.
        Input.QueuePointer(PointerPhase.Down, Screenward(hold.HandImage!.position));
        // The press is what restarts time. The pointer stays down until the level is completed and
        // is lifted only afterwards.
        session.Host.Step(2);
        Assert.Equal(1, Time.timeScale);
        Assert.True(session.Host.StepUntil(() => session.Level.IsCompleted, 600), "the level was not won");
        Input.QueuePointer(PointerPhase.Up, Input.mousePosition);
        session.Host.Step(1);

        Assert.Equal(StarInfo.Three, session.Level.GetCurrentStarInformation());
        Assert.Equal(0, session.Level.BalloonCount);
    }

    [Fact]
    public void WithTheSlowMechanicOff_TheBallPassesTheSlowPoint_WithoutFreezingTheGame()
    {
        using var session = new SessionScene();
        // The override has to be in place before Start, so that the level is set up and played
        // with the mechanic off.
        using var tunables = new RemoteTunables(new() { ["isSlowMechanicActive"] = false });
        session.Start();
        session.Host.Step(2);
        var drag = (DragTutorial)TutorialController.Instance!.GetTutorial(TutorialType.DragNonStop)!;
        var slowPoint = session.Level.GetComponentInChildren<TutorialLevelController>()!;

        FollowTheHand(session, drag);
        var frozen = false;
        var won = session.Host.StepUntil(
            () =>
            {
                // Accumulated over the whole flight, because a freeze that came and went would be
                // missed by one check at the end.
                frozen |= Time.timeScale == 0;
                return session.Level.IsCompleted;
            },
            600);

        Assert.True(won, "the level was not won");
        Assert.False(frozen);
        // With the mechanic off the slow point's collider is disabled, so the ball has nothing
        // there to trigger.
        Assert.False(slowPoint.GetComponent<Collider>()!.enabled);
        Assert.Null(TutorialController.Instance.ActiveTutorial);
    }

    // Presses at the path's first point, moves along every point in small steps and lets go at the last.
    private static void FollowTheHand(SessionScene session, DragTutorial drag)
    {
        var path = new Vector3[drag._pathTransforms.Length];
        for (var i = 0; i < path.Length; i++)
        {
            path[i] = drag._pathTransforms[i].position;
        }

        Input.QueuePointer(PointerPhase.Down, Screenward(path[0]));
        session.Host.Step(1);
        const int moves = 20;
        // Progress runs from 0.05 to 1, so the last move already sits on the final point and the
        // release adds no jump. The float cast matters: integer division would give 0 for every
        // move but the last. Each move has its own frame, so the game sees a gradual drag.
        for (var k = 1; k <= moves; k++)
        {
            Input.QueuePointer(PointerPhase.Move, Screenward(DragTutorial.PointAlong(path, k / (float)moves)));
            session.Host.Step(1);
        }

        Input.QueuePointer(PointerPhase.Up, Screenward(path[^1]));
        session.Host.Step(1);
    }

    /// <summary>
    /// The hand's x and y are used directly as pointer coordinates; only the depth is dropped.
    /// </summary>
    private static Vector2 Screenward(Vector3 uiPosition) => new(uiPosition.X, uiPosition.Y);
}
