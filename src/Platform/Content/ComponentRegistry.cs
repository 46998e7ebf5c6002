/*
 * Turns a type name from content into a runtime type through an index built by reflection on the
 * first lookup. TryResolve picks from the types filed under a name those that suit the wanted base
 * type, and FindComponentType is the same search without the reason for a failure. The index is
 * shared static state guarded by a lock; loading an assembly discards it, so the next lookup scans
 * again.
 */
using System.Reflection;

namespace Platform.Content;

/// <summary>
/// Finds the classes that content files name: components by their short name ("Balloon") or full name
/// ("Game.Scripts.Behaviours.Balloon"), and data record types the same way. Looks in the engine assembly
/// and every loaded assembly that references it; a short name shared by two classes must be written in full.
/// </summary>
public static class ComponentRegistry
{
    private static readonly object _lock = new();
    /// <summary>
    /// Null means the index must be built. Once stored here a dictionary is no longer changed,
    /// which lets TryResolve read it after Index has released the lock.
    /// </summary>
    private static Dictionary<string, List<Type>>? _byName;

    static ComponentRegistry()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) =>
        {
            lock (_lock)
            {
                _byName = null;
            }
        };
    }

    /// <summary>The component class with this name, or null when there is none or the name is ambiguous.</summary>
    public static Type? FindComponentType(string typeName) =>
        TryResolve(typeName, typeof(Component), out var type, out _) ? type : null;

    /// <summary>
    /// Resolves a name to a concrete class assignable to <paramref name="baseType"/>; on failure
    /// <paramref name="problem"/> says why (unknown, ambiguous, or of another kind).
    /// </summary>
    internal static bool TryResolve(string typeName, Type baseType, out Type? type, out string? problem)
    {
        type = null;
        problem = null;
        var index = Index();
        if (!index.TryGetValue(typeName, out var candidates))
        {
            problem = $"unknown type '{typeName}'";
            return false;
        }

        Type? found = null;
        var ambiguous = new List<string>();
        var wrongKind = false;
        foreach (var candidate in candidates)
        {
            // Abstract classes and open generics cannot be instantiated, so they are passed over.
            // An unsuitable type sharing the name therefore does not make it ambiguous; it only
            // shapes the message when nothing else fits.
            if (!baseType.IsAssignableFrom(candidate) || candidate.IsAbstract || candidate.IsInterface || candidate.ContainsGenericParameters)
            {
                wrongKind = true;
                continue;
            }

            if (found is null)
            {
                found = candidate;
            }
            else if (found != candidate)
            {
                ambiguous.Add(candidate.FullName ?? candidate.Name);
            }
        }

        if (found is null)
        {
            problem = wrongKind ? $"type '{typeName}' is not a {Describe(baseType)}" : $"unknown type '{typeName}'";
            return false;
        }

        if (ambiguous.Count > 0)
        {
            // Only the second and later matches were collected, so the first is put in front: for
            // A.Balloon and B.Balloon the message lists both, in the order found.
            ambiguous.Insert(0, found.FullName ?? found.Name);
            problem = $"type name '{typeName}' is ambiguous ({string.Join(", ", ambiguous)}): write the full name";
            return false;
        }

        type = found;
        return true;
    }

    private static string Describe(Type baseType) =>
        baseType == typeof(Component) ? "component" : $"{baseType.Name} (or a class derived from it)";

    private static Dictionary<string, List<Type>> Index()
    {
        lock (_lock)
        {
            if (_byName is not null)
            {
                return _byName;
            }

            // Ordinal comparison makes names case-sensitive: "balloon" does not find Balloon.
            var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            var engine = typeof(Component).Assembly;
            var engineName = engine.GetName().Name;
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                // The engine assembly does not list itself as a reference, hence its own test.
                // Others must reference it directly; a link through a third assembly does not
                // count.
                if (assembly.IsDynamic || (assembly != engine && !References(assembly, engineName)))
                {
                    continue;
                }

                foreach (var type in TypesOf(assembly))
                {
                    // Structs are indexed as well as classes, since TryResolve may be asked for a
                    // base type other than Component.
                    if (!type.IsClass && !type.IsValueType)
                    {
                        continue;
                    }

                    Add(byName, type.Name, type);
                    if (type.FullName is { } full)
                    {
                        Add(byName, full, type);
                        // Reflection writes a nested class as Game.Outer+Inner; this also files it
                        // as Game.Outer.Inner, the way C# source spells it.
                        if (full.Contains('+'))
                        {
                            Add(byName, full.Replace('+', '.'), type);
                        }
                    }
                }
            }

            _byName = byName;
            return byName;
        }
    }

    private static bool References(Assembly assembly, string? engineName)
    {
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name == engineName)
            {
                return true;
            }
        }

        return false;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // When some types fail to load, the exception's array has null in their places.
            // Keeping the others means one missing dependency does not hide the rest of the
            // assembly.
            var loaded = new List<Type>();
            foreach (var type in e.Types)
            {
                if (type is not null)
                {
                    loaded.Add(type);
                }
            }

            return loaded.ToArray();
        }
    }

    private static void Add(Dictionary<string, List<Type>> byName, string name, Type type)
    {
        if (!byName.TryGetValue(name, out var list))
        {
            list = new List<Type>(1);
            byName[name] = list;
        }

        // A type outside any namespace has equal short and full names and arrives twice under one
        // key; it is kept once.
        if (!list.Contains(type))
        {
            list.Add(type);
        }
    }
}
