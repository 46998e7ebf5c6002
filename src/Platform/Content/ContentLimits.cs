namespace Platform.Content;

/// <summary>
/// Bounds every content file is checked against at load, so a file cannot stall or break the game: the
/// shipped levels stay far inside them (about 130 objects, 6 levels deep, coordinates up to 13, scales up to 30).
/// </summary>
public static class ContentLimits
{
    /// <summary>Objects one prefab file builds, counting those its nested prefabs bring.</summary>
    public const int MaxObjects = 1000;

    /// <summary>Levels of objects below a prefab's root (the root is level 1), and prefab files nested in one another.</summary>
    public const int MaxDepth = 16;

    /// <summary>Largest size of a position and of every number in a vector, colour or quaternion.</summary>
    public const float MaxCoordinate = 10_000;

    /// <summary>Largest size of a scale factor.</summary>
    public const float MaxScale = 1000;

    /// <summary>Largest size of a rotation angle, in degrees.</summary>
    public const float MaxAngle = 3600;
}
