using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Where a rectangle sits in its parent, for <see cref="RectTransform.Place"/>. It starts from a named anchor
/// (the rectangle is anchored and pivoted at that point of its parent) or from <see cref="Stretched"/>; size and
/// offset are then given by name (<see cref="Sized(float, float)"/>, <see cref="Offset(float, float)"/>), so the
/// two can never be passed in each other's place.
/// </summary>
public readonly struct Placement : IEquatable<Placement>
{
    private Placement(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 offset)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        Size = size;
        Position = offset;
    }

    public static Placement Centre => At(new Vector2(0.5f, 0.5f));

    public static Placement Top => At(new Vector2(0.5f, 1f));

    public static Placement Bottom => At(new Vector2(0.5f, 0f));

    public static Placement Left => At(new Vector2(0f, 0.5f));

    public static Placement Right => At(new Vector2(1f, 0.5f));

    public static Placement TopLeft => At(new Vector2(0f, 1f));

    public static Placement TopRight => At(new Vector2(1f, 1f));

    public static Placement BottomLeft => At(new Vector2(0f, 0f));

    public static Placement BottomRight => At(new Vector2(1f, 0f));

    /// <summary>Over the whole parent, pivoted at its centre.</summary>
    public static Placement Stretched => new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>Along the parent's top edge, as wide as the parent and pivoted at the top.</summary>
    public static Placement TopEdge => new(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);

    /// <summary>Along the parent's bottom edge, as wide as the parent and pivoted at the bottom.</summary>
    public static Placement BottomEdge => new(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);

    public Vector2 AnchorMin { get; }

    public Vector2 AnchorMax { get; }

    public Vector2 Pivot { get; }

    /// <summary>The size beyond what the anchors span (<see cref="RectTransform.sizeDelta"/>).</summary>
    public Vector2 Size { get; }

    /// <summary>The pivot's offset from the anchors (<see cref="RectTransform.anchoredPosition"/>).</summary>
    public Vector2 Position { get; }

    /// <summary>Anchored and pivoted at <paramref name="anchor"/> (0–1 of the parent), no size, no offset.</summary>
    public static Placement At(Vector2 anchor) => new(anchor, anchor, anchor, Vector2.Zero, Vector2.Zero);

    public static bool operator ==(Placement left, Placement right) => left.Equals(right);

    public static bool operator !=(Placement left, Placement right) => !left.Equals(right);

    /// <summary>The same, pivoted at <paramref name="pivot"/> (0–1 of itself) instead.</summary>
    public Placement PivotAt(Vector2 pivot) => new(AnchorMin, AnchorMax, pivot, Size, Position);

    public Placement Sized(float width, float height) => new(AnchorMin, AnchorMax, Pivot, new Vector2(width, height), Position);

    public Placement Sized(float side) => Sized(side, side);

    public Placement Sized(Vector2 size) => Sized(size.X, size.Y);

    /// <summary>Shrunk by <paramref name="inset"/> on every side (grown for a negative one).</summary>
    public Placement Inset(float inset) => new(AnchorMin, AnchorMax, Pivot, Size - new Vector2(2 * inset), Position);

    public Placement Offset(float x, float y) => new(AnchorMin, AnchorMax, Pivot, Size, new Vector2(x, y));

    public Placement Offset(Vector2 offset) => Offset(offset.X, offset.Y);

    public bool Equals(Placement other) =>
        AnchorMin == other.AnchorMin && AnchorMax == other.AnchorMax && Pivot == other.Pivot && Size == other.Size && Position == other.Position;

    public override bool Equals(object? obj) => obj is Placement other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(AnchorMin, AnchorMax, Pivot, Size, Position);
}
