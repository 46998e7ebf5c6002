using System.Numerics;
using Platform.UI;

namespace Platform;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors (fractions
/// of the parent), a pivot (fraction of itself), <see cref="anchoredPosition"/> (pivot relative to the
/// anchor reference point) and <see cref="sizeDelta"/> (size beyond the anchors' span). The local position
/// is kept in step: moving the object through the plain transform API re-derives the anchored position,
/// and resizing a rectangle re-places the children so their anchored positions hold.
/// </summary>
public class RectTransform : Transform
{
    [SerializeField]
    private Vector2 _anchorMin = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 _anchorMax = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 _pivot = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 _sizeDelta = new(100f, 100f);

    [SerializeField]
    private Vector2 _anchoredPosition;

    // The local x/y this rectangle last wrote; a different local position means the object was moved directly.
    [SerializeField]
    private Vector2 _placedAt;

    public RectTransform()
    {
    }

    /// <summary>Axes of <see cref="SetSizeWithCurrentAnchors"/>.</summary>
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>Edges of <see cref="SetInsetAndSizeFromParentEdge"/>.</summary>
    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value, true);
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value, true);
    }

    public Vector2 pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value, true);
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value, true);
    }

    public Vector2 anchoredPosition
    {
        get
        {
            Adopt();
            return _anchoredPosition;
        }
        set
        {
            Adopt();
            if (_anchoredPosition == value)
            {
                return;
            }

            _anchoredPosition = value;
            Place();
        }
    }

    public Vector3 anchoredPosition3D
    {
        get
        {
            var a = anchoredPosition;
            return new Vector3(a.X, a.Y, localPosition.Z);
        }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var p = localPosition;
            if (p.Z != value.Z)
            {
                localPosition = new Vector3(p.X, p.Y, value.Z);
            }
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offset = value - offsetMin;
            var position = anchoredPosition + (offset * (Vector2.One - _pivot));
            SetPlacement(_anchorMin, _anchorMax, _pivot, _sizeDelta - offset, position);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offset = value - offsetMax;
            var position = anchoredPosition + (offset * _pivot);
            SetPlacement(_anchorMin, _anchorMax, _pivot, _sizeDelta + offset, position);
        }
    }

    /// <summary>The rectangle in local space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets every placement value at once, re-placing the children a single time.</summary>
    public void SetPlacement(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        Adopt();
        if (_anchorMin == anchorMin && _anchorMax == anchorMax && _pivot == pivot && _sizeDelta == sizeDelta && _anchoredPosition == anchoredPosition)
        {
            return;
        }

        var resized = _anchorMin != anchorMin || _anchorMax != anchorMax || _pivot != pivot || _sizeDelta != sizeDelta;
        if (resized)
        {
            AdoptChildren();
        }

        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        _anchoredPosition = anchoredPosition;
        Place();
        if (resized)
        {
            PlaceChildren();
        }
    }

    /// <summary>Puts the rectangle where <paramref name="placement"/> says, re-placing the children a single time.</summary>
    public void Place(Placement placement) =>
        SetPlacement(placement.AnchorMin, placement.AnchorMax, placement.Pivot, placement.Size, placement.Position);

    /// <summary>Stretches over the whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        SetPlacement(Vector2.Zero, Vector2.One, _pivot, Vector2.Zero, Vector2.Zero);
    }

    /// <summary>Makes the size along one axis <paramref name="size"/> whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentSize();
        var delta = _sizeDelta;
        var span = i == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0)
        {
            delta.X = size - span;
        }
        else
        {
            delta.Y = size - span;
        }

        sizeDelta = delta;
    }

    /// <summary>Anchors to one parent edge, <paramref name="inset"/> in from it, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Left or Edge.Right ? 0 : 1;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var aMin = _anchorMin;
        var aMax = _anchorMax;
        var delta = _sizeDelta;
        var position = anchoredPosition;
        var along = end ? -inset - (size * (1 - _pivot.Component(axis))) : inset + (size * _pivot.Component(axis));
        if (axis == 0)
        {
            aMin.X = aMax.X = anchor;
            delta.X = size;
            position.X = along;
        }
        else
        {
            aMin.Y = aMax.Y = anchor;
            delta.Y = size;
            position.Y = along;
        }

        SetPlacement(aMin, aMax, _pivot, delta, position);
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] fourCorners)
    {
        CheckCorners(fourCorners);
        var r = rect;
        fourCorners[0] = new Vector3(r.xMin, r.yMin, 0);
        fourCorners[1] = new Vector3(r.xMin, r.yMax, 0);
        fourCorners[2] = new Vector3(r.xMax, r.yMax, 0);
        fourCorners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Corners in world space (screen pixels for screen-space canvases): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        GetLocalCorners(fourCorners);
        var m = localToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            fourCorners[i] = Vector3.Transform(fourCorners[i], m);
        }
    }

    /// <summary>Brings this rectangle and everything below it in step with their parents (after reparenting or direct moves).</summary>
    public void ForceUpdateRectTransforms()
    {
        Adopt();
        Place();
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                child.ForceUpdateRectTransforms();
            }
        }
    }

    /// <summary>Brings only this rectangle in step with its parent (the canvas pass visits every node itself).</summary>
    internal void Sync()
    {
        Adopt();
        Place();
    }

    /// <summary>The size of the rectangle.</summary>
    internal Vector2 Size()
    {
        var parentSize = ParentSize();
        return ((_anchorMax - _anchorMin) * parentSize) + _sizeDelta;
    }

    private Vector2 ParentSize() => parent is RectTransform p ? p.Size() : Vector2.Zero;

    /// <summary>The point in the parent's space that the anchored position is measured from.</summary>
    private Vector2 AnchorReference()
    {
        if (parent is not RectTransform p)
        {
            return Vector2.Zero;
        }

        var parentSize = p.Size();
        var parentMin = -p._pivot * parentSize;
        var anchor = _anchorMin + ((_anchorMax - _anchorMin) * _pivot);
        return parentMin + (anchor * parentSize);
    }

    /// <summary>Takes a local position set through the plain transform API as the new anchored position.</summary>
    private void Adopt()
    {
        var p = localPosition;
        var local = new Vector2(p.X, p.Y);
        if (local != _placedAt)
        {
            _anchoredPosition = local - AnchorReference();
            _placedAt = local;
        }
    }

    private void Place()
    {
        var target = AnchorReference() + _anchoredPosition;
        _placedAt = target;
        var p = localPosition;
        if (p.X != target.X || p.Y != target.Y)
        {
            localPosition = new Vector3(target.X, target.Y, p.Z);
        }
    }

    private void AdoptChildren()
    {
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                child.Adopt();
            }
        }
    }

    private void PlaceChildren()
    {
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                child.Place();
                child.AdoptChildren();
                child.PlaceChildren();
            }
        }
    }

    private void Change(ref Vector2 field, Vector2 value, bool resizes)
    {
        if (field == value)
        {
            return;
        }

        Adopt();
        if (resizes)
        {
            AdoptChildren();
        }

        field = value;
        Place();
        if (resizes)
        {
            PlaceChildren();
        }
    }

    private static void CheckCorners(Vector3[] fourCorners)
    {
        if (fourCorners is null || fourCorners.Length < 4)
        {
            throw new ArgumentException("needs an array of four corners", nameof(fourCorners));
        }
    }
}

/// <summary>Component access for the layout math.</summary>
internal static class Vector2Axis
{
    public static float Component(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
