using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Tests.Gameplay;
using Platform;
using Platform.Content;

namespace Game.Tests.Pieces;

/// <summary>
/// Level 1's walled arena with its balloons moved up out of the way (or to where a test puts them) and the
/// shipped piece prefabs placed in it; the ball is launched by setting its velocity, and the physics does the rest.
/// </summary>
internal sealed class PieceArena : IDisposable
{
    private readonly List<GameObject> _pieces = new();

    public PieceArena(Action<PieceArena> place, params Vector3[] balloons)
    {
        Rig = new GameplayRig(configure: level =>
        {
            Level = level;
            var existing = level.GetComponentsInChildren<BalloonBehaviour>();
            for (var i = 0; i < existing.Length; i++)
            {
                existing[i].transform.position = i < balloons.Length ? balloons[i] : new Vector3(-5f + (2.5f * i), 9f, 0);
            }

            for (var i = existing.Length; i < balloons.Length; i++)
            {
                var copy = Object.Instantiate(existing[0].gameObject, existing[0].transform.parent);
                copy.transform.position = balloons[i];
            }

            place(this);
        });
    }

    public GameplayRig Rig { get; }

    public LevelBehaviour Level { get; private set; } = null!;

    public BallController Ball => Rig.Ball;

    public Rigidbody Body => Rig.Ball.Rigidbody!;

    public BalloonBehaviour[] Balloons => Level.GetComponentsInChildren<BalloonBehaviour>(true);

    /// <summary>Places a copy of the prefab at <paramref name="position"/>, turned by <paramref name="angleZ"/> degrees about z.</summary>
    public GameObject Add(string prefab, Vector3 position, float angleZ = 0f)
    {
        var template = Resources.Load<GameObject>("Pieces/" + prefab) ?? throw new InvalidOperationException("no prefab Pieces/" + prefab);
        var piece = Object.Instantiate(template, Level.transform);
        piece.transform.position = position;
        var euler = piece.transform.localEulerAngles;
        piece.transform.localEulerAngles = new Vector3(euler.X, euler.Y, euler.Z + angleZ);
        _pieces.Add(piece);
        return piece;
    }

    /// <summary>Moves the ball to <paramref name="from"/> and sets it flying with <paramref name="velocity"/>.</summary>
    public void Launch(Vector3 from, Vector3 velocity)
    {
        Ball.transform.position = from;
        Rig.Step();
        Ball.OnReleased();
        Body.velocity = velocity;
        Rig.Step();
    }

    public void Dispose() => Rig.Dispose();
}
