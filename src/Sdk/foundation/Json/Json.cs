namespace QorvexUtils;

/// <summary>Lenient JSON reader: text to a tree of dictionaries, lists, strings, 64-bit integers, doubles, booleans and nulls.</summary>
public static partial class Json
{
    /// <summary>
    /// Reads the first value of <paramref name="json"/> and ignores whatever follows it. Objects are
    /// <see cref="Dictionary{TKey, TValue}"/> of string to object (a repeated key keeps its last value), arrays are
    /// <see cref="List{T}"/> of object, numbers with a "." are <see cref="double"/>, other numbers <see cref="long"/>.
    /// Anything it cannot make sense of reads as null, and so does nesting deeper than 512; a null input gives null.
    /// </summary>
    /// <exception cref="JsonEndOfInputException">The text ends before its first value is complete (this includes empty text; blank text gives null).</exception>
    /// <exception cref="FormatException">A \u escape is not followed by four hexadecimal digits.</exception>
    public static object? Deserialize(string? json)
    {
        return json is null ? null : new Parser(json).ParseDocument();
    }
}
