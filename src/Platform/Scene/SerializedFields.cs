using System.Reflection;

namespace Platform;

/// <summary>
/// Which fields of a type make up its saved state: public instance fields and fields marked
/// <see cref="SerializeFieldAttribute"/>, minus [NonSerialized] ones and the engine's own bookkeeping.
/// Shared by cloning and by prefab loading so both agree on what a component's state is.
/// </summary>
public static class SerializedFields
{
    private static readonly Dictionary<Type, FieldInfo[]> _cache = new();

    public static FieldInfo[] Of(Type type)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue(type, out var known))
            {
                return known;
            }

            var fields = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(object) && !IsEngineBase(t); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false))
                    {
                        continue;
                    }

                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false))
                    {
                        fields.Add(f);
                    }
                }
            }

            var result = fields.ToArray();
            _cache[type] = result;
            return result;
        }
    }

    /// <summary>Finds a saved field by name, or null.</summary>
    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
        {
            if (f.Name == name)
            {
                return f;
            }
        }

        return null;
    }

    private static bool IsEngineBase(Type t) =>
        t == typeof(Object) || t == typeof(Component) || t == typeof(Behaviour) || t == typeof(Transform) || t == typeof(GameObject);
}
