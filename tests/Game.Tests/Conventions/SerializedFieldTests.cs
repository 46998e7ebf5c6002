using System.Reflection;
using System.Runtime.CompilerServices;
using Game.Scripts.Behaviours;
using Platform;
using QorvexNavigation;

namespace Game.Tests.Conventions;

/// <summary>
/// Saved fields are copied by Instantiate and bound from prefab files through reflection; a readonly one would be
/// skipped by copies, so the rule is checked over every type of the engine, the SDK and the game.
/// </summary>
public sealed class SerializedFieldTests
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Assembly[] _assemblies =
    {
        typeof(Object).Assembly,
        typeof(BlackenManager).Assembly,
        typeof(CrossfadeBehaviour).Assembly,
    };

    [Fact]
    public void SavedFields_AreNeverReadonly()
    {
        var readOnly = new List<string>();
        foreach (var type in SavedTypes())
        {
            var modules = SerializedFields.ModulesOf(type);
            foreach (var field in type.GetFields(Declared))
            {
                if (IsMarkedSaved(field) && field.IsInitOnly && Array.IndexOf(modules, field) < 0)
                {
                    readOnly.Add($"{type.FullName}.{field.Name}");
                }
            }
        }

        Assert.Empty(readOnly);
    }

    [Fact]
    public void GameAndSdkFields_AreSavedByBeingPublic_WhenTheyAreSaved()
    {
        var marked = new List<string>();
        foreach (var type in SavedTypes())
        {
            if (type.Assembly == typeof(Object).Assembly)
            {
                continue;
            }

            foreach (var field in type.GetFields(Declared))
            {
                if (field.IsDefined(typeof(SerializeFieldAttribute), false))
                {
                    marked.Add($"{type.FullName}.{field.Name}");
                }
            }
        }

        Assert.Empty(marked);
    }

    /// <summary>
    /// Components, assets, the engine's setting groups (a particle system's modules) and the records and structs
    /// they hold: everything whose fields can be saved.
    /// </summary>
    private static HashSet<Type> SavedTypes()
    {
        var types = new HashSet<Type>();
        foreach (var assembly in _assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.IsEnum || type.IsInterface)
                {
                    continue;
                }

                if (typeof(Object).IsAssignableFrom(type))
                {
                    types.Add(type);
                    foreach (var module in SerializedFields.ModulesOf(type))
                    {
                        types.Add(module.FieldType);
                    }
                }
                else if (type.IsDefined(typeof(SerializableAttribute), false) || type.IsValueType)
                {
                    types.Add(type);
                }
            }
        }

        return types;
    }

    private static bool IsMarkedSaved(FieldInfo field) =>
        !field.IsLiteral && !field.IsDefined(typeof(NonSerializedAttribute), false) &&
        (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute), false));
}
