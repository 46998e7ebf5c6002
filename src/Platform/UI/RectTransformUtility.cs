using System.Numerics;

namespace Platform.UI;

/// <summary>Conversions between screen pixels (origin bottom-left) and rectangles of screen-space canvases.</summary>
public static class RectTransformUtility
{
    private static readonly Vector3[] _corners = new Vector3[4];

    /// <summary>The point of the rectangle's plane under <paramref name="screenPoint"/>, in the rectangle's local space.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        // Screen-space canvases put world units on screen pixels: cast along +z onto the rectangle's plane.
        var m = rect.localToWorldMatrix;
        var origin = m.Translation;
        var normal = Vector3.TransformNormal(Vector3.UnitZ, m);
        var start = new Vector3(screenPoint.X, screenPoint.Y, 0);
        localPoint = default;
        if (MathF.Abs(normal.Z) < 1e-6f)
        {
            return false;
        }

        var t = Vector3.Dot(origin - start, normal) / normal.Z;
        var onPlane = start + new Vector3(0, 0, t);
        if (!Matrix4x4.Invert(m, out var inverse))
        {
            return false;
        }

        var local = Vector3.Transform(onPlane, inverse);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The world point (screen-space canvases: screen pixels) on the rectangle's plane under <paramref name="screenPoint"/>.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local))
        {
            worldPoint = default;
            return false;
        }

        worldPoint = rect.TransformPoint(new Vector3(local.X, local.Y, 0));
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.rect.Contains(local);

    /// <summary>Where a world point of a screen-space canvas lies on the screen.</summary>
    public static Vector2 WorldToScreenPoint(Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);

    /// <summary>The screen-aligned bounds of a rectangle in pixels.</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        lock (_corners)
        {
            rect.GetWorldCorners(_corners);
            var minX = _corners[0].X;
            var minY = _corners[0].Y;
            var maxX = minX;
            var maxY = minY;
            for (var i = 1; i < 4; i++)
            {
                minX = MathF.Min(minX, _corners[i].X);
                minY = MathF.Min(minY, _corners[i].Y);
                maxX = MathF.Max(maxX, _corners[i].X);
                maxY = MathF.Max(maxY, _corners[i].Y);
            }

            return Rect.MinMaxRect(minX, minY, maxX, maxY);
        }
    }
}
