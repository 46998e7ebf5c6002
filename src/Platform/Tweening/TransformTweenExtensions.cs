/*
 * Builds tweens that read and write a transform's position, scale or rotation through a getter and
 * a setter. The base constructor in Tween already hands each new tween to the TweenManager, which
 * advances it frame by frame, so the returned object is needed only to configure or control it.
 * Overloads taking one number spread it over three axes and forward to the vector overload; Euler
 * rotations go either to the quaternion tweens or to Beyond360. Nothing here kills an earlier
 * tween of the same property: both keep writing, and where they write the same component the one
 * advanced later in the frame wins.
 */
using System.Numerics;

namespace Platform.Tweening;

/// <summary>
/// Tween shortcuts for a <see cref="Transform"/>; each tween's target is the transform, so
/// <c>transform.DOKill()</c> stops them and they stop by themselves when the transform is destroyed.
/// </summary>
public static class TransformTweenExtensions
{
    /// <summary>
    /// Each step overwrites all three world components, so a DOMoveX, DOMoveY or DOMoveZ running
    /// beside it competes for its axis. With snapping the vector math rounds every component, so
    /// (1.2, 2.5, 0) is applied as (1, 3, 0).
    /// </summary>
    public static Tweener<Vector3> DOMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        DOTween.To(() => t.position, v => t.position = v, endValue, duration).SetSnapping(snapping).SetTarget(t);

    /// <summary>
    /// The setter reads the position afresh at each step and replaces only X. Y and Z therefore
    /// keep whatever other code or tweens gave them, and a DOMoveX and a DOMoveY with different
    /// eases can run together to draw a curve.
    /// </summary>
    public static Tweener<float> DOMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => t.position.X, v => t.position = t.position with { X = v }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static Tweener<float> DOMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => t.position.Y, v => t.position = t.position with { Y = v }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static Tweener<float> DOMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => t.position.Z, v => t.position = t.position with { Z = v }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    /// <summary>
    /// The end value is in the parent's space, so the transform still follows a parent that moves
    /// during the tween.
    /// </summary>
    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        DOTween.To(() => t.localPosition, v => t.localPosition = v, endValue, duration).SetSnapping(snapping).SetTarget(t);

    /// <summary>
    /// The axis is the parent's, not the world's: under a parent turned 90° about z, raising local
    /// X moves the object along world Y.
    /// </summary>
    public static Tweener<float> DOLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => t.localPosition.X, v => t.localPosition = t.localPosition with { X = v }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static Tweener<float> DOLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => t.localPosition.Y, v => t.localPosition = t.localPosition with { Y = v }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static Tweener<float> DOLocalMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => t.localPosition.Z, v => t.localPosition = t.localPosition with { Z = v }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    /// <summary>
    /// There is no snapping choice for scale, as whole-unit steps would make a change from 1 to 1.5
    /// jump.
    /// </summary>
    public static Tweener<Vector3> DOScale(this Transform t, Vector3 endValue, float duration) =>
        DOTween.To(() => t.localScale, v => t.localScale = v, endValue, duration).SetTarget(t);

    /// <summary>Scales uniformly to <paramref name="endValue"/> on every axis.</summary>
    public static Tweener<Vector3> DOScale(this Transform t, float endValue, float duration) => t.DOScale(new Vector3(endValue), duration);

    /// <summary>
    /// Replaces only X in the current scale, so it can run beside DOScaleY and DOScaleZ to stretch
    /// each axis with its own duration or ease.
    /// </summary>
    public static Tweener<float> DOScaleX(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.localScale.X, v => t.localScale = t.localScale with { X = v }, endValue, duration).SetTarget(t);

    public static Tweener<float> DOScaleY(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.localScale.Y, v => t.localScale = t.localScale with { Y = v }, endValue, duration).SetTarget(t);

    public static Tweener<float> DOScaleZ(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.localScale.Z, v => t.localScale = t.localScale with { Z = v }, endValue, duration).SetTarget(t);

