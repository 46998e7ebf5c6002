/*
 * Copies in passes that depend on their order. CreateTree walks the source depth-first, makes the
 * objects and components and records each original with its copy in a map. Once that map is
 * complete, CopyFields fills the copies, and CopyValue decides for each value whether to remap,
 * share, copy or skip it. Parent, pose and activation follow in Instantiate. The map and the pair
 * list live for one call and are passed down.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Copies a game object tree. Every component is created afresh (so field initialisers run) and then
/// receives the original's saved fields: references to objects inside the copied tree are remapped to
/// the copies, references outside it are kept, lists, arrays and [Serializable] records are copied
/// deeply. The copy is built inactive and switched on at the end, so Awake and OnEnable see a whole tree.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Each array, list or record entered adds one level. One met at level 16 is shared with the
    /// original instead of copied, which also ends the recursion for records that refer to
    /// themselves.
    /// </summary>
    private const int MaxRecordDepth = 16;

    internal static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
        where T : Object
    {
        GameObject sourceRoot;
        switch (original)
        {
            case GameObject go:
                sourceRoot = go;
                break;
            case Component component:
                sourceRoot = component.gameObject;
                break;
            default:
                return (T)original.CloneAsset();
        }

        if (sourceRoot.IsDestroyed)
        {
            throw new ArgumentException($"cannot instantiate destroyed object '{sourceRoot.name}'", nameof(original));
        }

        var map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var copyRoot = CreateTree(sourceRoot, null, map, pairs);

        // Waits until the whole tree exists: a component on the root may refer to one on a deep
        // child, whose copy has to be in the map by then.
        foreach (var (source, copy) in pairs)
        {
            CopyFields(source, copy, map);
        }

        if (parent is not null)
        {
            copyRoot.transform.SetParent(parent, worldPositionStays);
        }

        // Applied after parenting, so that attaching cannot alter the requested pose.
        if (position is { } p)
        {
            copyRoot.transform.position = p;
        }

        if (rotation is { } r)
        {
            copyRoot.transform.rotation = r;
        }

        // The second argument stays false so that the refresh below sees a change and runs the
        // handlers. For an inactive original the refresh computes false, finds false and returns
        // without calling any.
        copyRoot.SetActiveSilently(sourceRoot.activeSelf, false);
        copyRoot.RefreshActiveInHierarchy(parent is null || parent.gameObject.activeInHierarchy);
        // Gives back the counterpart of what was passed in: for a component, its own copy and not
        // the root object.
        return (T)map[original];
    }

    private static GameObject CreateTree(GameObject source, Transform? copyParent, Dictionary<Object, Object> map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(source.name);
        // The constructor leaves the object active. It must be off before AddCreatedComponent is
        // used, which would otherwise start the component at once.
        copy.SetActiveSilently(false, false);
        if (copyParent is not null)
        {
            copyParent.AdoptDuringClone(copy.transform);
        }

        // Children take their own flag now, while the root stays off until Instantiate restores
        // it.
        copy.SetActiveSilently(copyParent is null ? false : source.activeSelf, false);
        copy.tag = source.tag;
        copy.layer = source.layer;
        if (source.transform.GetType() != typeof(Transform))
        {
            // A new object starts with a plain Transform, so a derived type is swapped in here.
            // Only a derived transform is queued for field copying; a plain one gets just its
            // pose.
            copy.AddCreatedComponent((Component)Activator.CreateInstance(source.transform.GetType(), nonPublic: true)!);
            pairs.Add((source.transform, copy.transform));
        }

        copy.transform.CopyLocalPose(source.transform);
        map[source] = copy;
        map[source.transform] = copy.transform;

        foreach (var component in source.Components)
        {
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var created = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            created.Attach(copy);
            copy.Components.Add(created);
            map[component] = created;
            pairs.Add((component, created));
        }

        foreach (var child in source.transform.Children)
        {
            CreateTree(child.gameObject, copy.transform, map, pairs);
        }

        return copy;
    }

    private static void CopyFields(object source, object copy, Dictionary<Object, Object> map)
    {
        if (source is Behaviour sb && copy is Behaviour cb)
        {
            cb.enabled = sb.enabled;
        }

        foreach (var field in SerializedFields.Of(source.GetType()))
        {
            var value = CopyValue(field.GetValue(source), map, 0);
            if (!ReferenceEquals(value, NotCopied))
            {
                field.SetValue(copy, value);
            }
        }

        // Setting groups the copy already has (made by its constructor) receive the original's values.
        foreach (var module in SerializedFields.ModulesOf(source.GetType()))
        {
            // The copy's group is filled in place, not replaced; a group that is null on either
            // side is skipped.
            if (module.GetValue(source) is { } from && module.GetValue(copy) is { } into)
            {
                CopyFields(from, into, map);
            }
        }
    }

    /// <summary>
    /// Kept distinct from null because null is a genuine value that overwrites the copy's field,
    /// while this marker leaves the field as the constructor set it.
    /// </summary>
    private static readonly object NotCopied = new();

    private static object? CopyValue(object? value, Dictionary<Object, Object> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case Object obj:
                return map.TryGetValue(obj, out var mapped) ? mapped : obj;
            case string:
                return value;
        }

        var type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }

        if (depth >= MaxRecordDepth)
        {
            return value;
        }

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                var item = CopyValue(array.GetValue(i), map, depth + 1);
                // An element that is not copied becomes null, so the later ones keep their index.
                copy.SetValue(ReferenceEquals(item, NotCopied) ? null : item, i);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list)
            {
                var element = CopyValue(item, map, depth + 1);
                copy.Add(ReferenceEquals(element, NotCopied) ? null : element);
            }

            return copy;
        }

        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            var record = RuntimeHelpers.GetUninitializedObject(type);
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            // Without a parameterless constructor the record starts with zeroed fields; with one,
            // fields skipped below keep what it set.
            ctor?.Invoke(record, null);
            foreach (var field in SerializedFields.Of(type))
            {
                var item = CopyValue(field.GetValue(value), map, depth + 1);
                if (!ReferenceEquals(item, NotCopied))
                {
                    field.SetValue(record, item);
                }
            }

            return record;
        }

        // Anything else (delegates, dictionaries, services) is not saved state: the copy keeps its own.
        return NotCopied;
    }
}
