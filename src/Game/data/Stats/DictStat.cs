using System.Text.Json;

namespace VoskStats;

/// <summary>A dictionary-valued stat: callers mutate its <see cref="ObservableDict{TKey, TValue}"/> in place and every mutation marks it dirty.</summary>
public sealed class DictStat<TKey, TValue> : StringStat
    where TKey : notnull
{
    private readonly ObservableDict<TKey, TValue> _observableDict;

    /// <summary>Empty text gives an empty dictionary.</summary>
    /// <exception cref="JsonException">The text is not the object form of such a dictionary.</exception>
    public DictStat(string? text)
        : base(text)
    {
        _observableDict = string.IsNullOrEmpty(text) ? new ObservableDict<TKey, TValue>() : Parse(text);
        Current = StatJson.Serialize(_observableDict);
        _observableDict.Changed += ObservableDictOnChanged;
    }

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)_observableDict;
    }

    /// <summary>Replaces the content with the dictionary in <paramref name="value"/> (JSON text); the dictionary object stays the same.</summary>
    /// <exception cref="InvalidCastException"><typeparamref name="T"/> is not string.</exception>
    public override bool Set<T>(T value)
    {
        if (value is not string text)
        {
            throw new InvalidCastException($"A dictionary stat is set from its JSON text, not from {typeof(T).Name}");
        }

        if (string.Equals(text, Current, StringComparison.Ordinal))
        {
            return false;
        }

        var parsed = Parse(text);
        _observableDict.Clear();
        foreach (var pair in parsed)
        {
            _observableDict.Add(pair.Key, pair.Value);
        }

        return true;
    }

    public override Type GetStatType() => typeof(ObservableDict<TKey, TValue>);

    public override void ValidateType(Type type)
    {
        if (type != typeof(ObservableDict<TKey, TValue>) && !type.Name.Contains("ObservableDict", StringComparison.Ordinal))
        {
            throw new InvalidCastException($"{type.Name} is not the type of this stat ({GetStatType().Name})");
        }
    }

    /// <summary>
    /// Loads persisted text into the same dictionary object, so references taken earlier stay live; loading is
    /// not a change.
    /// </summary>
    /// <exception cref="JsonException">The text is not the object form of such a dictionary; the dictionary is left as it was.</exception>
    public override void Reconstruct(string text)
    {
        ObservableDict<TKey, TValue> parsed;
        try
        {
            parsed = Parse(text);
        }
        catch (ArgumentException e)
        {
            throw new JsonException(e.Message, e);
        }

        Current = text;
        _observableDict.ReplaceSilently(parsed);
    }

    private static ObservableDict<TKey, TValue> Parse(string text) =>
        StatJson.Deserialize<ObservableDict<TKey, TValue>>(text) ?? new ObservableDict<TKey, TValue>();

    private void ObservableDictOnChanged()
    {
        Current = StatJson.Serialize(_observableDict);
        IsDirty = true;
    }
}
