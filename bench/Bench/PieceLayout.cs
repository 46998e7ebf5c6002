/*
 * Fills a level with instances of the level piece prefabs, each at a fixed local position, so that
 * their behaviours are all present during a measurement. Place makes one Add call per piece, and
 * Add loads the prefab and parents it to the level. Place then works on the returned object where
 * a piece needs a scale or a link to another object.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Platform;
using Platform.Content;

namespace Bench;

/// <summary>Level 1 with one of every shipped level piece placed around its balloons, for the flight benchmark.</summary>
internal static class PieceLayout
{
    public const string Name = "Level_1-easy with every piece";

    public static void Place(LevelBehaviour level)
    {
        Add(level, "Spring", new Vector3(-4.5f, -4, 0), -20);
        Add(level, "DirectionChanger", new Vector3(4.5f, -5, 0));
        Add(level, "SpeedUp", new Vector3(-4.5f, 0, 0));
        Add(level, "Multiplier", new Vector3(4.5f, 0, 0));
        Add(level, "GravityZone", new Vector3(0, -2, 0), 180);
        Add(level, "Thorn", new Vector3(-3, -9.4f, 0));
        Add(level, "Bomb", new Vector3(4, 7.5f, 0));
        // Add sets only position and rotation, so the scale is assigned afterwards and replaces
        // the prefab's own.
        Add(level, "BreakableWall", new Vector3(0, 8.6f, 0)).transform.localScale = new Vector3(3, 0.4f, 1);
        Add(level, "Gate", new Vector3(-4, 7.5f, 0));
        Add(level, "MovingPlatform", new Vector3(0, -5.5f, 0)).transform.localScale = new Vector3(2, 0.4f, 1);
        Add(level, "RotatingPlatform", new Vector3(-3, 3, 0));
        Add(level, "Rotator", new Vector3(3, 3, 0));
        Add(level, "FreePiece", new Vector3(-1.5f, -9.4f, 0));
        Add(level, "NonBounceWall", new Vector3(5.6f, 9.6f, 0)).transform.localScale = new Vector3(0.8f, 0.8f, 1);
        var plate = Add(level, "PressurePlate", new Vector3(4.5f, -9.55f, 0)).GetComponent<PressurePlateInteractionsBehaviour>()!;
        // The wall lives under Prefabs/ rather than Pieces/, so it cannot go through Add. It
        // starts at local y 1, and the plate is given its transform and a target at y 9.6.
        var shutter = Object.Instantiate(Resources.Load<GameObject>("Prefabs/Wall")!, level.transform);
        shutter.transform.localPosition = new Vector3(0, 1, 0);
        shutter.transform.localScale = new Vector3(2, 0.3f, 1);
        plate._movingWall = shutter.transform;
        plate._movingWallTargetPosition = new Vector3(0, 9.6f, 0);
    }

    private static GameObject Add(LevelBehaviour level, string prefab, Vector3 position, float angleZ = 0)
    {
        var piece = Object.Instantiate(Resources.Load<GameObject>("Pieces/" + prefab)!, level.transform);
        piece.transform.localPosition = position;
        // Adds to the prefab's own rotation, so an angle of 0 keeps whatever tilt it has.
        piece.transform.localEulerAngles += new Vector3(0, 0, angleZ);
        return piece;
    }
}
