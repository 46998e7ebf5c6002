using System.Reflection;

namespace Platform;

/// <summary>
/// Which fields of a type make up its saved state: public instance fields and fields marked
/// <see cref="SerializeFieldAttribute"/>, minus [NonSerialized] ones and the engine's own bookkeeping.
/// Engine components keep their settings in properties (a particle system's speed, a trail's width):
/// for types of the engine itself the storage behind each publicly settable auto-property counts too,
/// and <see cref="ModulesOf"/> lists the setting groups they hold by reference (a particle system's main module).
/// Shared by cloning and by prefab loading so both agree on what a component's state is.
/// </summary>
public static class SerializedFields
{
    private static readonly Dictionary<Type, FieldInfo[]> _cache = new();
    private static readonly Dictionary<Type, FieldInfo[]> _modules = new();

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

                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false) || IsEngineSetting(t, f))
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

    /// <summary>
    /// Fields of an engine type that hold, for the object's whole life, a group of settings of its own
    /// (read-only references to a nested settings class): a copy copies their contents into its own group.
    /// </summary>
    public static FieldInfo[] ModulesOf(Type type)
    {
        lock (_modules)
        {
            if (_modules.TryGetValue(type, out var known))
            {
                return known;
            }

            var fields = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(object) && !IsEngineBase(t); t = t.BaseType)
            {
                if (t.Assembly != typeof(Object).Assembly)
                {
                    continue;
                }

                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    if (f.IsInitOnly && ft.IsClass && ft.DeclaringType == t && !typeof(Object).IsAssignableFrom(ft) && !typeof(Delegate).IsAssignableFrom(ft))
                    {
                        fields.Add(f);
                    }
                }
            }

            var result = fields.ToArray();
            _modules[type] = result;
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

    /// <summary>
    /// A field that would be saved but is readonly, or null: copies and prefab loading cannot write it,
    /// so a file that names it is refused instead of being skipped.
    /// </summary>
    public static FieldInfo? FindReadOnly(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object) && !IsEngineBase(t); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is { IsInitOnly: true } && !f.IsDefined(typeof(NonSerializedAttribute), false) &&
                (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)))
            {
                return f;
            }
        }

        return null;
    }

    /// <summary>The compiler's storage behind an engine type's auto-property with a public setter.</summary>
    private static bool IsEngineSetting(Type declaring, FieldInfo f)
    {
        if (declaring.Assembly != typeof(Object).Assembly || !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) || f.Name[0] != '<')
        {
            return false;
        }

        var property = declaring.GetProperty(f.Name[1..f.Name.IndexOf('>')], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return property?.SetMethod is { IsPublic: true };
    }

    private static bool IsEngineBase(Type t) =>
        t == typeof(Object) || t == typeof(Component) || t == typeof(Behaviour) || t == typeof(Transform) || t == typeof(GameObject);
}
