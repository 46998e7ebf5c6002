using Game.Scripts.Data;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>Base of a level piece that a remote switch can ban; its type marks the level as containing it.</summary>
public class MechanicBaseBehaviour : Behaviour
{
    public MechanicType _mechanicType;

    public MechanicType MechanicType
    {
        get => _mechanicType;
        set => _mechanicType = value;
    }
}
