/*
 * Reads the values that end in numbers: plain numbers, enums, layer masks, vectors and colours.
 * ReadValue calls the Read methods once it knows the field's type; for structs it first asks
 * VectorFields for the axes and passes them to ReadVector, which reads its items through
 * ReadNumber. Each reader returns a boxed value of the field's type or throws with the field path.
 * Layer is also called by PrefabLoader for an object's own layer.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Platform.Content;

/// <summary>Numbers, enums, layers and vector-like structs.</summary>
internal static partial class FieldBinder
{
    /// <summary>
    /// These are the types ReadNumber can produce. An enum does not match here even though it is
    /// stored as an integer, because the comparison is by exact type.
    /// </summary>
    private static bool IsNumber(Type type) =>
        type == typeof(int) || type == typeof(float) || type == typeof(double) || type == typeof(long) ||
        type == typeof(short) || type == typeof(byte) || type == typeof(sbyte) || type == typeof(ushort) ||
        type == typeof(uint) || type == typeof(ulong) || type == typeof(decimal);

    /// <summary>
    /// Returns a box of exactly the requested type. Floating types, decimal and large ulong values
    /// take their own paths; other integers go through long and are then narrowed with a range
    /// check.
    /// </summary>
    private static object ReadNumber(JsonElement json, Type type, BindContext ctx, string field)
    {
        if (json.ValueKind != JsonValueKind.Number)
        {
            throw Wrong(json, "a number", ctx, field);
        }

        if (type == typeof(float) || type == typeof(double))
        {
            var d = json.GetDouble();
            // A literal such as 1e999 can be read as infinity, which must not reach a field.
            if (!double.IsFinite(d))
            {
                throw ctx.Error(field, $"{json.GetRawText()} is not a finite number");
            }

            // 1e39 is a finite double but would become infinity when cast to float.
            if (type == typeof(float) && Math.Abs(d) > float.MaxValue)
            {
                throw ctx.Error(field, $"{json.GetRawText()} is out of range for a float");
            }

            // The cast to object keeps the two branches apart: without it the conditional would
            // widen the float back to double and box the wrong type.
            return type == typeof(float) ? (object)(float)d : d;
        }

        if (type == typeof(decimal))
        {
            return json.TryGetDecimal(out var m) ? m : throw ctx.Error(field, $"{json.GetRawText()} is out of range for a decimal");
        }

        // Values above long.MaxValue fit only here. Negative numbers and forms such as 3.0 fall
        // through to the code below, where -1 ends as an overflow error.
        if (type == typeof(ulong) && json.TryGetUInt64(out var u))
        {
            return u;
        }

        // 3.0 is as whole as 3; 1e30 is whole but fits nothing.
        if (!json.TryGetInt64(out var whole))
        {
            var d = json.GetDouble();
            // 2.5 has floor 2 and is refused; 3.0 equals its floor and goes on.
            if (Math.Floor(d) != d)
            {
                throw ctx.Error(field, $"expected a whole number, found {BindContext.Describe(json)}");
            }

            // The upper bound lies a little below 2^63 (about 9.22e18), so the cast to long below
            // cannot overflow. Infinity passes the floor test and is stopped here.
            if (d < long.MinValue || d >= 9.2e18)
            {
                throw ctx.Error(field, $"{json.GetRawText()} is out of range for {type.Name}");
            }

            whole = (long)d;
        }

        try
        {
            // ChangeType checks the target's range: 300 for a byte or -1 for a uint throws
            // OverflowException, which becomes a content error.
            return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw ctx.Error(field, $"{json.GetRawText()} is out of range for {type.Name}");
        }
    }

    /// <summary>
    /// Names must match exactly, including case. A [Flags] enum also takes a comma-separated list
    /// such as "A, B", whose values are combined; a number is accepted if the enum's members
    /// account for it.
    /// </summary>
    private static object ReadEnum(JsonElement json, Type type, BindContext ctx, string field)
    {
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        var names = Enum.GetNames(type);
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            ulong bits = 0;
            foreach (var part in flags ? text.Split(',') : [text])
            {
                var name = flags ? part.Trim() : part;
                // Checked against the names first because Enum.Parse would also take digits in a
                // string. An empty part, as in "A,,B", fails here too.
                if (Array.IndexOf(names, name) < 0)
                {
                    throw ctx.Error(field, $"'{name}' is not a value of {type.Name} (one of {string.Join(", ", names)})");
                }

                bits |= Convert.ToUInt64(Enum.Parse(type, name), CultureInfo.InvariantCulture) & Mask(type);
            }

            return Enum.ToObject(type, bits);
        }

        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var number))
        {
            // Converted to the enum type first, since IsDefined throws when given a long for an
            // enum stored as another type.
            var value = Enum.ToObject(type, number);
            // A flags number may be a combination that has no name of its own, so it is tested bit
            // by bit and not with IsDefined.
            if (flags ? !CoveredByFlags(type, number) : !Enum.IsDefined(type, value))
            {
                throw ctx.Error(field, $"{number} is not a value of {type.Name} (one of {string.Join(", ", names)})");
            }

            return value;
        }

        throw Wrong(json, $"a name or number of {type.Name}", ctx, field);
    }

    /// <summary>
    /// Selects the bits that the enum's underlying type stores, which cuts off the sign extension a
    /// negative long brings: -1 for an int enum becomes 0xFFFFFFFF.
    /// </summary>
    private static ulong Mask(Type enumType) => Type.GetTypeCode(Enum.GetUnderlyingType(enumType)) switch
    {
        TypeCode.Byte or TypeCode.SByte => 0xFF,
        TypeCode.Int16 or TypeCode.UInt16 => 0xFFFF,
        TypeCode.Int32 or TypeCode.UInt32 => 0xFFFF_FFFF,
        _ => ulong.MaxValue,
    };

    /// <summary>
    /// Collects the bits of the declared members and looks for leftovers. With members 1, 2 and 4
    /// the union is 7: 5 leaves nothing and passes, 8 leaves 8 and fails. Zero passes even if no
    /// member has that value.
    /// </summary>
    private static bool CoveredByFlags(Type type, long number)
    {
        ulong all = 0;
        foreach (var v in Enum.GetValues(type))
        {
            all |= Convert.ToUInt64(v, CultureInfo.InvariantCulture) & Mask(type);
        }

        return ((ulong)number & Mask(type) & ~all) == 0;
    }

    private static LayerMask ReadLayerMask(JsonElement json, BindContext ctx, string field)
    {
        switch (json.ValueKind)
        {
            // A number is the mask itself, not a layer index: 3 selects layers 0 and 1.
            case JsonValueKind.Number when json.TryGetInt32(out var mask):
                return mask;
            case JsonValueKind.String:
                return 1 << Layer(json, ctx, field);
            case JsonValueKind.Array:
                // An empty list gives mask 0, and naming a layer twice changes nothing because the
                // bits are combined with OR.
                var bits = 0;
                var i = 0;
                foreach (var item in json.EnumerateArray())
                {
                    // Layer would take a number as an index, while a number outside the list is a
                    // mask, so only names are allowed inside a list.
                    if (item.ValueKind != JsonValueKind.String)
                    {
                        throw Wrong(item, "a layer name", ctx, $"{field}[{i}]");
                    }

                    bits |= 1 << Layer(item, ctx, $"{field}[{i}]");
                    i++;
                }

                return bits;
            default:
                throw Wrong(json, "a layer name, a list of layer names or a mask number", ctx, field);
        }
    }

    /// <summary>A layer given by name (or, for an object's own layer, by number).</summary>
    public static int Layer(JsonElement json, BindContext ctx, string field)
    {
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var index))
        {
            // The range matches the 32 bits of a mask, in which layer n is bit n.
            return index is >= 0 and <= 31 ? index : throw ctx.Error(field, $"layer {index} is outside 0 to 31");
        }

        if (json.ValueKind != JsonValueKind.String)
        {
            throw Wrong(json, "a layer name", ctx, field);
        }

        var name = json.GetString()!;
        var layer = LayerMask.NameToLayer(name);
        return layer >= 0 ? layer : throw ctx.Error(field, $"unknown layer '{name}'");
    }

    /// <summary>The number fields of a vector-like struct (x, y[, z[, w]] or r, g, b[, a]) in axis order, or null.</summary>
    private static FieldInfo[]? VectorFields(Type type, out bool colour)
    {
        colour = false;
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // Private fields are fetched as well, so a struct with hidden state, such as the backing
        // field of an auto-property, is seen and refused as a vector; ReadValue then treats it as
        // a record.
        if (fields.Length is < 2 or > 4)
        {
            return null;
        }

        var fieldType = fields[0].FieldType;
        foreach (var f in fields)
        {
            if (!f.IsPublic || f.FieldType != fieldType || !(fieldType == typeof(float) || fieldType == typeof(double) || fieldType == typeof(int) || fieldType == typeof(byte)))
            {
                return null;
            }
        }

        // The field count is fixed and each axis must be found, so a match means the struct has
        // these fields and no others. The result follows the axis names, not the order reflection
        // returns.
        foreach (var axes in (string[])["xyzw", "rgba"])
        {
            // Two fields named r and g do not make a colour.
            if (axes == "rgba" && fields.Length < 3)
            {
                continue;
            }

            var ordered = new FieldInfo[fields.Length];
            var ok = true;
            for (var i = 0; i < fields.Length && ok; i++)
            {
                var found = Array.Find(fields, f => f.Name.Equals(axes[i].ToString(), StringComparison.OrdinalIgnoreCase));
                ok = found is not null;
                ordered[i] = found!;
            }

            if (ok)
            {
                colour = axes == "rgba";
                return ordered;
            }
        }

        return null;
    }

    private static object ReadVector(JsonElement json, Type type, FieldInfo[] axes, bool colour, BindContext ctx, string field)
    {
        var names = string.Join(", ", Array.ConvertAll(axes, a => a.Name));
        // SetValue changes the struct inside this box; an unboxed struct would be copied on each
        // call and the changes lost.
        var boxed = Activator.CreateInstance(type)!;
        var fieldType = axes[0].FieldType;
        // The value of an opaque alpha: 255 for byte channels, 1 otherwise.
        var full = colour && fieldType == typeof(byte) ? 255.0 : 1.0;

        if (colour && json.ValueKind == JsonValueKind.String)
        {
            if (!TryParseHex(json.GetString()!, out var channels))
            {
                throw ctx.Error(field, $"'{json.GetString()}' is not a colour: write \"#RRGGBB\", \"#RRGGBBAA\" or [{names}]");
            }

            for (var i = 0; i < axes.Length; i++)
            {
                // Byte fields take the channel as it is, others take it as a fraction: hex 80 is
                // 128, or about 0.502 in a float. A colour without alpha ignores the fourth
                // channel.
                axes[i].SetValue(boxed, Convert.ChangeType(fieldType == typeof(byte) ? channels[i] : channels[i] / 255.0, fieldType, CultureInfo.InvariantCulture));
            }

            return boxed;
        }

        // -1 stands for "not an array"; it matches no allowed length and also keeps the item count
        // out of the message.
        var count = json.ValueKind == JsonValueKind.Array ? json.GetArrayLength() : -1;
        var allowed = colour && axes.Length == 4 ? count is 3 or 4 : count == axes.Length;
        if (!allowed)
        {
            throw ctx.Error(field, $"expected an array of {axes.Length} numbers [{names}]{(colour ? " or a \"#RRGGBB\" colour" : string.Empty)}, found {BindContext.Describe(json)}" +
                (count >= 0 ? $" of {count} items" : string.Empty));
        }

        for (var i = 0; i < axes.Length; i++)
        {
            object value;
            if (i < count)
            {
                var item = json[i];
                value = ReadNumber(item, fieldType, ctx, $"{field}[{i}]");
                // The bound is inclusive, and it applies to colours and quaternions as well as
                // positions.
                if (Math.Abs(Convert.ToDouble(value, CultureInfo.InvariantCulture)) > ContentLimits.MaxCoordinate)
                {
                    throw ctx.Error($"{field}[{i}]", string.Create(CultureInfo.InvariantCulture, $"{item.GetRawText()} is outside ±{ContentLimits.MaxCoordinate}"));
                }
            }
            else
            {
                // A colour written with three channels is opaque.
                value = Convert.ChangeType(full, fieldType, CultureInfo.InvariantCulture);
            }

            axes[i].SetValue(boxed, value);
        }

        return boxed;
    }

    /// <summary>
    /// Accepts six or eight hex digits with or without '#', and fills four channels in the order
    /// red, green, blue, alpha.
    /// </summary>
    private static bool TryParseHex(string text, out int[] channels)
    {
        channels = [0, 0, 0, 255];
        var hex = text.StartsWith('#') ? text[1..] : text;
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (hex.Length == 6)
        {
            // Moves RGB up and appends a full alpha: 112233 becomes 112233FF, which the loop
            // splits into 17, 34, 51 and 255.
            v = (v << 8) | 0xFF;
        }

        for (var i = 0; i < 4; i++)
        {
            channels[i] = (int)((v >> (24 - (8 * i))) & 0xFF);
        }

        return true;
    }
}
