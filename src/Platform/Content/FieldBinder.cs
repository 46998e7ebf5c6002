/*
 * Binds JSON to live objects by reflection. BindFields finds a member for each key with
 * TryFindMember, gets its value from ReadValue and stores it; ReadValue dispatches on the declared
 * type, and records, arrays and lists lead back into ReadValue for their contents. The depth
 * argument grows by one with each level of JSON and is what stops this recursion. The class keeps
 * no state: the file, the object path and the root for references travel in BindContext. Binding
 * is not undone on an error, so the caller has to discard a half-filled target.
 */
using System.Reflection;
using System.Text.Json;

namespace Platform.Content;

/// <summary>
/// Turns JSON values into field values by the field's type: numbers, booleans, strings, enums (name or
/// number), layer masks, vectors, quaternions and colours as arrays, arrays and lists, [Serializable]
/// records and inline assets as objects, and references to objects of the same file or to other resources.
/// Fields are the saved fields of <see cref="SerializedFields"/>; a public settable property of the
/// class itself counts when no field has the name. Anything that does not fit fails with a
/// <see cref="ContentException"/>.
/// </summary>
internal static partial class FieldBinder
{
    /// <summary>
    /// Bounds the nesting of values inside one component or asset; it is separate from
    /// ContentLimits.MaxDepth, which bounds objects and prefab files.
    /// </summary>
    private const int MaxDepth = 32;
    private const string RefKey = "ref";
    private const string ComponentKey = "component";
    private const string ResourceKey = "resource";

    /// <summary>Sets each key of <paramref name="fields"/> on <paramref name="target"/> (a boxed struct is changed in place).</summary>
    public static void BindFields(object target, JsonElement fields, BindContext ctx, string prefix, int depth = 0)
    {
        // A key that is present with null also fails here; leaving the key out is the way to set
        // nothing.
        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw ctx.Error(prefix, $"expected an object of fields, found {BindContext.Describe(fields)}");
        }

