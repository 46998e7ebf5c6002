using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>Marks a wall that a level's pieces may take away (a breakable wall, a gate's barrier); it has no behaviour of its own.</summary>
public sealed class DestructibleWallBehaviour : Behaviour
{
}
