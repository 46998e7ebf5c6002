using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Routes the single pointer to widgets. Each pointer event hit-tests the canvases from the highest sort
/// order down and, within a canvas, from the last-drawn widget back; the first widget whose rectangle
/// holds the point (raycast target, not clipped away, not under a group that blocks raycasts) is hit.
/// Events go to the nearest object from the hit upwards that handles them. Nothing is hit where no
/// widget is: a game's full-screen input surface is an invisible raycast-target image placed below
/// everything else (first child of the lowest canvas), so it receives exactly what no widget takes.
/// </summary>
public static class EventSystem
{
    private static readonly PointerEventData _pointer = new();
    private static readonly List<GameObject> _newHover = new();
    private static bool _down;
    private static bool _hasPosition;
    private static GameObject? _lastClickObject;

    /// <summary>Pointer travel, in screen pixels, before a press becomes a drag (unless the handler clears <see cref="PointerEventData.useDragThreshold"/>).</summary>
    public static int pixelDragThreshold { get; set; } = 10;

    /// <summary>Two clicks on one object closer than this (real seconds) count as a double click.</summary>
    public static float doubleClickTime { get; set; } = 0.3f;

    /// <summary>The pointer as the last event left it.</summary>
    public static PointerEventData pointer => _pointer;

    /// <summary>Whether the pointer is over a widget (any raycast target, the input surface included).</summary>
    public static bool IsPointerOverGameObject() => _pointer.pointerCurrentRaycast.isValid;

    /// <summary>The top widget at a screen point.</summary>
    public static bool Raycast(Vector2 screenPosition, out RaycastResult result)
    {
        var canvases = Canvas.DrawOrder;
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.isActiveAndEnabled)
            {
                continue;
            }