    /// <summary>
    /// Turns the world rotation to Euler angles <paramref name="endValue"/> (degrees). <see cref="RotateMode.Fast"/>
    /// takes the shortest way; <see cref="RotateMode.FastBeyond360"/> runs through the angles as given, so with
    /// <c>SetRelative()</c> and (0, 0, −360) it turns once clockwise about z.
    /// </summary>
    public static Tween DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.FastBeyond360
            ? Beyond360(() => t.eulerAngles, v => t.eulerAngles = v, endValue, duration).SetTarget(t)
            : t.DORotateQuaternion(Euler.ToQuaternion(endValue), duration);

    /// <summary>As <see cref="DORotate"/>, for the rotation relative to the parent.</summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.FastBeyond360
            ? Beyond360(() => t.localEulerAngles, v => t.localEulerAngles = v, endValue, duration).SetTarget(t)
            : t.DOLocalRotateQuaternion(Euler.ToQuaternion(endValue), duration);

    /// <summary>
    /// QuaternionMath interpolates along the shortest arc, so from no rotation an end value of 270°
    /// about z turns 90° the other way, and one of 360° shows no turn at all. DORotate lands here
    /// unless the mode is FastBeyond360, and relies on the target being set here.
    /// </summary>
    public static Tweener<Quaternion> DORotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        DOTween.To(() => t.rotation, v => t.rotation = v, endValue, duration).SetTarget(t);

    public static Tweener<Quaternion> DOLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        DOTween.To(() => t.localRotation, v => t.localRotation = v, endValue, duration).SetTarget(t);

    /// <summary>Punches the local position towards <paramref name="punch"/> and back; see <see cref="VibrationTweener"/>.</summary>
    public static VibrationTweener DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        VibrationTweener.Punch(() => t.localPosition, v => t.localPosition = v, punch, duration, vibrato, elasticity).SetSnapping(snapping).SetTarget(t);

    /// <summary>
    /// The setter writes the whole scale, so a second punch, a shake or a DOScale running on the
    /// same transform overrides this one or is overridden by it.
    /// </summary>
    public static VibrationTweener DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        VibrationTweener.Punch(() => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Punches the scale by the same amount on every axis.</summary>
    public static VibrationTweener DOPunchScale(this Transform t, float punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        t.DOPunchScale(new Vector3(punch), duration, vibrato, elasticity);

    /// <summary>Punches the local rotation by Euler angles <paramref name="punch"/> (degrees) and back.</summary>
    public static VibrationTweener DOPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        VibrationTweener.PunchRotation(() => t.localRotation, v => t.localRotation = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>
    /// Equal strength on three axes includes depth: 1 becomes (1, 1, 1). Use the vector overload
    /// with a zero Z to keep a shake in the plane. A call without a strength binds to this
    /// overload, since the other one requires it.
    /// </summary>
    public static VibrationTweener DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        t.DOShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// Drives the local position, so the shake rides along with a moving parent. To shake an object
    /// while it is being moved, tween the parent and shake the child; on one transform both would
    /// write the same vector.
    /// </summary>
    public static VibrationTweener DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        VibrationTweener.Shake(() => t.localPosition, v => t.localPosition = v, duration, strength, vibrato, randomness, fadeOut).SetSnapping(snapping).SetTarget(t);

    /// <summary>
    /// Duration comes before strength here, whereas DOPunchScale takes the amount first. Both are
    /// floats, so swapped arguments still compile.
    /// </summary>
    public static VibrationTweener DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.DOShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static VibrationTweener DOShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        VibrationTweener.Shake(() => t.localScale, v => t.localScale = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees about every axis.</summary>
    public static VibrationTweener DOShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.DOShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis ((0, 0, 10): about z only).</summary>
    public static VibrationTweener DOShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        VibrationTweener.ShakeRotation(() => t.localRotation, v => t.localRotation = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>
    /// Calls the constructor directly because DOTween.To would pick the default Vector3 math, while
    /// this needs EulerMath. Angles are interpolated as plain numbers, so 0 to −360 is a full turn,
    /// and loop offsets lose their whole turns: a change of 100° repeated 5 times gives 500, folded
    /// to 140. Rebase likewise brings a start of 730 and an end of 820 down to 10 and 100. The
    /// target is not set here; the callers add it.
    /// </summary>
    private static Tweener<Vector3> Beyond360(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new(getter, setter, endValue, duration, EulerMath.Instance);
}
