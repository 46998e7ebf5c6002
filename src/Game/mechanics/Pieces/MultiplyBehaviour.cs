using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.Composition;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Platform;
using Platform.Coroutines;

namespace Game.Scripts.Behaviours;

/// <summary>
/// A gate that splits a ball: the ball that enters is replaced by <see cref="_multiplyValue"/> copies flying
/// on with its velocity. For a second after, the gate lets balls through; a disposable one is then gone.
/// Both waits are counted in physics steps, so a throw through the gate ends the same way at any frame rate.
/// </summary>
public sealed class MultiplyBehaviour : MechanicBaseBehaviour
{
    public const float InactiveSeconds = 1f;
    public const float SpawnLayerSeconds = 0.1f;

    public int _multiplyValue = 2;

    public bool _isDisposable = true;

    public Collider? _collider;

    public TextMesh? _text;

    public PieceEffect? _effect;

    private readonly WaitForFixedSeconds _inactiveWait = new(InactiveSeconds);
    private readonly WaitForFixedSeconds _spawnLayerWait = new(SpawnLayerSeconds);

    public MultiplyBehaviour()
    {
        _mechanicType = MechanicType.Multiplyer;
    }

    protected override void Awake()
    {
        _collider ??= GetComponent<Collider>();
        if (_text is not null)
        {
            _text.text = _multiplyValue.ToString(CultureInfo.InvariantCulture) + "X";
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = BallController.Of(other);
        if (ball?.Rigidbody is not { } body || _collider is null || !_collider.enabled)
        {
            return;
        }

        _collider.enabled = false;
        StartCoroutine(AfterInactive());
        _effect?.Play();

        var manager = BallManager.Instance;
        var velocity = body.velocity;
        var source = ball.gameObject;
        for (var i = 0; i < _multiplyValue; i++)
        {
            var copy = Instantiate(source, source.transform.position, source.transform.rotation, source.transform.parent);
            copy.layer = GameLayers.SpawnBall;
            StartCoroutine(ArmAfterSpawning(copy));
            var copyBall = copy.GetComponent<BallController>()!;

            // The first copy of the main ball carries on as the main ball.
            copyBall.SetMainBall(i == 0 && ball.IsMainBall);
            manager?.AddBall(copyBall);
            copyBall.OnReleased();
            if (manager is not null)
            {
                manager.TransferMainBallDataToNewBall(ball, copyBall);
            }
            else
            {
                copyBall.SetCurrentRethrowChance(ball.GetCurrentRethrowChance());
            }

            copyBall.Rigidbody?.AddForce(velocity, ForceMode.VelocityChange);
        }

        if (manager is not null)
        {
            manager.RemoveBall(ball);
        }
        else
        {
            source.SetActive(false);
        }
    }

    // A copy passes through the other balls until it is clear of them.
    private IEnumerator ArmAfterSpawning(GameObject copy)
    {
        yield return _spawnLayerWait;
        if (copy.IsAlive())
        {
            copy.layer = GameLayers.Ball;
        }
    }

    private IEnumerator AfterInactive()
    {
        yield return _inactiveWait;
        if (_isDisposable)
        {
            Destroy(gameObject);
        }
        else if (_collider is not null)
        {
            _collider.enabled = true;
        }
    }
}
