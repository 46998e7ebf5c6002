/*
 * Holds a sphere's centre and radius, calls MarkChanged on every assignment, and builds the
 * matching Jitter2 shape from them and the transform's scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>A sphere around <see cref="center"/>; the largest axis of the transform's scale scales the radius.</summary>
public sealed class SphereCollider : Collider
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

    internal override RigidBodyShape CreateShape(Vector3 lossyScale, out Vector3 localCenter, out Quaternion localRotation)
    {
        // Scaled per axis, unlike the radius, so the offset follows a non-uniform scale.
        localCenter = center * lossyScale;
        localRotation = Quaternion.Identity;
        // The floor keeps the size above zero: radius -0.5 with a largest scale of 3 gives 1.5,
        // radius 0 gives 0.0001.
        return new SphereShape(MathF.Max(MathF.Abs(radius) * MaxAbs(lossyScale), 1e-4f));
    }

    internal override (Vector4 A, Vector4 B) ShapeParameters() => (new Vector4(center, radius), Vector4.Zero);
}
