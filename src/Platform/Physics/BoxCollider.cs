/*
 * Builds a Jitter2 box from a configured centre and size; the setters queue the collider for
 * syncing through MarkChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, scaled by the transform.</summary>
public sealed class BoxCollider : Collider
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

    public Vector3 size
    {
        get;
        set
        {
            field = value;
            MarkChanged();
        }
    } = Vector3.One;

    internal override RigidBodyShape CreateShape(Vector3 lossyScale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = center * lossyScale;
        localRotation = Quaternion.Identity;
        // Abs undoes a mirroring scale and the floor keeps every side positive: size (1, 0, 2) at
        // scale (-2, 1, 1) gives (2, 0.0001, 2).
        var extent = Vector3.Max(Abs(size * lossyScale), new Vector3(1e-4f));
        return new BoxShape(extent);
    }

    internal override (Vector4 A, Vector4 B) ShapeParameters() => (new Vector4(center, 0), new Vector4(size, 0));
}
