/*
 * Draws trail renderers as a chain of Ribbon quads that fade with the age of their points. Each
 * segment joins the previous point to the next, and every trail gets its own quad batch.
 */
using Raylib_cs;

namespace Platform.Raylib;

internal sealed partial class SceneRenderer
{
    private void DrawTrails(int cullingMask)
    {
        var renderers = RenderRegistry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not TrailRenderer trail || (trail.LayerBit & cullingMask) == 0)
            {
                continue;
            }

            var count = trail.positionCount;
            // A head adds the object's present position as a last point of age 0, joining the
            // trail to the object.
            var total = trail.HasHead ? count + 1 : count;
            // Two points in total mean at least one stored point for PointAt(0), and a positive
            // time keeps the age divisions valid.
            if (total < 2 || trail.time <= 0)
            {
                continue;
            }

            Rlgl.Begin(RlQuads);
            var tint = TintOf(trail);
            var (prev, prevAge) = trail.PointAt(0);
            for (var k = 1; k < total; k++)
            {
                var (pos, age) = k < count ? trail.PointAt(k) : (trail.transform.position, 0f);
                // Freshness runs from 1 at age 0 to 0 at trail.time: with time 2, age 0.5 gives
                // 0.75. Hence the interpolation goes from the end values to the start values.
                var f0 = 1f - Math.Clamp(prevAge / trail.time, 0f, 1f);
                var f1 = 1f - Math.Clamp(age / trail.time, 0f, 1f);
                var w0 = Mathf.LerpUnclamped(trail.endWidth, trail.startWidth, f0) * trail.widthMultiplier;
                var w1 = Mathf.LerpUnclamped(trail.endWidth, trail.startWidth, f1) * trail.widthMultiplier;
                var c0 = Color.LerpUnclamped(trail.endColor, trail.startColor, f0);
                var c1 = Color.LerpUnclamped(trail.endColor, trail.startColor, f1);
                Ribbon(prev, pos, w0, w1, c0, c1, tint);
                prev = pos;
                prevAge = age;
            }

            Rlgl.End();
        }
    }
}
