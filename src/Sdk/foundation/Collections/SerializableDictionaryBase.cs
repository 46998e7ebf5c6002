using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace QorvexUtils;

/// <summary>
/// A dictionary that is stored as two parallel arrays, <see cref="keys"/> and <see cref="values"/> (the stored
/// form of each value through <see cref="ToStorage"/> and <see cref="FromStorage"/>). <see cref="OnBeforeSerialize"/>
/// rebuilds the arrays from the contents; <see cref="OnAfterDeserialize"/> refills the contents from them only
/// when both are present and of one length (a repeated key keeps its last value), then drops them.
/// </summary>
public abstract class SerializableDictionaryBase<TKey, TValue, TValueStorage> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>
    where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _dictionary;

    public TKey[]? keys;

    public TValueStorage[]? values;

    protected SerializableDictionaryBase()
    {
        _dictionary = new Dictionary<TKey, TValue>();
    }

    protected SerializableDictionaryBase(IEqualityComparer<TKey> comparer)
    {
        _dictionary = new Dictionary<TKey, TValue>(comparer);
    }

    public int Count => _dictionary.Count;

    public bool IsReadOnly => false;

    public ICollection<TKey> Keys => _dictionary.Keys;

    public ICollection<TValue> Values => _dictionary.Values;

    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => _dictionary.Keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => _dictionary.Values;

    public TValue this[TKey key]
    {
        get => _dictionary[key];
        set => _dictionary[key] = value;
    }

    public void Add(TKey key, TValue value) => _dictionary.Add(key, value);

    public void Add(KeyValuePair<TKey, TValue> item) => _dictionary.Add(item.Key, item.Value);

    public bool Remove(TKey key) => _dictionary.Remove(key);

    public bool Remove(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)_dictionary).Remove(item);

    public bool ContainsKey(TKey key) => _dictionary.ContainsKey(key);

    public bool Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)_dictionary).Contains(item);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _dictionary.TryGetValue(key, out value);

    public void Clear() => _dictionary.Clear();

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => ((ICollection<KeyValuePair<TKey, TValue>>)_dictionary).CopyTo(array, arrayIndex);

    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => _dictionary.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => _dictionary.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _dictionary.GetEnumerator();

    /// <summary>Writes the contents into the two arrays, in enumeration order.</summary>
    public void OnBeforeSerialize()
    {
        keys = new TKey[_dictionary.Count];
        values = new TValueStorage[_dictionary.Count];
        var i = 0;
        foreach (var (key, value) in _dictionary)
        {
            keys[i] = key;
            values[i] = ToStorage(value);
            i++;
        }
    }

    /// <summary>Refills the contents from two arrays of one length and drops them; anything else leaves the contents alone.</summary>
    public void OnAfterDeserialize()
    {
        if (keys is null || values is null || keys.Length != values.Length)
        {
            return;
        }

        _dictionary.Clear();
        for (var i = 0; i < keys.Length; i++)
        {
            _dictionary[keys[i]] = FromStorage(values[i]);
        }

        keys = null;
        values = null;
    }

    protected abstract TValueStorage ToStorage(TValue value);

    protected abstract TValue FromStorage(TValueStorage stored);
}
