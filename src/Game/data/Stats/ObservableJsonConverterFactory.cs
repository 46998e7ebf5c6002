/*
 * Lets System.Text.Json store an ObservableList or ObservableDict as a JSON object with named
 * fields. The serializer asks the factory whether it handles a type, and the factory then builds
 * the nested converter closed over that container's own type arguments. Each converter writes
 * fixed field names and reads them back in any order, skipping names it does not know. Items, keys
 * and values go back through JsonSerializer with the same options, so a container nested in
 * another is handled the same way.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace VoskStats;

/// <summary>
/// Writes the observable containers as objects of their serialised fields ("_list"; "_keys" and "_values")
/// rather than as the JSON arrays their collection interfaces would otherwise give.
/// </summary>
public sealed class ObservableJsonConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert)
    {
        // GetGenericTypeDefinition throws on a non-generic type, so those must be turned away
        // first. The comparison below is exact: a class derived from either container is not
        // matched.
        if (!typeToConvert.IsGenericType)
        {
            return false;
        }

        var definition = typeToConvert.GetGenericTypeDefinition();
        return definition == typeof(ObservableList<>) || definition == typeof(ObservableDict<,>);
    }

    public override JsonConverter? CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        // The container's arguments fit its converter in number and order: ObservableList<int>
        // gives ListConverter<int>, and ObservableDict<string, int> gives DictConverter<string,
        // int>.
        var arguments = typeToConvert.GetGenericArguments();
        var converter = typeToConvert.GetGenericTypeDefinition() == typeof(ObservableList<>)
            ? typeof(ListConverter<>).MakeGenericType(arguments)
            : typeof(DictConverter<,>).MakeGenericType(arguments);
        return (JsonConverter?)Activator.CreateInstance(converter);
    }

    /// <summary>
    /// Both read loops rely on starting at the opening brace. A bare array such as [1,2] is
    /// rejected here with a JsonException. A JSON null does not get this far, as the serializer
    /// turns it into a null reference itself.
    /// </summary>
    private static void ExpectObject(ref Utf8JsonReader reader, Type type)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"{type.Name} is stored as a JSON object, found {reader.TokenType}");
        }
    }

    private sealed class ListConverter<T> : JsonConverter<ObservableList<T>>
    {
        private const string ListField = "_list";

        public override ObservableList<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            ExpectObject(ref reader, typeToConvert);
            var result = new ObservableList<T>();
            // Each pass starts on a property name and must end on the last token of its value, so
            // the EndObject that stops the loop is this object's own. With
            // {"x":{"a":1},"_list":[3,4]}, Skip consumes the inner object whole and the result
            // holds 3 and 4.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var field = reader.GetString();
                reader.Read();
                if (field == ListField)
                {
                    var items = JsonSerializer.Deserialize<List<T>>(ref reader, options);
                    // A null "_list" leaves the result as it was, which is empty unless an earlier
                    // "_list" filled it.
                    if (items is not null)
                    {
                        result.ReplaceSilently(items);
                    }
                }
                else
                {
                    reader.Skip();
                }
            }

            return result;
        }

        public override void Write(Utf8JsonWriter writer, ObservableList<T> value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WritePropertyName(ListField);
            // Serialises the inner List<T>; passing the container itself would lead back into this
            // converter without end.
            JsonSerializer.Serialize(writer, value.Items, options);
            writer.WriteEndObject();
        }
    }

    private sealed class DictConverter<TKey, TValue> : JsonConverter<ObservableDict<TKey, TValue>>
        where TKey : notnull
    {
        private const string KeysField = "_keys";
        private const string ValuesField = "_values";

        public override ObservableDict<TKey, TValue> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            ExpectObject(ref reader, typeToConvert);
            var result = new ObservableDict<TKey, TValue>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var field = reader.GetString();
                reader.Read();
                if (field == KeysField)
                {
                    result.SerializedKeys = JsonSerializer.Deserialize<TKey[]>(ref reader, options);
                }
                else if (field == ValuesField)
                {
                    result.SerializedValues = JsonSerializer.Deserialize<TValue[]>(ref reader, options);
                }
                else
                {
                    reader.Skip();
                }
            }

            // Runs only after the loop, because "_values" may come before "_keys" and both arrays
            // must be in place first.
            result.OnAfterDeserialize();
            return result;
        }

        public override void Write(Utf8JsonWriter writer, ObservableDict<TKey, TValue> value, JsonSerializerOptions options)
        {
            // Must come before the two arrays are read below. An array still null after it is
            // written as [].
            value.OnBeforeSerialize();
            // The finally block clears the arrays even when serialising a key or value throws.
            try
            {
                writer.WriteStartObject();
                writer.WritePropertyName(KeysField);
                JsonSerializer.Serialize(writer, value.SerializedKeys ?? Array.Empty<TKey>(), options);
                writer.WritePropertyName(ValuesField);
                JsonSerializer.Serialize(writer, value.SerializedValues ?? Array.Empty<TValue>(), options);
                writer.WriteEndObject();
            }
            finally
            {
                // The arrays are only the wire form: do not keep a second copy of the dictionary alive.
                value.SerializedKeys = null;
                value.SerializedValues = null;
            }
        }
    }
}
