/*
 * Rejects meshes whose bounding sphere lies outside the camera's view. SetFrustum must run for the
 * current camera before InFrustum, which reads the planes it leaves in _planes. MaxScale turns a
 * mesh-space radius into a world-space one for that test.
 */
using System.Numerics;

namespace Platform.Raylib;

internal sealed partial class SceneRenderer
{
    private readonly Vector4[] _planes = new Vector4[6];

    /// <summary>The six planes of view × projection (row vectors, depth −1..1), pointing inwards.</summary>
    private void SetFrustum(in Matrix4x4 view, in Matrix4x4 projection)
    {
        var m = view * projection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // Clip space keeps -w <= x <= w, so c4 + c1 is non-negative inside the left plane; the
        // other five follow the same pattern.
        _planes[0] = Normalised(c4 + c1);
        _planes[1] = Normalised(c4 - c1);
        _planes[2] = Normalised(c4 + c2);
        _planes[3] = Normalised(c4 - c2);
        _planes[4] = Normalised(c4 + c3);
        _planes[5] = Normalised(c4 - c3);

        static Vector4 Normalised(Vector4 p)
        {
            var length = new Vector3(p.X, p.Y, p.Z).Length();
            return length > 1e-12f ? p / length : p;
        }
    }

    private bool InFrustum(Vector3 centre, float radius)
    {
        var p = new Vector4(centre, 1f);
        for (var i = 0; i < _planes.Length; i++)
        {
            // Unit normals make the dot product a distance in world units, so a sphere straddling
            // a plane still passes.
            if (Vector4.Dot(_planes[i], p) < -radius)
            {
                return false;
            }
        }

        return true;
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        var x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        var y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        var z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
