using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>
/// The convex hull of a mesh's vertices, scaled by the transform. The mesh may be replaced or edited at
/// run time (a new array, or <see cref="Mesh.MarkModified"/>); the shape is rebuilt at the next step.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh
    {
        get;
        set
        {
            field = value;
            MarkChanged();
        }
    }

    // Hulls need volume; flat or empty meshes fall back to a small box around their bounds.
    internal override RigidBodyShape CreateShape(Vector3 lossyScale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = Vector3.Zero;
        localRotation = Quaternion.Identity;
        var source = sharedMesh?.vertices ?? Array.Empty<Vector3>();
        if (source.Length >= 4)
        {
            var points = new JVector[source.Length];
            for (var i = 0; i < source.Length; i++)
            {
                points[i] = source[i] * lossyScale;
            }

            try
            {
                return new PointCloudShape(points);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                // Degenerate (flat) hull: use its bounds below.
            }
        }

        var (min, max) = sharedMesh?.bounds ?? (Vector3.Zero, Vector3.Zero);
        localCenter = (min + max) * 0.5f * lossyScale;
        return new BoxShape(Vector3.Max(Abs((max - min) * lossyScale), new Vector3(0.01f)));
    }

    internal override (Vector4 A, Vector4 B) ShapeParameters() => (Vector4.Zero, Vector4.Zero);

    internal override object? ShapeSource => sharedMesh;

    internal override int ShapeVersion => sharedMesh?.version ?? 0;
}
