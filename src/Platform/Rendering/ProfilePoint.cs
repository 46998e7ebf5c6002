using System.Numerics;

namespace Platform;

/// <summary>
/// One point of a <see cref="MeshBuilder.Lathe"/> profile: radius <paramref name="R"/> at height
/// <paramref name="Y"/>, its normal in the (radius, height) plane and a grey vertex shade.
/// </summary>
public readonly record struct ProfilePoint(float R, float Y, Vector2 Normal, float Shade = 1f);
