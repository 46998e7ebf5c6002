/*
 * Drives TutorialController inside a running SessionScene, with queued pointer input and stepped
 * frames standing for the player. The tests cover how a tutorial finishes, what is logged when a
 * request is refused, the hints of the first level, and captions requested before their bar
 * exists. Most start from StartedOn, which returns a session with a level already shown. Input
 * takes effect only when the host steps, so each test queues, steps and then asserts.
 */
using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views.Elements;
using Game.Tests.Gameplay;
using Game.Tests.Session;
using Platform;
using Platform.App;

namespace Game.Tests.Tutorials;

public sealed class TutorialControllerTests
{
    /// <summary>
    /// A Drag here is a press followed by a move, so it also satisfies tutorials that need only the
    /// press.
    /// </summary>
    public enum Gesture
    {
        Press,
        Drag,
    }

    /// <summary>
    /// Tap and Hold finish on the press, with or without a move, while Drag also needs the move.
    /// The two NonStop types ignore their own gesture and run until the controller stops them.
    /// </summary>
    [Theory]
    [InlineData(TutorialType.Tap, Gesture.Press, true)]
    [InlineData(TutorialType.Tap, Gesture.Drag, true)]
    [InlineData(TutorialType.Hold, Gesture.Press, true)]
    [InlineData(TutorialType.Drag, Gesture.Drag, true)]
    [InlineData(TutorialType.Drag, Gesture.Press, false)]
    [InlineData(TutorialType.DragNonStop, Gesture.Drag, false)]
    [InlineData(TutorialType.HoldNonStop, Gesture.Press, false)]
    public void ATutorial_FinishesOnlyOnItsGesture_AndReportsItTheFrameAfter(TutorialType type, Gesture gesture, bool finishes)
    {
        using var session = StartedOn(2);
        var tutorials = TutorialController.Instance!;
        var completions = 0;
        tutorials.Play(type, () => completions++, "Try it", 1);
        session.Host.Step(1);
        var tutorial = tutorials.GetTutorial(type)!;
        Assert.True(tutorial.gameObject.activeInHierarchy);
        Assert.Equal("Try it", tutorial.Text!.text);

        Input.QueuePointer(PointerPhase.Down, Finger.Centre);
        if (gesture == Gesture.Drag)
        {
            Input.QueuePointer(PointerPhase.Move, Finger.Centre + new Vector2(0, -20));
        }

        // For the rows that must not finish, this uses up all five frames, which shows that the
        // tutorial stays unclicked and not merely that it is slow.
        var finished = session.Host.StepUntil(() => tutorial.IsClicked, 5);
        Assert.Equal(finishes, finished);
        // The gesture is registered but the callback has not run yet; it comes with the next step,
        // when the tutorial is also hidden and cleared as active.
        Assert.Equal(0, completions);
        session.Host.Step(1);
        Assert.Equal(finishes ? 1 : 0, completions);
        Assert.Equal(!finishes, tutorial.gameObject.activeInHierarchy);
        Assert.Equal(finishes ? null : type, tutorials.ActiveTutorial);

        Input.QueuePointer(PointerPhase.Up, Input.mousePosition);
        session.Host.Step(1);
        // An unfinished tutorial still owes its callback: stopping it runs the callback once and
        // hides the tutorial, so a caller hears of the end either way.
        if (!finishes)
        {
            tutorials.StopActiveTutorial();
            session.Host.Step(2);
            Assert.Equal(1, completions);
            Assert.Null(tutorials.ActiveTutorial);
            Assert.False(tutorial.gameObject.activeInHierarchy);
        }
    }

    [Fact]
    public void PlayingWhileOneRuns_LogsTheError_AndLeavesTheRunningOne()
    {
        using var session = StartedOn(2);
        var tutorials = TutorialController.Instance!;
        tutorials.Play(TutorialType.HoldNonStop, null, "Hold", 1);
        tutorials.Play(TutorialType.Tap, null, "Tap", 1);
        // The refused Tap gets a frame in which it could appear, so the checks below also rule out
        // a delayed start.
        session.Host.Step(1);

        Assert.Equal(1, session.LogCount("There is a tutorial which is currently running!"));
        Assert.Equal(TutorialType.HoldNonStop, tutorials.ActiveTutorial);
        Assert.False(tutorials.GetTutorial(TutorialType.Tap)!.gameObject.activeSelf);
    }

