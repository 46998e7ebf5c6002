/*
 * Ties a Jitter shape to the collider it stands for, and records the inputs it was built from so
 * that a later set can be compared with them. Settings are compared exactly and the pose within a
 * tolerance, so rounding noise in computed transforms does not count as a change.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.PhysicsEngine;

/// <summary>A collider's shape placed on its body, pointing back at the collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(RigidBodyShape shape, Vector3 translation, Quaternion rotation, Collider owner)
        : base(shape, translation, JMatrix.CreateFromQuaternion(rotation))
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}

/// <summary>Everything a collider's shape was built from; a change means the shape is rebuilt.</summary>
internal struct ShapeKey
{
    public Rigidbody? Body;
    public Vector3 RelativePosition;
    public Quaternion RelativeRotation;
    public Vector3 Scale;
    public Vector4 A;
    public Vector4 B;
    public object? Source;
    /// <summary>
    /// Source is compared by reference, so an edit inside the same object shows only through this
    /// number.
    /// </summary>
    public int Version;
    public int Layer;
    public bool Trigger;
    public float Bounciness;
    public float Friction;

    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The absolute dot product treats q and -q as equal, since both are the same rotation. For
    /// unit quaternions the tolerance lets turns below about 1.6 degrees pass as unchanged.
    /// </summary>
    public readonly bool Matches(in ShapeKey other) =>
        other.SettingsMatch(Body, A, B, Source, Version, Layer, Trigger, Bounciness, Friction)
        && Near(RelativePosition, other.RelativePosition)
        && Near(Scale, other.Scale)
        && MathF.Abs(MathF.Abs(Quaternion.Dot(RelativeRotation, other.RelativeRotation)) - 1f) < Tolerance;

    /// <summary>Whether everything but the pose is as given.</summary>
    public readonly bool SettingsMatch(Rigidbody? body, Vector4 a, Vector4 b, object? source, int version, int layer, bool trigger, float bounciness, float friction) =>
        ReferenceEquals(Body, body)
        && ReferenceEquals(Source, source)
        && Version == version
        && Layer == layer
        && Trigger == trigger
        && Bounciness == bounciness
        && Friction == friction
        && A == a
        && B == b;

    private static bool Near(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) < Tolerance && MathF.Abs(a.Y - b.Y) < Tolerance && MathF.Abs(a.Z - b.Z) < Tolerance;
}
