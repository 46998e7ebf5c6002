using System.Numerics;
using Game.Scripts.Data;
using Platform;
using Platform.Tweening;

namespace Game.Scripts.Behaviours;

/// <summary>A plate that, hit by a ball, sinks its button and moves its wall (which wears the button's colour) to the target.</summary>
public sealed class PressurePlateInteractionsBehaviour : MechanicBaseBehaviour
{
    public Transform? _movingWall;

    public Vector3 _movingWallTargetPosition;

    public float _moveDuration = 0.8f;

    public float _moveDelay;

    public Transform? _button;

    public PieceEffect? _particle;

    private Vector3 _buttonRest;

    public PressurePlateInteractionsBehaviour()
    {
        _mechanicType = MechanicType.PressurePlateInteractions;
    }

    // After every look has dressed its renderer: the wall then takes the button's material.
    protected override void Start()
    {
        if (_button is null)
        {
            return;
        }

        _buttonRest = _button.localPosition;
        var buttonRenderer = _button.GetComponent<Renderer>();
        var wallRenderer = _movingWall?.GetComponent<Renderer>();
        if (buttonRenderer?.sharedMaterial is { } material && wallRenderer is not null)
        {
            wallRenderer.sharedMaterial = material;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (BallController.Of(collision.collider) is null)
        {
            return;
        }

        if (_button is not null)
        {
            DOTween.Kill(_button);
            _button.localPosition = _buttonRest;
            _button.DOLocalMoveY(-0.2f, 0.15f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InSine);
        }

        _particle?.Play();
        if (_movingWall is not null)
        {
            DOTween.Kill(_movingWall);
            _movingWall.DOLocalMove(_movingWallTargetPosition, _moveDuration).SetEase(Ease.OutBounce).SetDelay(_moveDelay);
        }
    }
}