        var type = target.GetType();
        foreach (var property in ctx.Properties(fields, prefix))
        {
            var field = BindContext.Join(prefix, property.Name);
            // An unknown key is an error, so a misspelt field does not silently keep its default.
            // The read-only lookup only serves to choose the clearer message.
            if (!TryFindMember(type, property.Name, out var memberType, out var setter))
            {
                throw ctx.Error(field, SerializedFields.FindReadOnly(type, property.Name) is not null
                    ? $"{type.Name}.{property.Name} is readonly: a saved field must be writable"
                    : $"{type.Name} has no field '{property.Name}'");
            }

            // The value is complete before the setter runs, so a bad nested value leaves this
            // member untouched, though members set earlier in the loop keep their new values.
            var value = ReadValue(property.Value, memberType, ctx, field, depth + 1);
            try
            {
                setter(target, value);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                throw new ContentException(ctx.File, ctx.ObjectPath, field, $"setting the value failed: {e.InnerException.Message}", e.InnerException);
            }
        }
    }

    /// <summary>
    /// The order of the tests matters: LayerMask and Nullable are value types and must be caught
    /// before the general struct case, and types derived from Object must be caught before the
    /// [Serializable] case, or they would be read as plain records. A type that matches nothing is
    /// refused. Null is accepted for strings, nullables, arrays, lists, Object types and record
    /// classes, but not for plain value types.
    /// </summary>
    public static object? ReadValue(JsonElement json, Type type, BindContext ctx, string field, int depth)
    {
        if (depth > MaxDepth)
        {
            throw ctx.Error(field, "values are nested too deeply");
        }

        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            // Unwrapping uses up no JSON level, so depth stays the same.
            return json.ValueKind == JsonValueKind.Null ? null : ReadValue(json, underlying, ctx, field, depth);
        }

        if (type == typeof(string))
        {
            return json.ValueKind switch
            {
                JsonValueKind.String => json.GetString(),
                JsonValueKind.Null => null,
                _ => throw Wrong(json, "a string", ctx, field),
            };
        }

        if (type == typeof(bool))
        {
            return json.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Wrong(json, "true or false", ctx, field),
            };
        }

        if (type.IsEnum)
        {
            return ReadEnum(json, type, ctx, field);
        }

        if (type == typeof(char))
        {
            var s = json.ValueKind == JsonValueKind.String ? json.GetString() : null;
            // Length counts UTF-16 units, so a character that needs a surrogate pair is refused.
            return s is { Length: 1 } ? s[0] : throw Wrong(json, "a string of one character", ctx, field);
        }

        if (IsNumber(type))
        {
            return ReadNumber(json, type, ctx, field);
        }

        if (type == typeof(LayerMask))
        {
            return ReadLayerMask(json, ctx, field);
        }

        if (type.IsArray)
        {
            return ReadArray(json, type, ctx, field, depth);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ReadList(json, type, ctx, field, depth);
        }

        if (typeof(Object).IsAssignableFrom(type))
        {
            return ReadObject(json, type, ctx, field, depth);
        }

        if (type.IsValueType)
        {
            // A struct with vector-like fields is written as an array; other structs are written
            // as an object of fields and need no [Serializable] mark.
            return VectorFields(type, out var colour) is { } axes
                ? ReadVector(json, type, axes, colour, ctx, field)
                : ReadRecord(json, type, ctx, field, depth);
        }

        // The attribute is looked up on the class itself, so a subclass of a marked class needs
        // its own mark.
        if (type.IsClass && !type.IsAbstract && type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            return ReadRecord(json, type, ctx, field, depth);
        }

        throw ctx.Error(field, type.IsClass && !type.IsAbstract
            ? $"fields of type {type.Name} cannot be set from a file: mark it [Serializable] (a record copied with its owner) or derive it from Object (a shared asset)"
            : $"fields of type {type.Name} cannot be set from a file");
    }

    /// <summary>Creates a record (a data asset or a [Serializable] class or struct) and binds its fields from a JSON object.</summary>
    public static object ReadRecordObject(JsonElement json, Type type, BindContext ctx, string field, int depth)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw Wrong(json, "an object", ctx, field);
        }

        object record;
        if (type.IsValueType)
        {
            // A struct usually declares no constructor, so GetConstructor would find none. The box
            // made here is the one BindFields changes and the caller receives.
            record = Activator.CreateInstance(type)!;
        }
        else
        {
            // A non-public constructor will do. The abstract test is needed because an abstract
            // class can have a constructor that cannot be invoked.
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor is null || type.IsAbstract)
            {
                throw ctx.Error(field, $"{type.Name} cannot be created: it needs a constructor without parameters");
            }

            try
            {
                record = ctor.Invoke(null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                throw new ContentException(ctx.File, ctx.ObjectPath, field, $"creating {type.Name} failed: {e.InnerException.Message}", e.InnerException);
            }
        }

        // Runs after the constructor, so members the JSON does not mention keep the values the
        // constructor gave them. Depth is passed unchanged because BindFields adds the level
        // itself.
        BindFields(record, json, ctx, field, depth);
        return record;
    }

    /// <summary>A saved field of <paramref name="type"/>, or else a public settable property declared below the engine's base classes.</summary>
    private static bool TryFindMember(Type type, string name, out Type memberType, out Action<object, object?> setter)
    {
        // A saved field wins over a property of the same name.
        var field = SerializedFields.Find(type, name);
        if (field is not null)
        {
            memberType = field.FieldType;
            setter = field.SetValue;
            return true;
        }

        // Walks from the most derived class upwards and stops at the engine's own base, so their
        // properties cannot be reached from "fields". Looking at one class at a time also avoids
        // an ambiguous match when a subclass hides a property.
        for (var t = type; t is not null && t != typeof(object) && !IsEngineBase(t); t = t.BaseType)
        {
            var property = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // The setter itself must be public, and indexers are left out because SetValue is
            // called without index arguments.
            if (property is { CanWrite: true } && property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0)
            {
                memberType = property.PropertyType;
                setter = property.SetValue;
                return true;
            }
        }

        // The out values must be assigned; callers use them only when the result is true.
        memberType = typeof(void);
        setter = static (_, _) => { };
        return false;
    }

    // Name, tag, the tree and the pose are keys of the object, not fields of its components.
    private static bool IsEngineBase(Type t) => t == typeof(Object) || t == typeof(Component) || t == typeof(Transform) || t == typeof(GameObject);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it in a throw expression
    /// inside a switch or conditional.
    /// </summary>
    private static ContentException Wrong(JsonElement json, string expected, BindContext ctx, string field) =>
        ctx.Error(field, $"expected {expected}, found {BindContext.Describe(json)}");

    private static Array? ReadArray(JsonElement json, Type type, BindContext ctx, string field, int depth)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        // Arrays with several dimensions are refused even if the JSON is an array, because the
        // code below fills a single index.
        if (json.ValueKind != JsonValueKind.Array || type.GetArrayRank() != 1)
        {
            throw Wrong(json, "an array", ctx, field);
        }

        var element = type.GetElementType()!;
        var array = Array.CreateInstance(element, json.GetArrayLength());
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The index goes into the field path, so a fault in the third item is reported as
            // "Balloon._colors[2]".
            array.SetValue(ReadValue(item, element, ctx, $"{field}[{i}]", depth + 1), i);
            i++;
        }

        return array;
    }

    private static object? ReadList(JsonElement json, Type type, BindContext ctx, string field, int depth)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (json.ValueKind != JsonValueKind.Array)
        {
            throw Wrong(json, "an array", ctx, field);
        }

        var element = type.GetGenericArguments()[0];
        // The argument is only the initial capacity; the list starts empty and grows with Add.
        var list = (System.Collections.IList)Activator.CreateInstance(type, json.GetArrayLength())!;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            list.Add(ReadValue(item, element, ctx, $"{field}[{i}]", depth + 1));
            i++;
        }

        return list;
    }

    private static object? ReadRecord(JsonElement json, Type type, BindContext ctx, string field, int depth)
    {
        // A struct cannot be null, so for it null goes on to ReadRecordObject and is reported
        // there.
        if (json.ValueKind == JsonValueKind.Null && !type.IsValueType)
        {
            return null;
        }

        // A record kept in its own file: {"resource": path}, unless the record has a field of that name.
        if (!type.IsValueType && json.ValueKind == JsonValueKind.Object && json.TryGetProperty(ResourceKey, out var resourcePath) &&
            !TryFindMember(type, ResourceKey, out _, out _))
        {
            // ReadResource allows no other key, so a reference cannot be mixed with inline fields.
            return ReadResource(json, resourcePath, type, ctx, field);
        }

        return ReadRecordObject(json, type, ctx, field, depth);
    }
}
