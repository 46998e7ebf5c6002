using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A screen-space root of widgets. Root canvases (and nested ones that override sorting) are drawn in
/// ascending <see cref="sortingOrder"/>, each in hierarchy order, and hit-tested the other way round.
/// Canvas units map to screen pixels through the <see cref="CanvasScaler"/> on the root.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> _enabled = new();
    private static readonly List<Canvas> _ordered = new();

    [SerializeField]
    private int _sortingOrder;

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>A nested canvas with this set is drawn and hit-tested by its own sort order.</summary>
    public bool overrideSorting;

    /// <summary>The units per sprite pixel that nine-slice borders and native sizes assume.</summary>
    public float referencePixelsPerUnit = 100f;

    private int _enabledIndex;

    public enum RenderMode
    {
        ScreenSpaceOverlay = 0,
        ScreenSpaceCamera = 1,
    }

    public int sortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>Canvas units to screen pixels.</summary>
    public float scaleFactor { get; private set; } = 1f;

    public bool isRootCanvas => FindParentCanvas() is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.FindParentCanvas(); p is not null; p = p.FindParentCanvas())
            {
                c = p;
            }

            return c;
        }
    }

    /// <summary>The canvas's area on screen, in pixels.</summary>
    public Rect pixelRect => RectTransformUtility.ScreenRect(Graphic.RectTransformOf(this));

    /// <summary>Drawn canvases in drawing order (lowest sort order first); valid after an update.</summary>
    internal static List<Canvas> DrawOrder => _ordered;

    /// <summary>What this canvas draws, in order, after the last update.</summary>
    // Sized for a full game panel, so a widget shown mid-level does not grow the list in that frame.
    internal List<CanvasItem> Items { get; } = new(64);

    /// <summary>Lays out every canvas now: scale to the screen, rectangles, layout groups, clipping and draw lists.</summary>
    public static void ForceUpdateCanvases()
    {
        _ordered.Clear();
        for (var i = 0; i < _enabled.Count; i++)
        {
            var c = _enabled[i];
            if (c.isActiveAndEnabled && (c.overrideSorting || c.isRootCanvas))
            {
                _ordered.Add(c);
            }
        }

        // Insertion sort: stable, and allocation-free for the few canvases there are.
        for (var i = 1; i < _ordered.Count; i++)
        {
            var c = _ordered[i];
            var j = i - 1;
            while (j >= 0 && Compare(_ordered[j], c) > 0)
            {
                _ordered[j + 1] = _ordered[j];
                j--;
            }

            _ordered[j + 1] = c;
        }

        for (var i = 0; i < _ordered.Count; i++)
        {
            var c = _ordered[i];
            if (c.isRootCanvas)
            {
                c.FitToScreen();
            }
        }

        for (var i = 0; i < _ordered.Count; i++)
        {
            CanvasLayoutPass.Run(_ordered[i]);
        }
    }

    protected internal override void Awake()
    {
        InputSystem.EnsureRegistered();
        if (transform is not RectTransform)
        {
            gameObject.AddComponent<RectTransform>();
        }
    }

    protected internal override void OnEnable()
    {
        _enabledIndex = _enabled.Count;
        _enabled.Add(this);
        if (isRootCanvas)
        {
            FitToScreen();
        }
    }

    protected internal override void OnDisable()
    {
        _enabled.Remove(this);
        Items.Clear();
    }

    internal static void ResetAll()
    {
        _enabled.Clear();
        _ordered.Clear();
    }

    internal Canvas? FindParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.isActiveAndEnabled)
            {
                return c;
            }
        }

        return null;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var order = a._sortingOrder.CompareTo(b._sortingOrder);
        return order != 0 ? order : a._enabledIndex.CompareTo(b._enabledIndex);
    }

    private void FitToScreen()
    {
        if (transform is not RectTransform rt)
        {
            return;
        }

        var w = (float)Screen.width;
        var h = (float)Screen.height;
        var scaler = GetComponent<CanvasScaler>();
        scaleFactor = scaler is not null && scaler.enabled ? scaler.ScaleFor(w, h) : 1f;
        rt.SetPlacement(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(w, h) / scaleFactor, new Vector2(w * 0.5f, h * 0.5f));
        var scale = new Vector3(scaleFactor, scaleFactor, 1f);
        if (rt.localScale != scale)
        {
            rt.localScale = scale;
        }

        if (rt.localRotation != Quaternion.Identity)
        {
            rt.localRotation = Quaternion.Identity;
        }
    }
}

/// <summary>One widget in a canvas's draw list, with what its ancestors impose on it.</summary>
internal struct CanvasItem
{
    public Graphic Graphic;

    /// <summary>Screen rectangle the widget is clipped to (when <see cref="Clipped"/>).</summary>
    public Rect Clip;
    public bool Clipped;

    /// <summary>Product of the canvas groups' alphas.</summary>
    public float Alpha;

    /// <summary>A canvas group above blocks pointer hits.</summary>
    public bool RaycastBlocked;

    /// <summary>Drawn (a mask may hide its own graphic).</summary>
    public bool Visible;
}
