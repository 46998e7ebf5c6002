using System.Diagnostics.CodeAnalysis;

namespace Platform;

/// <summary>The one liveness test for scene objects: not null and not destroyed.</summary>
public static class ObjectExtensions
{
    public static bool IsAlive([NotNullWhen(true)] this Object? obj) => obj is not null && !obj.IsDestroyed;
}
