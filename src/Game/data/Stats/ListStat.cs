using System.Text.Json;

namespace VoskStats;

/// <summary>A list-valued stat: callers mutate its <see cref="ObservableList{T}"/> in place and every mutation marks it dirty.</summary>
public sealed class ListStat<T> : StringStat
{
    private const string ListField = "_list";

    private readonly ObservableList<T> _observableList;

    /// <summary>Empty text gives an empty list; a bare JSON array such as "[1,2]" is accepted here (and only here).</summary>
    /// <exception cref="JsonException">The text is not a list of T.</exception>
    public ListStat(string? text)
        : base(text)
    {
        if (string.IsNullOrEmpty(text))
        {
            _observableList = new ObservableList<T>();
        }
        else
        {
            _observableList = Parse(text.Contains(ListField, StringComparison.Ordinal) ? text : "{\"_list\" : " + text + "}");
        }

        Current = StatJson.Serialize(_observableList);
        _observableList.Changed += ObservableListOnChanged;
    }

    public override T1 Get<T1>()
    {
        ValidateType(typeof(T1));
        return (T1)(object)_observableList;
    }

    /// <summary>Replaces the content with the list in <paramref name="value"/> (JSON text); the list object stays the same.</summary>
    /// <exception cref="InvalidCastException"><typeparamref name="T1"/> is not string.</exception>
    public override bool Set<T1>(T1 value)
    {
        if (value is not string text)
        {
            throw new InvalidCastException($"A list stat is set from its JSON text, not from {typeof(T1).Name}");
        }

        if (string.Equals(text, Current, StringComparison.Ordinal))
        {
            return false;
        }

        var parsed = Parse(text);
        _observableList.Clear();
        foreach (var item in parsed)
        {
            _observableList.Add(item);
        }

        return true;
    }

    public override Type GetStatType() => typeof(ObservableList<T>);

    public override void ValidateType(Type type)
    {
        if (type != typeof(ObservableList<T>) && !type.Name.Contains("ObservableList", StringComparison.Ordinal))
        {
            throw new InvalidCastException($"{type.Name} is not the type of this stat ({GetStatType().Name})");
        }
    }

    /// <summary>
    /// Loads persisted text (the object form) into the same list object, so references taken earlier stay live;
    /// loading is not a change.
    /// </summary>
    /// <exception cref="JsonException">The text is not the object form of a list of T; the list is left as it was.</exception>
    public override void Reconstruct(string text)
    {
        var parsed = Parse(text);
        Current = text;
        _observableList.ReplaceSilently(parsed.Items);
    }

    private static ObservableList<T> Parse(string text) => StatJson.Deserialize<ObservableList<T>>(text) ?? new ObservableList<T>();

    private void ObservableListOnChanged()
    {
        // The text is refreshed first so that a Changed listener already reads the new JSON.
        Current = StatJson.Serialize(_observableList);
        IsDirty = true;
    }
}
