using System.Numerics;
using Game.Scripts.Behaviours;
using Platform;
using Platform.App;

namespace Game.Tests.Gameplay;

/// <summary>The player's finger as synthetic pointer events: press, pull the ball by world units, let go.</summary>
internal static class Finger
{
    public static Vector2 Centre => new(Screen.width / 2f, Screen.height / 2f);

    /// <summary>Pixels of drag that move the ball by one unit, at any frame rate (default sensitivity).</summary>
    public static float PixelsPerUnit => 1f / (0.195f * BallInputController.TunedFrame);

    public static void Press(HeadlessHost host, float dt)
    {
        Input.QueuePointer(PointerPhase.Down, Centre);
        host.Step(1, dt);
    }

    /// <summary>Presses, drags by <paramref name="pull"/> world units in one move, and holds.</summary>
    public static void Pull(HeadlessHost host, Vector2 pull, float dt)
    {
        Press(host, dt);
        Input.QueuePointer(PointerPhase.Move, Centre + (pull * PixelsPerUnit));
        host.Step(1, dt);
    }

    public static void Release(HeadlessHost host, float dt)
    {
        Input.QueuePointer(PointerPhase.Up, Input.mousePosition);
        host.Step(1, dt);
    }

    /// <summary>Pulls, lets go and plays until <paramref name="ball"/> has left the sling and carries its launch speed.</summary>
    public static void Throw(HeadlessHost host, BallController ball, Vector2 pull, float dt)
    {
        Pull(host, pull, dt);
        Release(host, dt);
        Assert.True(host.StepUntil(() => ball.IsReleased, 120, dt), "the ball was not launched");
        host.Step(1, dt);
    }
}
