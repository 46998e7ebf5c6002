/*
 * Draws particles as textured quads that face the camera. Each call handles either the additive or
 * the other systems, and sets no blend mode itself, so the caller must have chosen the matching
 * one. All matching systems share one quad batch, opened at the first system that has particles
 * and closed only if it was opened.
 */
using System.Numerics;
using Raylib_cs;

namespace Platform.Raylib;

internal sealed partial class SceneRenderer
{
    private void DrawParticles(int cullingMask, bool additive)
    {
        var systems = RenderRegistry.Particles;
        var begun = false;
        for (var s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.main.additive != additive || ((1 << ps.gameObject.layer) & cullingMask) == 0)
            {
                continue;
            }

            var particles = ps.Particles;
            if (particles.Length == 0)
            {
                continue;
            }

            if (!begun)
            {
                Rlgl.SetTexture(_dot.Id);
                Rlgl.Begin(RlQuads);
                begun = true;
            }

            var endSize = ps.main.endSize;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var life = p.age / p.lifetime;
                // Squaring life makes the size change slowly at first: with endSize 0, a particle
                // at half its life still has 0.75 of its size.
                var size = p.size * Mathf.LerpUnclamped(1f, endSize, life * life);
                // Opacity holds until 0.55 of the life, then eases to zero at its end; at 0.775
                // half is left.
                var alpha = p.color.a * (1f - Mathf.SmoothStep(0f, 1f, (life - 0.55f) / 0.45f));
                var (sin, cos) = MathF.SinCos(p.rotation * Mathf.Deg2Rad);
                // Both half-axes turn together in the camera plane, so the quad stays square: at
                // 90 degrees right becomes the camera's up, and up its left.
                var right = ((_camRight * cos) + (_camUp * sin)) * (size * 0.5f);
                var up = ((_camUp * cos) - (_camRight * sin)) * (size * 0.5f);
                Quad(p.position, right, up, WithAlpha(p.color, alpha));
            }
        }

        if (begun)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>
    /// Corners run top left, bottom left, bottom right, top right. rlgl attaches the current colour
    /// and texture coordinate to each vertex, so those must be set first.
    /// </summary>
    private static void Quad(Vector3 center, Vector3 right, Vector3 up, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(center.X - right.X + up.X, center.Y - right.Y + up.Y, center.Z - right.Z + up.Z);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(center.X - right.X - up.X, center.Y - right.Y - up.Y, center.Z - right.Z - up.Z);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(center.X + right.X - up.X, center.Y + right.Y - up.Y, center.Z + right.Z - up.Z);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(center.X + right.X + up.X, center.Y + right.Y + up.Y, center.Z + right.Z + up.Z);
    }

    private static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);
}