    [Fact]
    public void StoppingWithNothingRunning_OnlyWarns_AndAnUnknownTypeIsNamed()
    {
        using var session = StartedOn(2);
        var tutorials = TutorialController.Instance!;
        tutorials.StopActiveTutorial();
        Assert.Equal(1, session.LogCount("There is not an active tutorial!"));

        // Removing the entry makes Tap unknown to the controller; the failed Play must leave no
        // active tutorial behind.
        tutorials._tutorialDictionary.Remove(TutorialType.Tap);
        tutorials.Play(TutorialType.Tap, null, "Tap", 1);
        Assert.Equal(1, session.LogCount("There is not a tutorial with type: Tap"));
        Assert.Null(tutorials.ActiveTutorial);
    }

    [Fact]
    public void TheFirstLevel_HintsTheThrow_ThenTheHoldAfterIt_Once()
    {
        using var session = StartedOn(1);
        var tutorials = TutorialController.Instance!;
        Assert.Equal(TutorialType.Drag, tutorials.ActiveTutorial);
        Assert.Equal("Drag & Release to Throw", tutorials.GetTutorial(TutorialType.Drag)!.Text!.text);

        var ball = session.Level.GetComponentInChildren<Scripts.Behaviours.BallController>()!;
        Finger.Pull(session.Host, new Vector2(0.3f, -1), HeadlessHost.DefaultFrame);
        // The drag hint goes away while the finger is still down, before the throw. The hold hint
        // waits for the ball to be released.
        session.Host.Step(3);
        Assert.Null(tutorials.ActiveTutorial);
        Finger.Release(session.Host, HeadlessHost.DefaultFrame);
        Assert.True(session.Host.StepUntil(() => ball.IsReleased, 120), "the ball was not launched");
        Assert.Equal(TutorialType.Hold, tutorials.ActiveTutorial);
        Assert.Equal("Hold to Slow", tutorials.GetTutorial(TutorialType.Hold)!.Text!.text);
        // The watched flag is already set while the hold hint is showing, before the player has
        // answered it.
        Assert.True(PlayerData.IsFirstLevelTutorialWatched);

        Input.QueuePointer(PointerPhase.Down, Finger.Centre);
        session.Host.Step(2);
        Assert.Null(tutorials.ActiveTutorial);
    }

    [Fact]
    public void CaptionRequests_BeforeTheBarExists_AreReplayedWhenItIsCreated()
    {
        using var session = new SessionScene();
        session.Seed(1);
        // Build plays no frame, so the caption bar does not exist yet and the static calls below
        // have only stored state to change.
        session.Build();
        Assert.False(TutorialUiBehaviour.IsInitialized);
        TutorialUiBehaviour.ChangeText("Early words");
        TutorialUiBehaviour.Toggle(true);

        // Playing up to the first level creates the bar, which must then pick up both the early
        // text and the early visibility.
        session.WaitForLevel(null);
        var bar = session.Scene.InGamePanel.GetComponentInChildren<TutorialUiBehaviour>(true)!;
        Assert.True(TutorialUiBehaviour.IsInitialized);
        Assert.Equal("Early words", bar._textField!.text);
        Assert.True(bar._content!.activeSelf);

        TutorialUiBehaviour.Toggle(false);
        Assert.False(bar._content.activeSelf);
    }

    // Level 1 plays the first-level hints; later levels play none.
    private static SessionScene StartedOn(int level)
    {
        // The caller owns the session and must dispose it. Seed marks the tutorial level as done,
        // so play begins at the given level, and the extra step gives that level's hints a frame
        // to start.
        var session = new SessionScene();
        session.Seed(level, Scripts.Behaviours.StarBehaviour.StarInfo.Three);
        session.Start();
        session.Host.Step(1);
        return session;
    }
}
