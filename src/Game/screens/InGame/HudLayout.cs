using System.Numerics;
using Platform;
using Platform.UI;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// Lays the in-game panel out around the arena: in a tall window the elements sit in a band above and a band
/// below it, in a wide one in a column on either side. <see cref="ArenaViewport"/> is the part of the screen
/// left to the arena, which the gameplay camera fills.
/// </summary>
public sealed class HudLayout : Behaviour
{
    /// <summary>Canvas units above the arena in a tall window.</summary>
    public const float TopBand = 290f;

    /// <summary>Canvas units below the arena in a tall window.</summary>
    public const float BottomBand = 330f;

    /// <summary>Canvas units of each side column in a wide window.</summary>
    public const float SideColumn = 700f;

    /// <summary>Canvas units kept clear around the arena where no element is.</summary>
    public const float Margin = 24f;

    /// <summary>From this width-to-height ratio on, the elements move into side columns.</summary>
    public const float WideAspect = 1.3f;

    public List<HudSlot> _slots = new();

    private bool _placed;
    private bool _wide;

    public bool IsWide => _wide;

    /// <summary>Whether a canvas of this size (in canvas units) lays the elements out in side columns.</summary>
    public static bool IsWideCanvas(Vector2 canvasSize) => canvasSize.Y > 0 && canvasSize.X / canvasSize.Y >= WideAspect;

    /// <summary>The part of a canvas of this size (0–1 of its width and height) that is left to the arena.</summary>
    public static Rect ArenaViewport(Vector2 canvasSize)
    {
        if (canvasSize.X <= 0 || canvasSize.Y <= 0)
        {
            return new Rect(0, 0, 1, 1);
        }

        var (left, right, bottom, top) = IsWideCanvas(canvasSize)
            ? (SideColumn, SideColumn, Margin, Margin)
            : (Margin, Margin, BottomBand, TopBand);
        return Rect.MinMaxRect(left / canvasSize.X, bottom / canvasSize.Y, 1 - (right / canvasSize.X), 1 - (top / canvasSize.Y));
    }

    /// <summary>
    /// The part of a canvas of this size (0–1 of its width and height) left to the arena when the panel's root leaves
    /// <paramref name="bottomInset"/> canvas units free along the bottom (the banner's strip).
    /// </summary>
    public static Rect ArenaViewport(Vector2 canvasSize, float bottomInset)
    {
        var root = new Vector2(canvasSize.X, canvasSize.Y - bottomInset);
        if (bottomInset <= 0 || root.Y <= 0)
        {
            return ArenaViewport(canvasSize);
        }

        var inRoot = ArenaViewport(root);
        var share = root.Y / canvasSize.Y;
        var floor = bottomInset / canvasSize.Y;
        return Rect.MinMaxRect(inRoot.x, floor + (inRoot.y * share), inRoot.x + inRoot.width, floor + ((inRoot.y + inRoot.height) * share));
    }

    /// <summary>Places every element for the panel's current size; the panel calls it on opening, and it follows resizes.</summary>
    public void Apply()
    {
        if (transform is not RectTransform root)
        {
            return;
        }

        var wide = IsWideCanvas(root.rect.size);
        if (_placed && wide == _wide)
        {
            return;
        }

        _placed = true;
        _wide = wide;
        for (var i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            if (slot.Target.IsAlive())
            {
                slot.Target.Place(wide ? slot.Wide : slot.Tall);
            }
        }
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();
}

/// <summary>Where one element of the in-game panel goes in a tall and in a wide window.</summary>
[Serializable]
public sealed class HudSlot
{
    public RectTransform? Target;

    public Placement Tall;

    public Placement Wide;
}
