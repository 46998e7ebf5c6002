using System.Runtime.CompilerServices;

namespace Platform.Tests.Physics;

/// <summary>
/// The layers these tests use, named and wired once per process before any test runs, as a game would
/// (content fixtures name "Ball" and "Wall" too).
/// </summary>
internal static class TestLayers
{
    public const int Ball = 8;
    public const int SpawnBall = 9;
    public const int Wall = 10;
    public const int Balloon = 11;

    [ModuleInitializer]
    internal static void Define()
    {
        LayerMask.SetLayerName(Ball, "Ball");
        LayerMask.SetLayerName(SpawnBall, "SpawnBall");
        LayerMask.SetLayerName(Wall, "Wall");
        LayerMask.SetLayerName(Balloon, "Balloon");
        Platform.Physics.IgnoreLayerCollision(SpawnBall, Ball);
        Platform.Physics.IgnoreLayerCollision(SpawnBall, SpawnBall);
    }
}
