using System.Numerics;
using Game.Scripts.Data;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>A loose physics piece that the ball can knock about; it is held in the play plane every frame.</summary>
public sealed class FreePiecesBehaviour : MechanicBaseBehaviour
{
    public float _defaultZPos;

    public FreePiecesBehaviour()
    {
        _mechanicType = MechanicType.FreePieces;
    }

    protected override void Awake() => _defaultZPos = transform.position.Z;

    protected override void Update()
    {
        var position = transform.position;
        if (position.Z != _defaultZPos)
        {
            transform.position = new Vector3(position.X, position.Y, _defaultZPos);
        }
    }
}
