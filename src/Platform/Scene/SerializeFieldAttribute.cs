namespace Platform;

/// <summary>
/// Marks the private storage behind an engine property (a text's string, an image's sprite) as part of the
/// component's saved state: it is copied by <see cref="Object.Instantiate{T}(T, Transform?, bool)"/> and bound
/// from prefab files, like public fields. Game and SDK components save public fields instead. A saved field is
/// never readonly: copies cannot write it, and a prefab file that names one is refused.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
