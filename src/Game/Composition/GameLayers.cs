using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Platform;

namespace Game.Composition;

/// <summary>
/// The game's physics layers and which of them pass through each other. Content files name these
/// layers, so the table must be in place before any level or prefab is read: the Game assembly installs
/// it when it loads, and hosts that read content before touching game code call <see cref="Define"/>.
/// </summary>
public static class GameLayers
{
    public const int Ball = 8;
    public const int SpawnBall = 9;
    public const int Wall = 10;
    public const int Balloon = 11;
    public const int BalloonBody = 12;
    public const int Rope = 13;

    /// <summary>Names the layers and sets the collision matrix; calling it again changes nothing.</summary>
    public static void Define()
    {
        LayerMask.SetLayerName(Ball, "Ball");
        LayerMask.SetLayerName(SpawnBall, "SpawnBall");
        LayerMask.SetLayerName(Wall, "Wall");
        LayerMask.SetLayerName(Balloon, "Balloon");
        LayerMask.SetLayerName(BalloonBody, "BalloonBody");
        LayerMask.SetLayerName(Rope, "Rope");

        // Balls made by a multiplier start on "SpawnBall" so the copies do not push each other apart at once.
        Physics.IgnoreLayerCollision(SpawnBall, Ball);
        Physics.IgnoreLayerCollision(SpawnBall, SpawnBall);

        // A balloon's solid body lets a falling balloon land on walls; balls pass through it to reach the balloon's trigger.
        Physics.IgnoreLayerCollision(BalloonBody, Ball);
        Physics.IgnoreLayerCollision(BalloonBody, SpawnBall);
        Physics.IgnoreLayerCollision(BalloonBody, Balloon);

        // A rope's elements are triggers that only balls cut; they pass through everything else.
        for (var layer = 0; layer < 32; layer++)
        {
            if (layer != Ball && layer != SpawnBall)
            {
                Physics.IgnoreLayerCollision(Rope, layer);
            }
        }
    }

    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Every process that runs game code needs the game's layers before its first content load.")]
    internal static void DefineOnLoad() => Define();
}
