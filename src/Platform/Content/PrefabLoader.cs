/*
 * Builds the object tree of one prefab file in two passes. BuildNode walks the JSON depth first,
 * creating objects, components and nested prefab instances, and puts the binding of their fields
 * into _bindings; Build then sets the context's root and runs that queue. Names, tags, layers,
 * transforms and the active flag are applied during the first pass because they refer to no other
 * object. A loader serves a single Build call, and its _ctx.ObjectPath must name the object in
 * hand whenever an error can be raised.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Platform.Content;

/// <summary>
/// Builds a prefab template from its JSON tree. Objects, components and nested prefabs are created first;
/// fields and overrides are bound afterwards, in file order, so a reference may point at any object of
/// the file. Everything is built under an inactive holder, so no Awake or OnEnable runs on a template.
/// </summary>
internal sealed class PrefabLoader
{
    /// <summary>
    /// These lists are both the check for unknown keys and the text of the error messages. A new
    /// key needs an entry here as well as code that reads it.
    /// </summary>
    private static readonly string[] _objectKeys = ["name", "tag", "layer", "active", "transform", "components", "children", "prefab", "overrides"];
    private static readonly string[] _transformKeys = ["position", "rotation", "scale"];
    private static readonly string[] _componentKeys = ["type", "fields"];
    private static readonly string[] _overrideKeys = ["path", "type", "fields"];

    private readonly BindContext _ctx;
    /// <summary>
    /// Each entry keeps its object's path, because by the time it runs _ctx.ObjectPath has moved on
    /// to other objects.
    /// </summary>
    private readonly List<(string ObjectPath, Action Bind)> _bindings = new();
    private readonly string _defaultName;
    /// <summary>
    /// The first object created, which is the top of the tree; kept so that Build can remove a
    /// partly built tree.
    /// </summary>
    private GameObject? _root;
    /// <summary>
    /// Running total for the whole file, not for one branch.
    /// </summary>
    private int _objectCount;

    private PrefabLoader(string file, string defaultName)
    {
        _ctx = new BindContext(file, null);
        _defaultName = defaultName;
    }

    /// <summary>Builds the tree under <paramref name="holder"/>; on any error nothing of it is left behind.</summary>
    public static GameObject Build(JsonElement rootElement, string file, string defaultName, Transform holder)
    {
        var loader = new PrefabLoader(file, defaultName);
        try
        {
            var root = loader.BuildNode(rootElement, holder, null, "root", 1);
            // Must come after the tree is complete and before the first binding: ReadReference
            // refuses a "ref" while the root is null.
            loader._ctx.Root = root;
            foreach (var (objectPath, bind) in loader._bindings)
            {
                // Set again for each binding, so that errors name the object whose fields are
                // being bound.
                loader._ctx.ObjectPath = objectPath;
                bind();
            }

            return root;
        }
        catch
        {
            // The root is null if the failure came before any object was created. Otherwise
            // destroying it takes along what was built below it, and the same exception goes on to
            // the caller.
            if (loader._root is not null)
            {
                Object.DestroyImmediate(loader._root);
            }

            throw;
        }
    }

    /// <summary>
    /// Creates one object and, by recursion, its children. The steps depend on their order: the
    /// nested template supplies the default name, the name completes the path for errors, the size
    /// is checked before anything is created, and overrides are looked up before children are
    /// added. The root has depth 1 and a null parentPath.
    /// </summary>
    private GameObject BuildNode(JsonElement node, Transform parent, string? parentPath, string place, int depth)
    {
        // This object has no name yet, so early errors are reported against the parent, with the
        // place (such as "children[2]") as the field.
        _ctx.ObjectPath = parentPath;
        if (node.ValueKind != JsonValueKind.Object)
        {
            throw _ctx.Error(place, $"expected an object, found {BindContext.Describe(node)}");
        }

        var keys = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in _ctx.Properties(node, place == "root" ? null : place))
        {
            keys[property.Name] = property.Value;
        }

        string? name = null;
        if (keys.TryGetValue("name", out var nameJson))
        {
            name = nameJson.ValueKind == JsonValueKind.String ? nameJson.GetString()! : throw _ctx.Error(Key(place, "name"), $"expected a string, found {BindContext.Describe(nameJson)}");
        }

        GameObject? template = null;
        // Loaded before the name is settled, because the template's name is the second choice
        // after an explicit one.
        if (keys.TryGetValue("prefab", out var prefabJson))
        {
            template = NestedTemplate(prefabJson, Key(place, "prefab"));
        }

        // For a root without a name or template the default passed to Build is used; for a child
        // it is "GameObject".
        name ??= template?.name ?? (parentPath is null ? _defaultName : "GameObject");
        var objectPath = parentPath is null ? name : $"{parentPath}/{name}";
        _ctx.ObjectPath = objectPath;

        // Checked only now that the object path is known, so the message can name the object.
        foreach (var key in keys.Keys)
        {
            if (Array.IndexOf(_objectKeys, key) < 0)
            {
                throw _ctx.Error(key, $"unknown key '{key}' (an object has {string.Join(", ", _objectKeys)})");
            }
        }

        if (template is null && keys.ContainsKey("overrides"))
        {
            throw _ctx.Error("overrides", "only a nested prefab (an object with \"prefab\") has overrides");
        }

        // Comes before the creation below, so a nested prefab that is too large is refused without
        // being instantiated.
        CheckSize(template, depth);
        GameObject go;
        if (template is not null)
        {
            go = Object.Instantiate(template, parent, false);
            // Sets the name on the instance too, so that it agrees with objectPath, which later
            // errors use.
            go.name = name;
        }
        else
        {
            go = GameObject.Create(name, parent);
        }

        // Recorded straight after creation, so a failure in any later step can still be cleaned
        // up. Children find it already set.
        _root ??= go;

        if (keys.TryGetValue("tag", out var tag))
        {
            go.tag = tag.ValueKind == JsonValueKind.String ? tag.GetString()! : throw _ctx.Error("tag", $"expected a string, found {BindContext.Describe(tag)}");
        }

        if (keys.TryGetValue("layer", out var layer))
        {
            go.layer = FieldBinder.Layer(layer, _ctx, "layer");
        }

        if (keys.TryGetValue("transform", out var transform))
        {
            ReadTransform(transform, go.transform);
        }

        if (keys.TryGetValue("components", out var components))
        {
            AddComponents(components, go, objectPath);
        }

        if (keys.TryGetValue("overrides", out var overrides))
        {
            // Resolves the override paths before this file's own children are added, so a path can
            // only lead to an object the nested prefab brought.
            QueueOverrides(overrides, go, objectPath);
        }

        if (keys.TryGetValue("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw _ctx.Error("children", $"expected an array of objects, found {BindContext.Describe(children)}");
            }

            var i = 0;
            foreach (var child in children.EnumerateArray())
            {
                BuildNode(child, go.transform, objectPath, $"children[{i}]", depth + 1);
                // The recursive call left the child's path in the shared context; without this, an
                // error in a later key would name the wrong object.
                _ctx.ObjectPath = objectPath;
                i++;
            }
        }

        if (keys.TryGetValue("active", out var active))
        {
            // Without the key SetActive is not called, and the object keeps the state it was
            // created with.
            go.SetActive(active.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw _ctx.Error("active", $"expected true or false, found {BindContext.Describe(active)}"),
            });
        }

        return go;
    }

    /// <summary>Counts the objects this node brings (a nested prefab brings its whole tree) against the limits.</summary>
    private void CheckSize(GameObject? template, int depth)
    {
        var objects = 1;
        var levels = 1;
        if (template is not null)
        {
            Measure(template.transform, 1, ref objects, ref levels);
        }

        // The node's own level is counted in both numbers, hence the -1. A template of 3 levels at
        // depth 14 reaches level 16 and passes; at depth 15 it reaches 17 and fails.
        if (depth + levels - 1 > ContentLimits.MaxDepth)
        {
            throw _ctx.Error(null, $"objects are nested more than {ContentLimits.MaxDepth} levels deep");
        }

        // A nested prefab adds its whole tree at each use: 40 objects used twice count as 80. A
        // total of exactly MaxObjects is still allowed.
        _objectCount += objects;
        if (_objectCount > ContentLimits.MaxObjects)
        {
            throw _ctx.Error(null, $"the file builds more than {ContentLimits.MaxObjects} objects");
        }
    }

    /// <summary>
    /// Adds up children only, since the caller starts objects at 1 for the top. A root with two
    /// children, one of which has a child, gives 1 + 2 + 1 = 4 objects and 3 levels.
    /// </summary>
    private static void Measure(Transform transform, int level, ref int objects, ref int levels)
    {
        levels = Math.Max(levels, level);
        var children = transform.Children;
        objects += children.Count;
        for (var i = 0; i < children.Count; i++)
        {
            Measure(children[i], level + 1, ref objects, ref levels);
        }
    }

    /// <summary>
    /// The root's keys stand alone in messages, while those of a child carry its place, as in
    /// "children[0].name".
    /// </summary>
    private static string Key(string place, string key) => place == "root" ? key : $"{place}.{key}";

    private GameObject NestedTemplate(JsonElement prefabJson, string field)
    {
        if (prefabJson.ValueKind != JsonValueKind.String)
        {
            throw _ctx.Error(field, $"expected a resource path, found {BindContext.Describe(prefabJson)}");
        }

        var path = prefabJson.GetString()!;
        // Must come before the load, or a prefab that contains itself would load without end. It
        // also reports a cycle as such, before the depth limit could.
        if (Resources.IsBeingLoaded(path))
        {
            throw _ctx.Error(field, $"nested prefab '{path}' contains itself");
        }

        // Bounds a chain of different files, which the cycle check does not catch.
        if (Resources.LoadingCount >= ContentLimits.MaxDepth)
        {
            throw _ctx.Error(field, $"prefabs are nested more than {ContentLimits.MaxDepth} files deep");
        }

        return Resources.LoadPrefabTemplate(path) ?? throw _ctx.Error(field, $"no prefab '{path}' in the resources");
    }

    /// <summary>
    /// Applied at once and not queued, since a pose holds no references. Keys left out keep the
    /// current values, so an instance of a nested prefab can change its position alone.
    /// </summary>
    private void ReadTransform(JsonElement json, Transform transform)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw _ctx.Error("transform", $"expected an object, found {BindContext.Describe(json)}");
        }

        foreach (var property in _ctx.Properties(json, "transform"))
        {
            var field = $"transform.{property.Name}";
            if (Array.IndexOf(_transformKeys, property.Name) < 0)
            {
                throw _ctx.Error(field, $"unknown key '{property.Name}' (a transform has {string.Join(", ", _transformKeys)})");
            }

            // ReadValue requires three numbers and applies MaxCoordinate to each. That is the
            // whole check for a position; rotation and scale add tighter bounds below.
            var v = (Vector3)FieldBinder.ReadValue(property.Value, typeof(Vector3), _ctx, field, 0)!;
            switch (property.Name)
            {
                case "position":
                    transform.localPosition = v;
                    break;
                case "rotation":
                    CheckBound(v, ContentLimits.MaxAngle, field);
                    transform.localRotation = Euler.ToQuaternion(v);
                    break;
                // Only "scale" can arrive here, because other names were refused above. A key
                // added to _transformKeys needs its own case.
                default:
                    CheckBound(v, ContentLimits.MaxScale, field);
                    transform.localScale = v;
                    break;
            }
        }
    }

    private void CheckBound(Vector3 v, float bound, string field)
    {
        // The bound itself is allowed: an angle of 3600 passes, 3600.5 does not.
        if (Math.Abs(v.X) > bound || Math.Abs(v.Y) > bound || Math.Abs(v.Z) > bound)
        {
            throw _ctx.Error(field, string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}] is outside ±{bound}"));
        }
    }

    /// <summary>
    /// Creates the components at once but leaves their fields for later, so that a reference in one
    /// object can find a component of an object further down the file.
    /// </summary>
    private void AddComponents(JsonElement json, GameObject go, string objectPath)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw _ctx.Error("components", $"expected an array of components, found {BindContext.Describe(json)}");
        }

        var i = 0;
        foreach (var entry in json.EnumerateArray())
        {
            var place = $"components[{i}]";
            var (type, fields) = ReadEntry(entry, place, _componentKeys);
            // Creating one here would give the object a second Transform.
            if (type == typeof(Transform))
            {
                throw _ctx.Error($"{place}.type", "every object has a Transform: set it with the \"transform\" key");
            }

            Component component;
            try
            {
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                go.AddCreatedComponent(component);
            }
            catch (Exception e) when (e is TargetInvocationException or InvalidOperationException or MissingMethodException)
            {
                var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
                throw new ContentException(_ctx.File, objectPath, $"{place}.type", $"{type.Name} cannot be added: {cause.Message}", cause);
            }

            if (fields is { } f)
            {
                // The type name starts the field path in errors, as in "Balloon._colors[2]".
                var prefix = type.Name;
                // component and f are declared inside the loop, so each queued action holds its
                // own pair.
                _bindings.Add((objectPath, () => FieldBinder.BindFields(component, f, _ctx, prefix)));
            }

            i++;
        }
    }

    /// <summary>
    /// Finds the object and component of each override now and queues the field changes. An
    /// override needs an existing component; it does not add one.
    /// </summary>
    private void QueueOverrides(JsonElement json, GameObject instance, string objectPath)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw _ctx.Error("overrides", $"expected an array of overrides, found {BindContext.Describe(json)}");
        }

        var i = 0;
        foreach (var entry in json.EnumerateArray())
        {
            var place = $"overrides[{i}]";
            var (type, fields) = ReadEntry(entry, place, _overrideKeys);
            var path = string.Empty;
            if (entry.TryGetProperty("path", out var pathJson))
            {
                // ReadEntry allows "path" for overrides but does not return it, so it is read from
                // the entry here.
                path = pathJson.ValueKind == JsonValueKind.String ? pathJson.GetString()! : throw _ctx.Error($"{place}.path", $"expected an object path, found {BindContext.Describe(pathJson)}");
            }

            var target = PrefabPaths.Find(instance, path, out var problem)
                ?? throw _ctx.Error($"{place}.path", $"bad override path '{path}': {problem}");
            // The path is relative to the instance, while errors show it from the file's root:
            // "Left" under "Level/Walls" becomes "Level/Walls/Left". Without a path, the instance
            // itself is named.
            var targetPath = path.Length == 0 ? objectPath : $"{objectPath}/{path}";
            var component = target.GetComponent(type)
                ?? throw new ContentException(_ctx.File, targetPath, $"{place}.type", $"the nested object has no {type.Name} to override");
            if (fields is { } f)
            {
                var prefix = type.Name;
                // Shares the queue with component fields, so overrides and fields run in the order
                // BuildNode met them. If two overrides set the same field, the later one stays.
                _bindings.Add((targetPath, () => FieldBinder.BindFields(component, f, _ctx, prefix)));
            }

            i++;
        }
    }

    /// <summary>Reads {"type": name, "fields": {...}} with the allowed keys.</summary>
    private (Type Type, JsonElement? Fields) ReadEntry(JsonElement entry, string place, string[] allowed)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw _ctx.Error(place, $"expected an object with \"type\", found {BindContext.Describe(entry)}");
        }

        JsonElement? typeJson = null;
        JsonElement? fields = null;
        foreach (var property in _ctx.Properties(entry, place))
        {
            if (Array.IndexOf(allowed, property.Name) < 0)
            {
                throw _ctx.Error($"{place}.{property.Name}", $"unknown key '{property.Name}' (expected {string.Join(", ", allowed)})");
            }

            if (property.Name == "type")
            {
                typeJson = property.Value;
            }
            else if (property.Name == "fields")
            {
                fields = property.Value;
            }
        }

        // Catches both a missing "type" and one that is not a string; the message tells them
        // apart.
        if (typeJson is not { ValueKind: JsonValueKind.String } t)
        {
            throw _ctx.Error($"{place}.type", typeJson is null ? "missing the component type" : $"expected a component type name, found {BindContext.Describe(typeJson.Value)}");
        }

        if (!ComponentRegistry.TryResolve(t.GetString()!, typeof(Component), out var type, out var problem))
        {
            throw _ctx.Error($"{place}.type", problem!);
        }

        // Fields are null when the key is absent, and then nothing is queued. Their JSON kind is
        // not checked here: BindFields does that when the binding runs.
        return (type!, fields);
    }
}
