using System.Numerics;

namespace Bench;

/// <summary>
/// Where the benchmark level's pieces stand: a closed ring of walls around a 16 × 16 arena (walls past the
/// first 32 stand in a field beside it, never reached), a 5 × 4 grid of balloons, a row of platforms swaying along x, and
/// one ball bouncing at constant speed. Both our world and the bare Jitter2 world are built from it.
/// </summary>
internal static class LevelLayout
{
    public const int ArenaWalls = 32;
    public const int Balloons = 20;
    public const int Platforms = 5;
    public const float BalloonRadius = 0.4f;
    public const float BallRadius = 0.25f;
    public const float BallSpeed = 8f;

    public static readonly Vector3 PlatformSize = new(1.5f, 0.3f, 1);

    public static readonly Vector3 BallVelocity = Vector3.Normalize(new Vector3(1, 0.61f, 0)) * BallSpeed;

    public static (Vector3 Position, Vector3 Size) Wall(int i)
    {
        if (i >= ArenaWalls)
        {
            var k = i - ArenaWalls;
            return (new Vector3(12 + (k % 20 * 2.5f), -25 + (k / 20 * 2.5f), 0), new Vector3(2, 0.5f, 2));
        }

        var side = i % 4;
        var along = -7f + (i / 4 * 2f);
        var position = side switch
        {
            0 => new Vector3(-8, along, 0),
            1 => new Vector3(8, along, 0),
            2 => new Vector3(along, -8, 0),
            _ => new Vector3(along, 8, 0),
        };
        return (position, side < 2 ? new Vector3(0.5f, 2, 2) : new Vector3(2, 0.5f, 2));
    }

    public static Vector3 Balloon(int i) => new(-5 + (i % 5 * 2.5f), -3 + (i / 5 * 2f), 0);

    public static Vector3 Platform(int i, float t) => new(-6 + (i * 3f) + MathF.Sin(t + i), 5, 0);

    public const int Aims = 12;

    /// <summary>The preview's launch for the <paramref name="i"/>th aim of a sweep across the arena, every <see cref="Aims"/> repeating.</summary>
    public static (Vector3 From, Vector3 Velocity) Aim(int i)
    {
        var angle = (20f + (140f * (i % Aims) / (Aims - 1))) * MathF.PI / 180f;
        return (new Vector3(0, -5, 0), new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * 13f);
    }

    /// <summary>The bounce both worlds apply after a step in which the ball met something.</summary>
    public static Vector3 Bounce(Vector3 relativeVelocity, Vector3 normal, Vector3 current)
    {
        var reflected = Vector3.Reflect(relativeVelocity, normal);
        return reflected.LengthSquared() > 1e-6f ? Vector3.Normalize(reflected) * BallSpeed : -current;
    }
}
