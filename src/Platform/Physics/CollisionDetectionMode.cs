namespace Platform;

/// <summary>
/// Whether a body is swept between steps. Discrete bodies are still swept automatically once they
/// move more than half their smallest size in one step, so small fast balls never pass through walls.
/// </summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
