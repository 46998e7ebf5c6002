/*
 * Draws line renderers as camera-facing quads, one per segment. DrawLines picks the renderers and
 * interpolates width and colour, Ribbon builds each quad from the camera vectors, and Vertex sends
 * its corners. Ribbon emits vertices only, so its caller must have opened a quad batch.
 */
using System.Numerics;
using Raylib_cs;

namespace Platform.Raylib;

internal sealed partial class SceneRenderer
{
    private void DrawLines(int cullingMask)
    {
        var renderers = RenderRegistry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not LineRenderer line || (line.LayerBit & cullingMask) == 0 || line.positionCount < 2)
            {
                continue;
            }

            var count = line.positionCount;
            // A loop adds a closing segment: 4 points give 4 segments, the last from point 3 back
            // to 0 through the modulo, while an open line gives 3.
            var segments = line.loop ? count : count - 1;
            Rlgl.Begin(RlQuads);
            for (var k = 0; k < segments; k++)
            {
                var t0 = (float)k / segments;
                var t1 = (float)(k + 1) / segments;
                var a = line.WorldPosition(k);
                var b = line.WorldPosition((k + 1) % count);
                var w0 = Mathf.LerpUnclamped(line.startWidth, line.endWidth, t0) * line.widthMultiplier;
                var w1 = Mathf.LerpUnclamped(line.startWidth, line.endWidth, t1) * line.widthMultiplier;
                Ribbon(a, b, w0, w1, Color.LerpUnclamped(line.startColor, line.endColor, t0), Color.LerpUnclamped(line.startColor, line.endColor, t1), TintOf(line));
            }

            Rlgl.End();
        }
    }

    private static Color TintOf(Renderer r) => r.sharedMaterial?.color ?? Color.white;

    private void Ribbon(Vector3 a, Vector3 b, float w0, float w1, Color c0, Color c1, Color tint)
    {
        var along = b - a;
        if (along.LengthSquared() < 1e-10f)
        {
            return;
        }

        // Perpendicular to both the segment and the direction to the camera, which turns the flat
        // side to the viewer. It vanishes when the camera looks straight along the segment, hence
        // the fallback.
        var side = Vector3.Cross(along, _camPos - ((a + b) * 0.5f));
        if (side.LengthSquared() < 1e-10f)
        {
            side = _camRight;
        }

        side = Vector3.Normalize(side);
        var s0 = side * (w0 * 0.5f);
        var s1 = side * (w1 * 0.5f);
        Vertex(a - s0, c0 * tint);
        Vertex(a + s0, c0 * tint);
        Vertex(b + s1, c1 * tint);
        Vertex(b - s1, c1 * tint);
    }

    private static void Vertex(Vector3 p, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
