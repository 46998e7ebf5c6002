using System.Collections;
using System.Numerics;
using Game.Scripts.Helpers;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>
/// A platform that slides back and forth from where it starts: along world right between −<see cref="_minX"/>
/// and +<see cref="_maxX"/>, or (without <see cref="_moveX"/>) along world up between −<see cref="_minY"/> and
/// +<see cref="_maxY"/>, at <see cref="_movementSpeed"/> units per second, one step per frame after rendering.
/// </summary>
public sealed class PlatformPartMovementBehaviour : Behaviour
{
    public bool _moveX;

    public bool _moveY;

    public float _movementSpeed = 5f;

    public float _minX = 3f;

    public float _maxX = 3f;

    public float _minY = 3f;

    public float _maxY = 3f;

    public bool _shouldMovementRoutineContinue = true;

    private Vector3 _initPosition;

    protected override void Start()
    {
        _initPosition = transform.position;
        _minX = MathF.Abs(_minX);
        _maxX = MathF.Abs(_maxX);
        _minY = MathF.Abs(_minY);
        _maxY = MathF.Abs(_maxY);
        StartCoroutine(Move());
    }

    private IEnumerator Move()
    {
        if (!_moveX && !_moveY)
        {
            yield break;
        }

        var axis = _moveX ? Vector3.UnitX : Vector3.UnitY;
        var start = _moveX ? _initPosition.X : _initPosition.Y;
        var low = start - (_moveX ? _minX : _minY);
        var high = start + (_moveX ? _maxX : _maxY);
        var sign = 1f;
        while (_shouldMovementRoutineContinue)
        {
            yield return GameHelper.EndOfFrame;
            var position = transform.position + (axis * (sign * _movementSpeed * Time.deltaTime));
            transform.position = position;
            var along = _moveX ? position.X : position.Y;
            if (along > high)
            {
                sign = -1f;
            }
            else if (along < low)
            {
                sign = 1f;
            }
        }
    }
}
