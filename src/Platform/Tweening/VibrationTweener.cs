using System.Numerics;

namespace Platform.Tweening;

/// <summary>
/// A punch or a shake of a position, scale or rotation: the value swings around where it was when the tween
/// started and is back exactly there at the end. A punch swings towards the punch vector and back,
/// <c>vibrato</c> half-swings over the duration, the backward ones scaled by <c>elasticity</c> (0: never past
/// the start), all fading out. A shake jumps between random offsets within <c>strength</c>, <c>vibrato</c>
/// offsets per second; <c>randomness</c> (0 to 180) lets each swing fall short of full strength by up to that
/// share of 180; with <c>fadeOut</c> the offsets shrink to nothing. Rotation offsets are Euler angles in degrees
/// applied about the object's own axes.
/// </summary>
public sealed class VibrationTweener : Tween
{
    private readonly Func<Vector3>? _getVector;
    private readonly Action<Vector3>? _setVector;
    private readonly Func<Quaternion>? _getRotation;
    private readonly Action<Quaternion>? _setRotation;
    private readonly bool _shake;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private readonly float _randomness;
    private readonly bool _fadeOut;

    private Vector3 _startVector;
    private Quaternion _startRotation = Quaternion.Identity;

    // Shake offsets at evenly spaced instants; the first and the last are zero.
    private Vector3[] _points = Array.Empty<Vector3>();

    private VibrationTweener(
        Func<Vector3>? getVector,
        Action<Vector3>? setVector,
        Func<Quaternion>? getRotation,
        Action<Quaternion>? setRotation,
        float duration,
        bool shake,
        Vector3 strength,
        int vibrato,
        float elasticity,
        float randomness,
        bool fadeOut)
        : base(Math.Max(0, duration))
    {
        _getVector = getVector;
        _setVector = setVector;
        _getRotation = getRotation;
        _setRotation = setRotation;
        _shake = shake;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
    }

    internal static VibrationTweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity) =>
        new(getter, setter, null, null, duration, false, punch, vibrato, elasticity, 0, true);

    internal static VibrationTweener PunchRotation(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 punch, float duration, int vibrato, float elasticity) =>
        new(null, null, getter, setter, duration, false, punch, vibrato, elasticity, 0, true);

    internal static VibrationTweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut) =>
        new(getter, setter, null, null, duration, true, strength, vibrato, 0, randomness, fadeOut);

    internal static VibrationTweener ShakeRotation(Func<Quaternion> getter, Action<Quaternion> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut) =>
        new(null, null, getter, setter, duration, true, strength, vibrato, 0, randomness, fadeOut);

    protected override void Startup()
    {
        if (!IsTargetGone)
        {
            if (_getVector is not null)
            {
                _startVector = _getVector();
            }
            else if (_getRotation is not null)
            {
                _startRotation = _getRotation();
            }
        }

        if (_shake)
        {
            BuildShakePoints();
        }
    }

    protected override void Render(int loop, double local, bool complete, bool forward, bool callbacks)
    {
        if (IsTargetGone)
        {
            return;
        }

        var e = EasedProgress(loop, local);
        var offset = e <= 0f || e >= 1f ? Vector3.Zero : _shake ? ShakeOffset(e) : PunchOffset(e);
        if (_setVector is not null)
        {
            var value = offset == Vector3.Zero ? _startVector : _startVector + offset;
            _setVector(_snapping ? new Vector3(Snap(value.X), Snap(value.Y), Snap(value.Z)) : value);
        }
        else
        {
            _setRotation!(offset == Vector3.Zero ? _startRotation : Quaternion.Normalize(_startRotation * Euler.ToQuaternion(offset)));
        }
    }

    private static float Snap(float v) => MathF.Round(v, MidpointRounding.AwayFromZero);

    private Vector3 PunchOffset(float p)
    {
        var swing = MathF.Sin(MathF.PI * _vibrato * p);
        if (swing < 0f)
        {
            swing *= _elasticity;
        }

        return _strength * ((1f - p) * swing);
    }

    private Vector3 ShakeOffset(float p)
    {
        var segments = _points.Length - 1;
        var x = p * segments;
        var i = Math.Min((int)x, segments - 1);
        return Vector3.Lerp(_points[i], _points[i + 1], x - i);
    }

    private void BuildShakePoints()
    {
        var segments = Math.Max(2, (int)MathF.Round(_vibrato * (float)_duration));
        _points = new Vector3[segments + 1];
        var shortfall = _randomness / 180f;
        var signs = new Vector3(Random.Range(0, 2) == 0 ? 1 : -1, Random.Range(0, 2) == 0 ? 1 : -1, Random.Range(0, 2) == 0 ? 1 : -1);
        for (var i = 1; i < segments; i++)
        {
            var amplitude = _fadeOut ? 1f - ((float)i / segments) : 1f;
            var size = new Vector3(
                1f - (shortfall * Random.value),
                1f - (shortfall * Random.value),
                1f - (shortfall * Random.value));

            // Alternate sides, so the shake swings back and forth instead of drifting.
            var side = (i & 1) == 1 ? signs : -signs;
            _points[i] = _strength * side * size * amplitude;
        }
    }
}
