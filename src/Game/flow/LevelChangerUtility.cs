using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>A marker component; it does nothing.</summary>
public sealed class LevelChangerUtility : Behaviour
{
}
