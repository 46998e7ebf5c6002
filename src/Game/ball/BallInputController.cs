using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Views.Panels;
using Platform;
using Platform.Tweening;

namespace Game.Scripts.Behaviours;

/// <summary>
/// The slingshot of one ball: dragging pulls the ball back (at most one unit) with a rubber line and the
/// trajectory preview; letting go snaps it back and launches it the other way, faster the further it was pulled.
/// </summary>
public sealed class BallInputController : Behaviour
{
    /// <summary>Pulls this short or shorter are cancelled on release.</summary>
    public const float CancelDistance = 0.55f;

    /// <summary>The ring at the rest position shows from this pull length on.</summary>
    public const float CircleDistance = 0.2f;

    /// <summary>
    /// The pull per pixel of drag is <see cref="_sensitivity"/> times this frame length, the rate the pull was tuned at,
    /// so the same drag gives the same throw at any frame rate.
    /// </summary>
    public const float TunedFrame = 1f / 60f;

    /// <summary>How much of its colour's alpha the ring keeps while the pull is too short to throw.</summary>
    public const float CancelledRingAlpha = 0.3f;

    /// <summary>A cancelled pull at least this long is told about; a tap or a twitch is not.</summary>
    public const float HintDistance = 0.1f;

    public BallController? _ballController;

    public Projection? _projection;

    public LineRenderer? _lineRenderer;

    public GameObject? _indicator;

    public float _maxForce = 15f;

    public float _sensitivity = 0.195f;

    private GameObject? _circle;
    private Material? _circleMaterial;
    private Color _circleColor;
    private bool _armed;
    private LevelBehaviour? _levelBehaviour;
    private InGamePanel? _inGamePanel;
    private Vector3 _defaultPos;
    private Vector3 _direction;
    private float _force;
    private bool _isReleased;
    private float _mouseDragDistance;
    private bool _oneTimeVibrationOnDragging;
    private bool _pullHintGiven;
    private readonly Action<Vector2> _onPointerDown;
    private readonly Action<Vector2, Vector2> _onDragging;
    private readonly Action _onPointerUp;
    private readonly Action<int> _onRethrow;
    private readonly Action _onArrived;
    private static readonly EngineEvent _onBallReleased = new();
    private static readonly EngineEvent<Vector3> _pullCancelled = new();

    public BallInputController()
    {
        // The handlers are kept as delegates so that subscribing, unsubscribing and each throw
        // reuse the same instances instead of allocating new ones.
        _onPointerDown = OnPointerDown;
        _onDragging = OnDragging;
        _onPointerUp = OnPointerUp;
        _onRethrow = RethrowBall;
        _onArrived = OnArrived;
    }

    /// <summary>A ball has been launched.</summary>
    public static event Action? OnBallReleased
    {
        add => _onBallReleased.Add(value);
        remove => _onBallReleased.Remove(value);
    }

    /// <summary>
    /// A pull was too short to throw, with the blade's place: raised once per attempt of a level (each load makes a
    /// new controller), so the player is told once and not nagged.
    /// </summary>
    public static event Action<Vector3>? PullCancelled
    {
        add => _pullCancelled.Add(value);
        remove => _pullCancelled.Remove(value);
    }

    public bool IsReleased
    {
        get => _isReleased;
        // Also set from BallController.OnReleased, so a ball released without a pull stops taking
        // drags too.
        set => _isReleased = value;
    }

    public Vector3 DefaultPos => _defaultPos;

    public float Force => _force;

    public float MouseDragDistance => _mouseDragDistance;

    public Projection? Projection => _projection;

    public LineRenderer? LineRenderer => _lineRenderer;

    public GameObject? Circle => _circle;

    /// <summary>The pull is long enough to throw on release; shorter pulls show dimmed and are cancelled.</summary>
    public bool IsArmed => _armed;

    /// <summary>The ball may be aimed again from where it is now.</summary>
    public void RethrowBall(int remaining)
    {
        // Reached through the ball's BallThrowReadyPropagation event. The rest position has to
        // move to where the ball was caught, otherwise the next pull would be measured from the
        // old spot and clamped to within one unit of it.
        if (_ballController is not null)
        {
            _defaultPos = _ballController.transform.position;
        }

        if (_indicator is not null)
        {
            _indicator.transform.position = _defaultPos;
        }

        _isReleased = false;
    }

    protected override void Awake()
    {
        _ballController ??= GetComponentInParent<BallController>(true);
        _projection ??= GetComponentInChildren<Projection>(true);
        _inGamePanel = InGamePanel.Find() ?? FindObjectOfType<InGamePanel>(true);
        _levelBehaviour = GetComponentInParent<LevelBehaviour>(true);
        if (_ballController is not null)
        {
            _defaultPos = _ballController.transform.position;
        }

        if (_indicator is not null)
        {
            _indicator.transform.position = _defaultPos;
            _circle = _indicator.transform.childCount > 0 ? _indicator.transform.GetChild(0).gameObject : null;
            _circle?.SetActive(false);
        }

        ClearLine();
    }

    protected override void OnEnable()
    {
        InputController.PointerDown += _onPointerDown;
        InputController.Dragging += _onDragging;
        InputController.PointerUp += _onPointerUp;
        if (_ballController is not null)
        {
            _ballController.BallThrowReadyPropagation += _onRethrow;
        }
    }

    protected override void OnDisable()
    {
        InputController.PointerDown -= _onPointerDown;
        InputController.Dragging -= _onDragging;
        InputController.PointerUp -= _onPointerUp;
        if (_ballController is not null)
        {
            _ballController.BallThrowReadyPropagation -= _onRethrow;
        }
    }

