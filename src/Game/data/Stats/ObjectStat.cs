using System.Text.Json;

namespace VoskStats;

/// <summary>A record-valued stat: persisted as the record's JSON, refreshed and marked dirty whenever the record says it changed.</summary>
public sealed class ObjectStat<T> : StringStat
    where T : class, IObservableModel, new()
{
    private T _objectModel;

    /// <exception cref="JsonException">The text is not JSON of T.</exception>
    public ObjectStat(string? text)
        : base(text)
    {
        _objectModel = string.IsNullOrEmpty(text) ? new T() : Parse(text);
        Current = StatJson.Serialize(_objectModel);
        _objectModel.PropertyChanged += ModelOnPropertyChanged;
    }

    public T ObjectModel => _objectModel;

    public override T1 Get<T1>()
    {
        ValidateType(typeof(T1));
        return (T1)(object)_objectModel;
    }

    /// <summary>Replaces the record with the one in <paramref name="value"/> (JSON text).</summary>
    /// <exception cref="InvalidCastException"><typeparamref name="T1"/> is not string.</exception>
    public override bool Set<T1>(T1 value)
    {
        if (value is not string text)
        {
            throw new InvalidCastException($"A record stat is set from its JSON text, not from {typeof(T1).Name}");
        }

        if (string.Equals(text, Current, StringComparison.Ordinal))
        {
            return false;
        }

        Attach(Parse(text));
        Current = StatJson.Serialize(_objectModel);
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(T);

    public override void ValidateType(Type type)
    {
        if (!type.IsAssignableFrom(typeof(T)))
        {
            throw new InvalidCastException($"{type.Name} is not the type of this stat ({typeof(T).Name})");
        }
    }

    /// <summary>Loads persisted text as a new record.</summary>
    /// <exception cref="JsonException">The text is not JSON of T; the record is left as it was.</exception>
    public override void Reconstruct(string text)
    {
        var parsed = Parse(text);
        Current = text;
        Attach(parsed);
    }

    private static T Parse(string text) => StatJson.Deserialize<T>(text) ?? new T();

    private void Attach(T model)
    {
        _objectModel.PropertyChanged -= ModelOnPropertyChanged;
        _objectModel = model;
        _objectModel.PropertyChanged += ModelOnPropertyChanged;
    }

    private void ModelOnPropertyChanged()
    {
        Current = StatJson.Serialize(_objectModel);
        IsDirty = true;
    }
}
