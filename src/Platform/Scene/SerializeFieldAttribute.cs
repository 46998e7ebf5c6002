namespace Platform;

/// <summary>
/// Marks a non-public field as part of a component's saved state: it is copied by
/// <see cref="Object.Instantiate{T}(T, Transform?, bool)"/> and bound from prefab files, like public fields.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