    private bool LevelCompleted => _levelBehaviour.IsAlive() && _levelBehaviour.IsCompleted;

    private void OnPointerDown(Vector2 pressPosition)
    {
        if (_isReleased && LevelCompleted)
        {
            return;
        }

        // Switches the panel to its aiming state. A cancelled pull in OnPointerUp reverses each of
        // these seven calls, so a change here needs its counterpart there.
        if (_inGamePanel is { } panel)
        {
            panel.ToggleMapButton(false);
            panel.ToggleRewardedSkipButton(false);
            panel.ToggleSettingsButton(false);
            panel.ToggleStarProgress(true);
            panel.ToggleRestartButton(true);
            panel.ToggleKeyPanelInteractable(true);
            panel.OnBallInput(false);
        }
    }

    private void OnDragging(Vector2 position, Vector2 delta)
    {
        if (_isReleased || LevelCompleted || _ballController is null)
        {
            return;
        }

        var ball = _ballController.transform;
        var perPixel = _sensitivity * TunedFrame;
        // Builds on the ball's current position, so successive deltas add up. At the default
        // sensitivity a pixel is 0.195 / 60 = 0.00325 units, about 308 pixels for a full pull.
        // Movement beyond the one-unit limit is not remembered: dragging back shortens the pull at
        // once.
        var offset = ball.position + new Vector3(delta.X * perPixel, delta.Y * perPixel, 0) - _defaultPos;
        if (offset.LengthSquared() > 1f)
        {
            offset = Vector3.Normalize(offset);
        }

        ball.position = _defaultPos + offset;
        _direction = ball.position - _defaultPos;
        _mouseDragDistance = _direction.Length();
        if (!_oneTimeVibrationOnDragging)
        {
            _oneTimeVibrationOnDragging = true;
            HapticController.StartHardHaptic();
        }

        _circle?.SetActive(_mouseDragDistance >= CircleDistance);
        SetArmed(_mouseDragDistance > CancelDistance);
        // The launch velocity is direction times force, so its size grows with the square of the
        // pull: at 15, a pull of 1 gives 15, while 0.6 gives 0.6 * 9 = 5.4.
        _force = _mouseDragDistance * _maxForce;
        if (_lineRenderer is not null)
        {
            _lineRenderer.positionCount = 2;
            _lineRenderer.SetPosition(0, _defaultPos);
            _lineRenderer.SetPosition(1, ball.position);
        }

        if (_direction != Vector3.Zero)
        {
            // This is the same vector that OnArrived launches with; change both together or the
            // preview will no longer match the throw.
            _projection?.SimulateTrajectory(_defaultPos, -_direction * _force);
        }
    }

    private void OnPointerUp()
    {
        if (_isReleased || LevelCompleted || _ballController is null)
        {
            return;
        }

        _oneTimeVibrationOnDragging = false;
        SetArmed(false);
        var ball = _ballController.transform;
        _mouseDragDistance = Vector3.Distance(_defaultPos, ball.position);
        if (_mouseDragDistance <= CancelDistance)
        {
            _direction = Vector3.Zero;
            ball.position = _defaultPos;
            _projection?.Clear();
            ClearLine();
            _circle?.SetActive(false);
            if (!_pullHintGiven && _mouseDragDistance >= HintDistance)
            {
                _pullHintGiven = true;
                _pullCancelled.Raise(_defaultPos);
            }

            if (_inGamePanel is { } panel)
            {
                panel.ToggleMapButton(true);
                panel.ToggleRewardedSkipButton(true);
                panel.ToggleStarProgress(false);
                panel.ToggleRestartButton(false);
                panel.ToggleSettingsButton(true);
                panel.ToggleKeyPanelInteractable(false);
                panel.OnBallInput(true);
            }

            return;
        }

        _isReleased = true;
        _projection?.Clear();
        ClearLine();
        _indicator?.SetActive(false);
        _circle?.SetActive(false);
        ball.DOMove(_defaultPos, _force).SetSpeedBased().SetEase(Ease.Linear).OnComplete(_onArrived);
    }

    private void OnArrived()
    {
        // The ball can be destroyed while the tween runs; then nothing is launched and no release
        // is announced.
        if (_ballController is null || !_ballController.IsAlive())
        {
            return;
        }

        // OnReleased must come first: it makes the body non-kinematic, and a kinematic body
        // ignores forces. VelocityChange disregards mass, so the vector is added directly as
        // velocity.
        _ballController.OnReleased();
        _ballController.Rigidbody?.AddForce(-_direction * _force, ForceMode.VelocityChange);
        _onBallReleased.Raise();
    }

    // The ring and the dots show a pull that would be cancelled dimmed, so the player sees why nothing will happen.
    private void SetArmed(bool armed)
    {
        // Until the ring's material has been found, even an unchanged state goes through, so the
        // first short pull is dimmed although _armed already starts out false.
        if (_armed == armed && _circleMaterial is not null)
        {
            return;
        }

        _armed = armed;
        if (_circleMaterial is null && _circle?.GetComponent<Renderer>() is { } ring && ring.material is { } material)
        {
            _circleMaterial = material;
            _circleColor = material.color;
        }

        if (_circleMaterial is not null)
        {
            // Scaling the stored alpha rather than the current one keeps repeated dimming from
            // fading the ring further: an alpha of 1 always dims to 0.3.
            _circleMaterial.color = armed ? _circleColor : _circleColor.WithAlpha(_circleColor.a * CancelledRingAlpha);
        }

        _projection?.SetDimmed(!armed);
    }

    private void ClearLine()
    {
        if (_lineRenderer is not null)
        {
            _lineRenderer.positionCount = 0;
        }
    }
}
