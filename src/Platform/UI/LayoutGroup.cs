/*
 * Computes sizes and positions for the children of a rectangle, as a row, a column or a grid. The
 * base class collects the participating children into a list, turns the alignment into a start
 * offset and places a child along one axis; derived groups report their own minimum and preferred
 * size and do the placing in Arrange. Axis 0 is horizontal, measured from the left, and axis 1 is
 * vertical, measured from the top. ChildCount must run before Child, because it refills the list
 * that Child reads.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Places the active children of its rectangle (those not ignoring layout) every frame, before drawing
/// and before pointer hits. Children are anchored to the top-left corner as they are placed.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    /// <summary>
    /// Counted in the sizes that GetMin and GetPreferred return, but not in the content size handed
    /// to StartOffset, which adds it itself.
    /// </summary>
    public RectOffset padding = new();

    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public RectTransform rectTransform => Graphic.RectTransformOf(this);

    /// <summary>
    /// Minimum size of the whole group along an axis, padding included.
    /// </summary>
    internal abstract float GetMin(int axis);

    internal abstract float GetPreferred(int axis);

    /// <summary>
    /// Sets the children's positions and sizes from the group's current rectangle, so that
    /// rectangle has to be final before this runs.
    /// </summary>
    internal abstract void Arrange();

    protected internal override void Awake()
    {
        // The rectTransform property throws on a plain transform, so the object gets its rectangle
        // here before any layout reads it.
        if (transform is not RectTransform)
        {
            gameObject.AddComponent<RectTransform>();
        }
    }

    /// <summary>
    /// Refilled by each ChildCount call and reused to avoid a new list per pass. It belongs to one
    /// group, so measuring a nested group does not disturb the indices of its parent.
    /// </summary>
    private readonly List<RectTransform> _taking = new();

    /// <summary>Counts the children that take part and remembers them for <see cref="Child"/>.</summary>
    protected int ChildCount()
    {
        _taking.Clear();
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // Children without a RectTransform have no rectangle to place and are left out
            // together with those that ignore layout, so indices here can differ from the
            // transform's child indices.
            if (children[i] is RectTransform rt && !LayoutUtility.IgnoresLayout(rt))
            {
                _taking.Add(rt);
            }
        }

        return _taking.Count;
    }

    /// <summary>The <paramref name="index"/>-th child that takes part, as of the last <see cref="ChildCount"/>.</summary>
    protected RectTransform Child(int index) => _taking[index];

    /// <summary>Offset from the start edge (left, or top) that aligns content of <paramref name="required"/> size.</summary>
    protected float StartOffset(int axis, float required)
    {
        // The space left after content and padding is multiplied by 0, 0.5 or 1. With 200
        // available, padding of 10 on each side and content of 100, the surplus is 80, so centred
        // content starts at 10 + 40 = 50. Content that is too large gives a negative surplus and,
        // when centred, sticks out equally at both ends.
        var available = rectTransform.Size().Component(axis);
        var pad = axis == 0 ? padding.horizontal : padding.vertical;
        var surplus = available - (required + pad);
        // Relies on TextAnchor being numbered row by row with three anchors to a row: the
        // remainder is the column and the quotient the row, so value 4 gives 0.5 on both axes.
        var alignment = axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;
        return (axis == 0 ? padding.left : padding.top) + (surplus * alignment);
    }

    /// <summary>Places a child <paramref name="position"/> in from the left (axis 0) or top (axis 1), optionally sizing it.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size)
    {
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, position, size);
    }

    protected static float CurrentSize(RectTransform child, int axis) => child.Size().Component(axis);
}

/// <summary>Children in a row or a column, with spacing, alignment and optional control of their sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>
    /// Expanding gives a child a share of the spare space; controlling lets the group set its size.
    /// With expansion alone the child's slot grows while the child keeps its size and is aligned
    /// inside the slot.
    /// </summary>
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    /// <summary>
    /// Reverses the placing order along the main axis only; the cross axis treats each child
    /// independently.
    /// </summary>
    public bool reverseArrangement;

    private protected abstract bool IsVertical { get; }

    internal override float GetMin(int axis) => Total(axis, true);

    internal override float GetPreferred(int axis) => Total(axis, false);

    internal override void Arrange()
    {
        var main = IsVertical ? 1 : 0;
        ArrangeMain(main);
        ArrangeCross(1 - main);
    }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;

    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    /// <summary>
    /// The single source of child sizes for both measuring and arranging, which keeps the reported
    /// totals in step with the placement.
    /// </summary>
    private void Sizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // An uncontrolled child counts with the size it has now, so it can neither shrink nor
            // grow.
            min = preferred = CurrentSize(child, axis);
            flexible = 0;
        }

        if (Expands(axis))
        {
            // Forced expansion guarantees a weight of at least 1, while a larger weight of the
            // child's own is kept.
            flexible = MathF.Max(flexible, 1);
        }
    }

    private float Total(int axis, bool min)
    {
        var along = axis == (IsVertical ? 1 : 0);
        var count = ChildCount();
        var total = 0f;
        for (var i = 0; i < count; i++)
        {
            Sizes(Child(i), axis, out var mn, out var pref, out _);
            var v = min ? mn : pref;
            // Along the main axis sizes add up; across it the largest child decides. Children of
            // 50 and 30 with spacing 10 and padding of 5 on each side total 100 along, and 60
            // across if those are their cross sizes.
            total = along ? total + v : MathF.Max(total, v);
        }

        if (along && count > 1)
        {
            total += spacing * (count - 1);
        }

        return total + (axis == 0 ? padding.horizontal : padding.vertical);
    }

    private void ArrangeMain(int axis)
    {
        var size = rectTransform.Size().Component(axis);
        var count = ChildCount();
        // Both totals include padding and spacing, so they compare directly with the full
        // rectangle size. Total refills the child list with the same children, so count stays
        // valid.
        var totalMin = Total(axis, true);
        var totalPreferred = Total(axis, false);
        var totalFlexible = 0f;
        for (var i = 0; i < count; i++)
        {
            Sizes(Child(i), axis, out _, out _, out var flex);
            totalFlexible += flex;
        }

        // How far every child moves from minimum to preferred: totals of 100 and 200 in a size of
        // 150 give 0.5. Below the total minimum it stays 0, so children keep their minimum and
        // overflow. The guard avoids dividing by zero when the totals are equal.
        var minToPreferred = totalPreferred > totalMin ? Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0f;
        // Space beyond the preferred total is split by weight: 300 available, 200 preferred and
        // two children of weight 1 give each 50 more.
        var flexibleShare = size > totalPreferred && totalFlexible > 0 ? (size - totalPreferred) / totalFlexible : 0f;
        float position = axis == 0 ? padding.left : padding.top;
        // Alignment matters for the row as a whole only when no child takes up the spare space.
        // StartOffset adds the padding itself, so it is removed from the total first.
        if (totalFlexible == 0 && totalPreferred < size)
        {
            position = StartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
        }

        var alignment = axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;
        for (var n = 0; n < count; n++)
        {
            var child = Child(reverseArrangement ? count - 1 - n : n);
            Sizes(child, axis, out var min, out var preferred, out var flexible);
            var childSize = Mathf.Lerp(min, preferred, minToPreferred) + (flexible * flexibleShare);
            if (Controls(axis))
            {
                SetChildAlongAxis(child, axis, position, childSize);
            }
            else
            {
                var own = CurrentSize(child, axis);
                // The child is aligned inside its slot without being resized: 60 wide in a slot of
                // 100, centred, it starts 20 in.
                SetChildAlongAxis(child, axis, position + ((childSize - own) * alignment), own);
            }

            // Advances by the slot, not by the child's own size, so the expanded slots stay evenly
            // laid out.
            position += childSize + spacing;
        }
    }

    private void ArrangeCross(int axis)
    {
        var size = rectTransform.Size().Component(axis);
        var inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
        var alignment = axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;
        var count = ChildCount();
        for (var i = 0; i < count; i++)
        {
            var child = Child(i);
            Sizes(child, axis, out var min, out var preferred, out var flexible);
            // With an inner size of 100, a minimum of 20 and a preferred size of 60, a child gets
            // 60, or 100 if it is flexible. An inner size below the minimum yields the minimum and
            // the child overflows. Taking the larger of min and the upper bound matters because
            // Math.Clamp throws when its bounds are reversed.
            var required = Math.Clamp(inner, min, flexible > 0 ? MathF.Max(min, size) : MathF.Max(min, preferred));
            var start = StartOffset(axis, required);
            if (Controls(axis))
            {
                SetChildAlongAxis(child, axis, start, required);
            }
            else
            {
                var own = CurrentSize(child, axis);
                SetChildAlongAxis(child, axis, start + ((required - own) * alignment), own);
            }
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool IsVertical => false;
}

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool IsVertical => true;
}

/// <summary>Children in a grid of equal cells.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Constraint constraint = Constraint.Flexible;
    /// <summary>
    /// Read only for the fixed constraints, where values below 1 count as 1 so that it can serve as
    /// a divisor.
    /// </summary>
    public int constraintCount = 2;

    /// <summary>
    /// The numbering carries meaning: Arrange reads the remainder by 2 as right and the quotient as
    /// lower.
    /// </summary>
    public enum Corner
    {
        UpperLeft = 0,
        UpperRight = 1,
        LowerLeft = 2,
        LowerRight = 3,
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Constraint
    {
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }

    internal override float GetMin(int axis)
    {
        if (axis == 0 && constraint == Constraint.Flexible)
        {
            // A flexible grid can narrow down to a single column; with a fixed count the minimum
            // equals the preferred width.
            return padding.horizontal + cellSize.X;
        }

        return GetPreferred(axis);
    }

    internal override float GetPreferred(int axis)
    {
        var count = ChildCount();
        var fixedCount = Math.Max(constraintCount, 1);
        if (axis == 0)
        {
            // Dividing after adding fixedCount - 1 rounds up: 7 children in 3 rows need 3 columns.
            // A flexible grid aims for a square, so 10 children prefer 4 columns.
            var columns = constraint switch
            {
                Constraint.FixedColumnCount => fixedCount,
                Constraint.FixedRowCount => (count + fixedCount - 1) / fixedCount,
                _ => (int)MathF.Ceiling(MathF.Sqrt(count)),
            };
            return padding.horizontal + Span(columns, cellSize.X, spacing.X);
        }

        int rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                rows = (count + fixedCount - 1) / fixedCount;
                break;
            case Constraint.FixedRowCount:
                rows = fixedCount;
                break;
            default:
                // The height of a flexible grid follows from its current width, so the width has
                // to be settled before this is asked.
                var width = rectTransform.Size().X;
                // One gap is added to the space because n cells have only n - 1 gaps, and 0.001
                // keeps rounding from losing a column that fits exactly. A width of 320 with cells
                // of 100 and gaps of 10 holds 3 columns.
                var columns = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                rows = (count + columns - 1) / columns;
                break;
        }

        return padding.vertical + Span(rows, cellSize.Y, spacing.Y);
    }

    internal override void Arrange()
    {
        var count = ChildCount();
        // With no children the clamps below would have an upper bound of 0 under a lower bound of
        // 1, and Math.Clamp would throw.
        if (count == 0)
        {
            return;
        }

        var size = rectTransform.Size();
        var fixedCount = Math.Max(constraintCount, 1);
        int cellsX;
        int cellsY;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                cellsX = fixedCount;
                cellsY = (count + fixedCount - 1) / fixedCount;
                break;
            case Constraint.FixedRowCount:
                cellsY = fixedCount;
                cellsX = (count + fixedCount - 1) / fixedCount;
                break;
            default:
                cellsX = Fits(size.X - padding.horizontal, cellSize.X, spacing.X);
                cellsY = Fits(size.Y - padding.vertical, cellSize.Y, spacing.Y);
                break;
        }

        int perMainAxis;
        int actualX;
        int actualY;
        // The start axis decides how many cells are filled before the next line begins. With 4
        // fixed columns and 5 children, starting vertically fills columns of 2, so 3 columns are
        // used and alignment is computed for 3, not 4.
        if (startAxis == Axis.Horizontal)
        {
            perMainAxis = cellsX;
            actualX = Math.Clamp(cellsX, 1, count);
            actualY = Math.Clamp(cellsY, 1, (count + perMainAxis - 1) / perMainAxis);
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, count);
            actualX = Math.Clamp(cellsX, 1, (count + perMainAxis - 1) / perMainAxis);
        }

        var startX = StartOffset(0, Span(actualX, cellSize.X, spacing.X));
        var startY = StartOffset(1, Span(actualY, cellSize.Y, spacing.Y));
        var cornerX = (int)startCorner % 2;
        var cornerY = (int)startCorner / 2;
        for (var i = 0; i < count; i++)
        {
            int x;
            int y;
            if (startAxis == Axis.Horizontal)
            {
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }

            // Starting from the right or the bottom mirrors the cell index within the block, so
            // the block's own alignment stays the same.
            if (cornerX == 1)
            {
                x = actualX - 1 - x;
            }

            if (cornerY == 1)
            {
                y = actualY - 1 - y;
            }

            var child = Child(i);
            // The cell size is imposed on both axes; the child's own size and its layout settings
            // play no part.
            SetChildAlongAxis(child, 0, startX + ((cellSize.X + spacing.X) * x), cellSize.X);
            SetChildAlongAxis(child, 1, startY + ((cellSize.Y + spacing.Y) * y), cellSize.Y);
        }
    }

    /// <summary>
    /// Three cells of 100 with gaps of 10 span 320. No cells span 0, which keeps the gap term from
    /// going negative.
    /// </summary>
    private static float Span(int cells, float cell, float gap) => cells <= 0 ? 0 : (cells * cell) + ((cells - 1) * gap);

    private static int Fits(float space, float cell, float gap) =>
        cell + gap <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((space + gap + 0.001f) / (cell + gap)));
}
