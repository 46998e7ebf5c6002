/*
 * Turns a JSON object with a "ref" or "resource" key into the thing it points at. ReadObject picks
 * the form: ReadReference looks the path up in the tree under ctx.Root and lets ToType narrow the
 * result to the field's type, ReadResource goes through Resources, and an asset written inline
 * goes to ReadRecordObject. Scene references need ctx.Root, so they can be read only after the
 * loader has built the tree. A failed lookup throws, so a null result comes only from a JSON null.
 */
using System.Text.Json;

namespace Platform.Content;

/// <summary>References: objects of the same file by path, other resources by resource path.</summary>
internal static partial class FieldBinder
{
    /// <summary>
    /// A scene object or asset: null; {"ref": path} (optionally with "component") for an object of this
    /// file; {"resource": path} for another resource; or, for an asset type, its fields inline.
    /// </summary>
    private static object? ReadObject(JsonElement json, Type type, BindContext ctx, string field, int depth)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        // Scene objects and components belong to a tree and cannot be made from a bare set of
        // fields, so these types are barred from the inline form below and get a different error
        // text.
        var sceneObject = type == typeof(Object) || type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type);
        if (json.ValueKind == JsonValueKind.Object)
        {
            // "ref" is tested before "resource": when both keys are present, ReadReference refuses
            // "resource" as an unknown key, so the mix is an error and not a silent choice.
            if (json.TryGetProperty(RefKey, out var refPath))
            {
                return ReadReference(json, refPath, type, ctx, field);
            }

            if (json.TryGetProperty(ResourceKey, out var resourcePath))
            {
                return ReadResource(json, resourcePath, type, ctx, field);
            }

            if (!sceneObject)
            {
                return ReadRecordObject(json, type, ctx, field, depth);
            }
        }

        throw Wrong(json, sceneObject ? "null, {\"ref\": path} or {\"resource\": path}" : "null, {\"resource\": path} or an object of fields", ctx, field);
    }

    private static object ReadReference(JsonElement json, JsonElement refPath, Type type, BindContext ctx, string field)
    {
        Type? componentType = null;
        foreach (var property in ctx.Properties(json, field))
        {
            if (property.Name == ComponentKey)
            {
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    throw Wrong(property.Value, "a component type name", ctx, $"{field}.{ComponentKey}");
                }

                if (!ComponentRegistry.TryResolve(property.Value.GetString()!, typeof(Component), out componentType, out var problem))
                {
                    throw ctx.Error($"{field}.{ComponentKey}", problem!);
                }
            }
            else if (property.Name != RefKey)
            {
                throw ctx.Error($"{field}.{property.Name}", $"unknown key '{property.Name}' in a reference (expected \"{RefKey}\" and optionally \"{ComponentKey}\")");
            }
        }

        if (refPath.ValueKind != JsonValueKind.String)
        {
            throw Wrong(refPath, "an object path", ctx, $"{field}.{RefKey}");
        }

        // Paths start at the root of the prefab being built, so without a root there is nothing to
        // search.
        if (ctx.Root is null)
        {
            throw ctx.Error(field, "a data record has no objects to refer to: use {\"resource\": path}");
        }

        var path = refPath.GetString()!;
        var target = PrefabPaths.Find(ctx.Root, path, out var pathProblem)
            ?? throw ctx.Error(field, $"bad reference path '{path}': {pathProblem}");
        return ToType(target, componentType, type, ctx, field, $"object '{PrefabPaths.Describe(ctx.Root, path)}'");
    }

    private static object ReadResource(JsonElement json, JsonElement resourcePath, Type type, BindContext ctx, string field)
    {
        foreach (var property in ctx.Properties(json, field))
        {
            if (property.Name != ResourceKey)
            {
                throw ctx.Error($"{field}.{property.Name}", $"unknown key '{property.Name}' in a resource reference (expected only \"{ResourceKey}\")");
            }
        }

        if (resourcePath.ValueKind != JsonValueKind.String)
        {
            throw Wrong(resourcePath, "a resource path", ctx, $"{field}.{ResourceKey}");
        }

        var path = resourcePath.GetString()!;
        // Checked before the load, because loading a resource that is still being loaded would
        // recurse into itself.
        if (Resources.IsBeingLoaded(path))
        {
            throw ctx.Error(field, $"resource '{path}' refers back to itself");
        }

        // A field typed as plain Object does not say what to load, so a GameObject is asked for.
        var loadType = type == typeof(Object) ? typeof(GameObject) : type;
        return Resources.Load(path, loadType)
            ?? throw ctx.Error(field, $"no resource '{path}' of type {type.Name}");
    }

    private static object ToType(GameObject target, Type? componentType, Type type, BindContext ctx, string field, string what)
    {
        if (componentType is not null)
        {
            // Tested on the types before the lookup, so a component that could not be stored is
            // reported as a misfit even if the object has one. A GameObject field therefore
            // refuses a "component" key.
            if (!type.IsAssignableFrom(componentType))
            {
                throw ctx.Error(field, $"component {componentType.Name} does not fit a field of type {type.Name}");
            }

            return target.GetComponent(componentType) ?? throw ctx.Error(field, $"{what} has no {componentType.Name}");
        }

        // Without a "component" key, a field of type Object receives the GameObject itself; other
        // types are looked up among its components.
        if (type == typeof(GameObject) || type == typeof(Object))
        {
            return target;
        }

        return target.GetComponent(type) ?? throw ctx.Error(field, $"{what} has no {type.Name}");
    }
}