            var items = canvas.Items;
            for (var i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                var g = item.Graphic;
                if (item.RaycastBlocked || !g.raycastTarget || !g.isActiveAndEnabled || (item.Clipped && !item.Clip.Contains(screenPosition)))
                {
                    continue;
                }

                if (g.Raycast(screenPosition))
                {
                    result = new RaycastResult { gameObject = g.gameObject, graphic = g, screenPosition = screenPosition, sortingOrder = canvas.sortingOrder };
                    return true;
                }
            }
        }

        result = default;
        return false;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an enabled handler of <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start)
        where T : class, IEventSystemHandler
    {
        for (var t = start?.transform; t is not null; t = t.parent)
        {
            if (HasHandler<T>(t.gameObject))
            {
                return t.gameObject;
            }
        }

        return null;
    }

    internal static void BeginFrame()
    {
    }

    internal static void EndFrame()
    {
    }

    internal static void ProcessPointer(PointerPhase phase, Vector2 position)
    {
        var p = _pointer;
        p.ResetUsed();
        p.delta = _hasPosition ? position - p.position : Vector2.Zero;
        p.position = position;
        _hasPosition = true;
        Raycast(position, out var hit);
        p.pointerCurrentRaycast = hit;
        UpdateHover(hit.gameObject);

        switch (phase)
        {
            case PointerPhase.Down:
                if (_down)
                {
                    Release(hit.gameObject);
                }

                Press(hit);
                break;
            case PointerPhase.Move:
                if (_down)
                {
                    Drag();
                }

                break;
            case PointerPhase.Up:
                if (_down)
                {
                    Drag();
                    Release(hit.gameObject);
                }

                break;
        }
    }

    internal static void ProcessScroll(float delta)
    {
        var p = _pointer;
        p.scrollDelta = new Vector2(0, delta);
        var target = GetEventHandler<IScrollHandler>(p.pointerCurrentRaycast.gameObject);
        Execute<IScrollHandler>(target, static (h, e) => h.OnScroll(e));
        p.scrollDelta = Vector2.Zero;
    }

    internal static void Reset()
    {
        var p = _pointer;
        p.pointerEnter = p.pointerPress = p.rawPointerPress = p.pointerDrag = null;
        p.pointerCurrentRaycast = p.pointerPressRaycast = default;
        p.hovered.Clear();
        p.dragging = p.eligibleForClick = false;
        p.delta = p.position = p.pressPosition = p.scrollDelta = Vector2.Zero;
        p.clickCount = 0;
        _down = false;
        _hasPosition = false;
        _lastClickObject = null;
    }

    private static void Press(RaycastResult hit)
    {
        var p = _pointer;
        _down = true;
        p.eligibleForClick = true;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = hit;

        var target = hit.gameObject;
        var pressed = GetEventHandler<IPointerDownHandler>(target);
        Execute<IPointerDownHandler>(pressed, static (h, e) => h.OnPointerDown(e));
        pressed ??= GetEventHandler<IPointerClickHandler>(target);

        var now = Time.unscaledTime;
        if (pressed is not null && pressed == _lastClickObject && now - p.clickTime < doubleClickTime)
        {
            p.clickCount++;
        }
        else
        {
            p.clickCount = 1;
        }

        p.clickTime = now;
        _lastClickObject = pressed;
        p.pointerPress = pressed;
        p.rawPointerPress = target;
        p.pointerDrag = GetEventHandler<IDragHandler>(target);
        Execute<IInitializePotentialDragHandler>(p.pointerDrag, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private static void Drag()
    {
        var p = _pointer;
        if (!Alive(p.pointerDrag))
        {
            p.pointerDrag = null;
            return;
        }

        if (!p.dragging)
        {
            var threshold = pixelDragThreshold;
            var travel = (p.pressPosition - p.position).LengthSquared();
            if (p.useDragThreshold && travel < threshold * threshold)
            {
                return;
            }

            if (!p.IsPointerMoving())
            {
                return;
            }

            Execute<IBeginDragHandler>(p.pointerDrag, static (h, e) => h.OnBeginDrag(e));
            p.dragging = true;
        }

        if (!p.IsPointerMoving())
        {
            return;
        }

        // A drag taken over by another object ends the press: no click at release.
        if (p.pointerPress is not null && p.pointerPress != p.pointerDrag)
        {
            Execute<IPointerUpHandler>(p.pointerPress, static (h, e) => h.OnPointerUp(e));
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }

        Execute<IDragHandler>(p.pointerDrag, static (h, e) => h.OnDrag(e));
    }

    private static void Release(GameObject? current)
    {
        var p = _pointer;
        _down = false;
        Execute<IPointerUpHandler>(p.pointerPress, static (h, e) => h.OnPointerUp(e));
        var clickHandler = GetEventHandler<IPointerClickHandler>(current);
        if (p.eligibleForClick && p.pointerPress is not null && p.pointerPress == clickHandler)
        {
            Execute<IPointerClickHandler>(p.pointerPress, static (h, e) => h.OnPointerClick(e));
        }

        if (p.dragging)
        {
            Execute<IEndDragHandler>(p.pointerDrag, static (h, e) => h.OnEndDrag(e));
        }

        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.dragging = false;
        p.pointerDrag = null;
    }

    /// <summary>Exit for objects the pointer left, enter for those it entered (each object with its ancestors).</summary>
    private static void UpdateHover(GameObject? target)
    {
        var p = _pointer;
        var old = p.pointerEnter;
        if (old == target && (target is null || !target.IsDestroyed))
        {
            return;
        }

        _newHover.Clear();
        for (var t = target?.transform; t is not null; t = t.parent)
        {
            _newHover.Add(t.gameObject);
        }

        var hovered = p.hovered;
        for (var i = 0; i < hovered.Count; i++)
        {
            var go = hovered[i];
            if (!_newHover.Contains(go))
            {
                p.pointerEnter = go;
                Execute<IPointerExitHandler>(go, static (h, e) => h.OnPointerExit(e));
            }
        }

        for (var i = _newHover.Count - 1; i >= 0; i--)
        {
            var go = _newHover[i];
            if (!hovered.Contains(go))
            {
                p.pointerEnter = go;
                Execute<IPointerEnterHandler>(go, static (h, e) => h.OnPointerEnter(e));
            }
        }

        hovered.Clear();
        hovered.AddRange(_newHover);
        p.pointerEnter = target;
    }

    private static bool HasHandler<T>(GameObject go)
        where T : class
    {
        if (!go.activeInHierarchy || go.IsDestroyed)
        {
            return false;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && Usable(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static void Execute<T>(GameObject? target, Action<T, PointerEventData> call)
        where T : class
    {
        if (!Alive(target) || !target!.activeInHierarchy)
        {
            return;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && Usable(components[i]))
            {
                call(handler, _pointer);
            }
        }
    }

    private static bool Usable(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.enabled);

    private static bool Alive(GameObject? go) => go is not null && !go.IsDestroyed;
}
