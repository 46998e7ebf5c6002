/*
 * Sorts whatever touches the spikes into balloon or ball and pops it if the matching flag is on.
 * Start tints the spikes that destroy balls.
 */
using Game.Scripts.Data;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>Spikes that pop the balloons that touch them and, when so configured, destroy the ball.</summary>
public sealed class ThornBehaviour : MechanicBaseBehaviour
{
    public bool _popBalloons = true;

    public bool _destroyBlade;

    public Color _destroyBladeColor = new(0.86f, 0.16f, 0.2f);

    public Renderer? _renderer;

    public PieceEffect? _effect;

    public ThornBehaviour()
    {
        _mechanicType = MechanicType.Thorn;
    }

    protected override void Start()
    {
        if (_destroyBlade && _renderer?.material is { } material)
        {
            material.color = _destroyBladeColor;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Balloons are tested first, and the return below keeps a popped one from reaching the
        // ball test. With _popBalloons off, a balloon falls through to that test.
        if (_popBalloons && other.GetComponent<BalloonTrigger>() is { } balloon)
        {
            balloon.Pop();
            _effect?.Play();
            return;
        }

        if (_destroyBlade && BallController.Of(other) is { } ball)
        {
            _effect?.Play();
            ball.PopBall();
        }
    }
}
