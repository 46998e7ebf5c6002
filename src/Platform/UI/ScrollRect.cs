/*
 * Moves a content rectangle by writing its anchoredPosition, from drag events, the wheel, the
 * normalised setters and a per-frame step. Each path works out a wanted position, most correct it
 * with CalculateOffset, and SetContentPosition then applies it and raises the change event. A drag
 * records its start in OnBeginDrag, and OnDrag measures from there. LateUpdate samples the
 * velocity while the drag lasts and afterwards uses it for coasting or springing back. Bounds are
 * compared in the view's local space, where ContentBounds supplies both rectangles.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Scrolls its <see cref="content"/> inside the <see cref="viewport"/> by dragging (with inertia) and by
/// the wheel; elastic movement lets the content overshoot and spring back, clamped movement stops at
/// the edges. Put a <see cref="RectMask2D"/> on the viewport to clip.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Scratch space shared by all instances and overwritten by each ContentBounds call, so nothing
    /// may be kept in it between calls.
    /// </summary>
    private static readonly Vector3[] _corners = new Vector3[4];

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds the elastic spring takes to settle, roughly.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;

    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 60f;

    /// <summary>
    /// In the view's local space, as is the pointer position OnDrag subtracts it from.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    /// <summary>
    /// The content's position at the end of the last LateUpdate, from which the drag velocity is
    /// sampled.
    /// </summary>
    private Vector2 _previousPosition;
    /// <summary>
    /// In anchoredPosition units per second.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;

    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    /// <summary>Raised with <see cref="normalizedPosition"/> whenever the content moves.</summary>
    public ScrollRectEvent onValueChanged { get; } = new();

    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public RectTransform rectTransform => Graphic.RectTransformOf(this);

    /// <summary>0 at the left/bottom end, 1 at the right/top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            // Each call measures the bounds again and raises its own change event, so setting both
            // axes can notify listeners twice, the first time with only X moved.
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>
    /// Without a live viewport the object's own rectangle serves as the view.
    /// </summary>
    private RectTransform View => viewport.IsAlive() ? viewport! : rectTransform;

    /// <summary>
    /// Ends coasting only; content outside the edges is still pulled back by the elastic spring.
    /// </summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Pressing on content that is still coasting stops it at once, before any drag begins.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!content.IsAlive() || !isActiveAndEnabled)
        {
            return;
        }

        // From where the pointer went down, so the content stays under the finger through the drag threshold.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.pressPosition, out _pointerStartLocal))
        {
            return;
        }

        _contentStartPosition = content!.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // _dragging stays false when OnBeginDrag turned the drag down, so its later events are
        // ignored here.
        if (!_dragging || !content.IsAlive() || !isActiveAndEnabled)
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.position, out var local))
        {
            return;
        }

        // Measured from the drag's start rather than added up per event, so corrections made at
        // the edges do not accumulate and the content returns with the pointer.
        var position = _contentStartPosition + (local - _pointerStartLocal);
        // CalculateOffset expects a movement from where the content is now, hence the subtraction.
        // Adding the result puts the content exactly at the edge, which is the final answer for
        // clamped movement.
        var offset = CalculateOffset(position - content!.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var viewSize = View.Size();
            if (offset.X != 0)
            {
                // Gives back part of the overshoot. Dragged 100 past the edge of a 400 wide view,
                // the content shows about 48 past it.
                position.X -= RubberDelta(offset.X, viewSize.X);
            }

            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, viewSize.Y);
            }
        }

        SetContentPosition(position);
    }

    /// <summary>
    /// The velocity is kept, so LateUpdate can carry the content on.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!content.IsAlive() || !isActiveAndEnabled)
        {
            return;
        }

        // Wheel up shows what is above: the content moves down.
        var delta = new Vector2(eventData.scrollDelta.X, -eventData.scrollDelta.Y);
        if (vertical && !horizontal)
        {
            delta.X = 0;
        }
        else if (horizontal && !vertical)
        {
            // With only horizontal scrolling, the vertical wheel drives X and the wheel's own X is
            // dropped. A scrollDelta.Y of 1 moves the content 60 to the left at the default
            // sensitivity.
            delta = new Vector2(delta.Y, 0);
        }

        var position = content!.anchoredPosition + (delta * scrollSensitivity);
        // Elastic movement is left uncorrected here, so the wheel may overshoot and LateUpdate
        // springs the content back.
        if (movementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - content.anchoredPosition);
        }

        SetContentPosition(position);
    }

    protected internal override void Awake()
    {
        if (transform is not RectTransform)
        {
            gameObject.AddComponent<RectTransform>();
        }
    }

    protected internal override void OnDisable()
    {
        // A drag cut short by disabling must not resume, nor old velocity play out, when the
        // component is enabled again.
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (!content.IsAlive())
        {
            return;
        }

        // Unscaled time keeps the scrolling independent of the game's time scale.
        var dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        var position = content!.anchoredPosition;
        // Content held by a drag is left to OnDrag. The dt check also protects the division by dt
        // in SmoothDamp.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                // Outside the edges the spring replaces inertia on that axis, starting from the
                // current velocity, so a fling runs into the edge smoothly.
                if (movementType == MovementType.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                    }
                }
                else if (inertia)
                {
                    // The power of dt makes the decay independent of frame rate: at 0.135, a
                    // velocity of 1000 is about 367 after half a second and 135 after one. Below 1
                    // it is cut to zero, because the decay alone would never get there.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0;
                }

                if (axis == 0)
                {
                    position.X = p;
                    _velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    _velocity.Y = v;
                }
            }

            if (movementType == MovementType.Clamped)
            {
                position += CalculateOffset(position - content.anchoredPosition);
            }

            SetContentPosition(position);
        }

        if (_dragging && inertia && dt > 0)
        {
            var now = content.anchoredPosition;
            var sample = (now - _previousPosition) / dt;
            // Blends a tenfold dt share of the newest sample, 0.2 for a 0.02 s frame, to smooth
            // out jitter. Holding the pointer still feeds in zero samples, so a pause before
            // release fades the fling.
            _velocity = Vector2.Lerp(_velocity, sample, MathF.Min(dt * 10, 1));
        }

        // Must come after the sampling above, and runs without a drag too, so that a new drag's
        // first sample spans one frame.
        _previousPosition = content.anchoredPosition;
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to sit inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // With a zero offset, unrestricted movement gets neither clamping nor spring.
        if (movementType == MovementType.Unrestricted || !content.IsAlive())
        {
            return Vector2.Zero;
        }

        ContentBounds(out var cMin, out var cMax, out var vMin, out var vMax);
        var offset = Vector2.Zero;
        if (horizontal)
        {
            offset.X = AxisOffset(cMin.X + delta.X, cMax.X + delta.X, vMin.X, vMax.X);
        }

        if (vertical)
        {
            offset.Y = AxisOffset(cMin.Y + delta.Y, cMax.Y + delta.Y, vMin.Y, vMax.Y);
        }

        return offset;
    }

    private static float AxisOffset(float min, float max, float viewMin, float viewMax)
    {
        // ContentBounds makes the content at least as large as the view, so at most one of the two
        // gaps exists. For a view of 0..100, content at 20..220 gives -20 and content at -150..50
        // gives 50.
        if (min > viewMin)
        {
            return viewMin - min;
        }

        if (max < viewMax)
        {
            return viewMax - max;
        }

        return 0;
    }

    /// <summary>The content's bounds in the view's space, grown to the view's size where the content is smaller (around its pivot).</summary>
    private void ContentBounds(out Vector2 cMin, out Vector2 cMax, out Vector2 vMin, out Vector2 vMax)
    {
        var view = View;
        var viewRect = view.rect;
        vMin = viewRect.min;
        vMax = viewRect.max;
        var inverse = view.worldToLocalMatrix;
        content!.GetWorldCorners(_corners);
        cMin = new Vector2(float.MaxValue);
        cMax = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            // Going through world space takes the content's own scale and rotation into account.
            var p = Vector3.Transform(_corners[i], inverse);
            cMin = Vector2.Min(cMin, new Vector2(p.X, p.Y));
            cMax = Vector2.Max(cMax, new Vector2(p.X, p.Y));
        }

        var pivot = content.pivot;
        var size = cMax - cMin;
        var viewSize = vMax - vMin;
        if (size.X < viewSize.X)
        {
            // The pivot decides where small content rests. At 60 high in a view of 100 with pivot
            // Y 1, the 40 missing go below it, so its top is held to the view's top.
            var excess = viewSize.X - size.X;
            cMin.X -= excess * pivot.X;
            cMax.X += excess * (1 - pivot.X);
        }

        if (size.Y < viewSize.Y)
        {
            var excess = viewSize.Y - size.Y;
            cMin.Y -= excess * pivot.Y;
            cMax.Y += excess * (1 - pivot.Y);
        }
    }

    private float GetNormalized(int axis)
    {
        if (!content.IsAlive())
        {
            return 0;
        }

        ContentBounds(out var cMin, out var cMax, out var vMin, out var vMax);
        var contentSize = (cMax - cMin).Component(axis);
        var viewSize = (vMax - vMin).Component(axis);
        if (contentSize <= viewSize)
        {
            // Nothing to scroll, so the fraction below would divide by zero; the answer is just
            // which side of the view's minimum the content lies on.
            return vMin.Component(axis) > cMin.Component(axis) ? 1 : 0;
        }

        // Content of 300 in a view of 100 whose minimum lies 50 before the view's gives 50 / 200 =
        // 0.25. During an overshoot the result leaves 0..1.
        return (vMin.Component(axis) - cMin.Component(axis)) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (!content.IsAlive())
        {
            return;
        }

        ContentBounds(out var cMin, out var cMax, out var vMin, out var vMax);
        var contentSize = (cMax - cMin).Component(axis);
        var viewSize = (vMax - vMin).Component(axis);
        // Inverse of GetNormalized, with the value left unclamped. Content that fits has been
        // grown to the view's size, so any value then just aligns it by its pivot.
        var wantedMin = vMin.Component(axis) - (value * (contentSize - viewSize));
        var shift = wantedMin - cMin.Component(axis);
        if (MathF.Abs(shift) < 0.001f)
        {
            return;
        }

        var position = content!.anchoredPosition;
        if (axis == 0)
        {
            position.X += shift;
        }
        else
        {
            position.Y += shift;
        }

        // Setting a position from code also works on an axis that users cannot scroll.
        SetContentPosition(position, true);
        _velocity = Vector2.Zero;
    }

    private void SetContentPosition(Vector2 position, bool bothAxes = false)
    {
        var current = content!.anchoredPosition;
        if (!horizontal && !bothAxes)
        {
            position.X = current.X;
        }

        if (!vertical && !bothAxes)
        {
            position.Y = current.Y;
        }

        // Listeners run only after a real change, with the content already at its new position.
        if (position != current)
        {
            content.anchoredPosition = position;
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    /// <summary>
    /// Grows ever more slowly with the overshoot and approaches viewSize without reaching it; the
    /// sign follows overStretching.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - (1 / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1))) * viewSize * MathF.Sign(overStretching);

    // Critically damped spring towards the target (the usual game-programming smooth damp).
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps an elasticity of zero from dividing by zero on the next line.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // A polynomial approximation of e^-x that stays between 0 and 1 for a positive x, so long
        // frames do not make the spring unstable.
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        var output = target + ((change + temp) * exp);
        // True when the step has passed the target from either side; the value then lands on the
        // target and the velocity becomes zero, so there is no oscillation.
        if ((target - current > 0) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }

        return output;
    }

    /// <summary>Listeners of content movement.</summary>
    public sealed class ScrollRectEvent : UIEvent<Vector2>
    {
    }
}
