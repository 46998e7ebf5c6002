/*
 * Sets a ball's speed as it enters, then keeps pushing it from a coroutine until a ball leaves.
 * OnTriggerEnter raises _isIn and starts Wind, and OnTriggerExit lowers the flag, which ends the
 * loop and the haptic with it. Separately, Start and Update scroll the renderer's texture when
 * that is switched on.
 */
using System.Collections;
using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Helpers;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>A wind volume: a ball inside is slowed to speed 5 on entry and blown along the piece's up axis while it stays.</summary>
public sealed class DirectionChangerTrigger : Behaviour
{
    public const float EntrySpeed = 5f;

    public float _windForce = 2f;

    public bool _playMaterialOffset;

    public Renderer? _renderer;

    public float _speed = 5f;

    public float _offset = 1f;

    public PieceEffect? _effect;

    private bool _isIn;
    private Material? _material;

    public bool IsIn => _isIn;

    // The look dresses its renderer when it wakes: its material is taken over once everything has woken.
    protected override void Start()
    {
        if (_playMaterialOffset && _renderer?.material is { } material)
        {
            _material = material;
            _material.mainTexture ??= PieceTextures.Arrows();
        }
    }

    protected override void Update()
    {
        // Stays null unless Start found scrolling switched on and a material to scroll.
        if (_material is null)
        {
            return;
        }

        _offset += _speed * Time.deltaTime;
        _material.mainTextureOffset = new Vector2(1, _offset);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = BallController.Of(other);
        if (ball?.Rigidbody is not { } body)
        {
            return;
        }

        var v = body.velocity;
        // A ball that is almost still (below 0.0001 units per second) has no usable direction, so
        // it takes the piece's up axis.
        var direction = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : transform.up;
        // The old speed is discarded, not scaled: balls arriving at 2 or at 20 both go on at 5,
        // plus one frame of wind.
        body.velocity = (direction * EntrySpeed) + (transform.up * (_windForce * Time.deltaTime));
        _isIn = true;
        _effect?.Play();
        StartCoroutine(Wind(body));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (BallController.Of(other) is not null)
        {
            _isIn = false;
        }
    }

    private IEnumerator Wind(Rigidbody body)
    {
        HapticController.StartCustomEndlessHaptic(HapticType.SoftImpact, 0.5f);
        while (_isIn)
        {
            yield return GameHelper.EndOfFrame;
            // The ball may have left during the wait, so the flag is read again before pushing.
            if (_isIn)
            {
                body.velocity += transform.up * (_windForce * Time.deltaTime);
            }
        }

        HapticController.StopCustomEndlessHaptic();
    }
}
