namespace Platform;

/// <summary>The built-in mesh shapes (unit sizes: a 1 m cube, a 1 m sphere, 2 m tall cylinder and capsule, a 10 m plane, a 1 m quad).</summary>
public enum PrimitiveType
{
    Sphere,
    Capsule,
    Cylinder,
    Cube,
    Plane,
    Quad,
}
