/*
 * Builds a Jitter2 capsule from a configured centre, radius, height and axis; the setters queue
 * the collider through MarkChanged. CreateShape scales length and radius separately, and returns a
 * rotation because the library's capsule stands along y.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>
/// A capsule of total <see cref="height"/> (caps included) along <see cref="direction"/> (0 = x, 1 = y, 2 = z)
/// around <see cref="center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center
    {
        get;
        set
        {
            field = value;
            MarkChanged();
        }
    }

    public float radius
    {
        get;
        set
        {
            field = value;
            MarkChanged();
        }
    } = 0.5f;

    public float height
    {
        get;
        set
        {
            field = value;
            MarkChanged();
        }
    } = 2f;

    public int direction
    {
        get;
        set
        {
            field = value;
            MarkChanged();
        }
    } = 1;

    internal override RigidBodyShape CreateShape(Vector3 lossyScale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = center * lossyScale;
        var s = Abs(lossyScale);
        float axisScale;
        float radiusScale;
        switch (direction)
        {
            case 0:
                axisScale = s.X;
                // The cross-section must stay round, so the larger of the two sideways scales
                // wins: scale (1, 2, 3) gives 3 here.
                radiusScale = MathF.Max(s.Y, s.Z);
                // A quarter turn about z lays the y axis along x.
                localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                break;
            case 2:
                axisScale = s.Z;
                radiusScale = MathF.Max(s.X, s.Y);
                localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                break;
            // Any value other than 0 or 2 counts as y.
            default:
                axisScale = s.Y;
                radiusScale = MathF.Max(s.X, s.Z);
                localRotation = Quaternion.Identity;
                break;
        }

        var r = MathF.Max(MathF.Abs(radius) * radiusScale, 1e-4f);
        // CapsuleShape takes the length between the cap centres, so both radii come off: height 2
        // and radius 0.5 at scale 1 leave 1. A height below the diameter gives 0, which is a
        // sphere.
        var length = MathF.Max((MathF.Abs(height) * axisScale) - (2 * r), 0f);
        return new CapsuleShape(r, length);
    }

    internal override (Vector4 A, Vector4 B) ShapeParameters() => (new Vector4(center, radius), new Vector4(height, direction, 0, 0));
}
