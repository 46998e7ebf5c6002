using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Base of every drawn widget: a colour over a rectangle, optionally a target of pointer hits. Its
/// object gets a <see cref="RectTransform"/> when it wakes.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField]
    private Color _color = Color.white;

    [SerializeField]
    private bool _raycastTarget = true;

    /// <summary>Multiplied into the colour when drawing (button state tints); not part of <see cref="color"/>.</summary>
    internal Color Tint = Color.white;

    /// <summary>Grows whenever something that changes the look changes.</summary>
    internal int Version;

    public Color color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                Version++;
            }
        }
    }

    /// <summary>Takes pointer hits (also when fully transparent: an invisible full-screen image is an input surface).</summary>
    public bool raycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    public RectTransform rectTransform => RectTransformOf(this);

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The tint currently applied by a selectable.</summary>
    public Color canvasRendererColor => Tint;

    /// <summary>Fades the state tint towards <paramref name="target"/>; instant here, the selectable animates it.</summary>
    public void CrossFadeColor(Color target)
    {
        Tint = target;
    }

    public void SetAllDirty() => Version++;

    /// <summary>Whether a screen point hits this widget (inside its rectangle).</summary>
    public virtual bool Raycast(Vector2 screenPoint) =>
        transform is RectTransform rt &&
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, out var local) &&
        rt.rect.Contains(local);

    protected internal override void Awake()
    {
        if (transform is not RectTransform)
        {
            gameObject.AddComponent<RectTransform>();
        }
    }

    internal static RectTransform RectTransformOf(Component c) =>
        c.transform as RectTransform ?? throw new InvalidOperationException($"'{c.name}' has no RectTransform");
}
