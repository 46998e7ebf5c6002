using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;

namespace VoskStats;

/// <summary>
/// A dictionary that raises <see cref="Changed"/> after every mutation; persisted as two parallel arrays,
/// {"_keys":[...],"_values":[...]}, in the dictionary's enumeration order.
/// </summary>
[JsonConverter(typeof(ObservableJsonConverterFactory))]
public class ObservableDict<TKey, TValue> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>
    where TKey : notnull
{
    private Dictionary<TKey, TValue>? _dict;
    private TKey[]? _keys;
    private TValue[]? _values;

    public ObservableDict()
    {
        _dict = new Dictionary<TKey, TValue>();
    }

    public event Action? Changed;

    public Dictionary<TKey, TValue>.KeyCollection Keys => Dict.Keys;

    public Dictionary<TKey, TValue>.ValueCollection Values => Dict.Values;

    public int Count => Dict.Count;

    public bool IsReadOnly => false;

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => Dict.Keys;

    ICollection<TValue> IDictionary<TKey, TValue>.Values => Dict.Values;

    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => Dict.Keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => Dict.Values;

    /// <summary>The serialised keys; filled only around serialisation.</summary>
    internal TKey[]? SerializedKeys
    {
        get => _keys;
        set => _keys = value;
    }

    /// <summary>The serialised values; filled only around serialisation.</summary>
    internal TValue[]? SerializedValues
    {
        get => _values;
        set => _values = value;
    }

    private Dictionary<TKey, TValue> Dict => _dict ??= new Dictionary<TKey, TValue>();

    public TValue this[TKey key]
    {
        get => Dict[key];
        set
        {
            Dict[key] = value;
            RaiseChangedEvent();
        }
    }

    public void Add(TKey key, TValue value)
    {
        Dict.Add(key, value);
        RaiseChangedEvent();
    }

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public bool ContainsKey(TKey key) => Dict.ContainsKey(key);

    /// <summary>Raises <see cref="Changed"/> only when an entry was removed.</summary>
    public bool Remove(TKey key)
    {
        if (!Dict.Remove(key))
        {
            return false;
        }

        RaiseChangedEvent();
        return true;
    }

    public bool Remove(KeyValuePair<TKey, TValue> item)
    {
        if (!((ICollection<KeyValuePair<TKey, TValue>>)Dict).Remove(item))
        {
            return false;
        }

        RaiseChangedEvent();
        return true;
    }

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => Dict.TryGetValue(key, out value);

    public void Clear()
    {
        Dict.Clear();
        RaiseChangedEvent();
    }

    public bool Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)Dict).Contains(item);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => ((ICollection<KeyValuePair<TKey, TValue>>)Dict).CopyTo(array, arrayIndex);

    /// <summary>A struct enumerator: foreach over the dictionary allocates nothing.</summary>
    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => Dict.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => Dict.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => Dict.GetEnumerator();

    public void RaiseChangedEvent() => Changed?.Invoke();

    /// <summary>Before serialising: the arrays mirror the dictionary pairwise (empty when it is).</summary>
    internal void OnBeforeSerialize()
    {
        if (_dict is null || _dict.Count == 0)
        {
            _keys = null;
            _values = null;
            return;
        }

        _keys = new TKey[_dict.Count];
        _values = new TValue[_dict.Count];
        var i = 0;
        foreach (var pair in _dict)
        {
            _keys[i] = pair.Key;
            _values[i] = pair.Value;
            i++;
        }
    }

    /// <summary>After deserialising: key i maps to value i (the default value when there are fewer values); the arrays are dropped.</summary>
    internal void OnAfterDeserialize()
    {
        if (_keys is not null && _values is not null)
        {
            if (_dict is null)
            {
                _dict = new Dictionary<TKey, TValue>(_keys.Length);
            }
            else
            {
                _dict.Clear();
            }

            for (var i = 0; i < _keys.Length; i++)
            {
                _dict[_keys[i]] = i < _values.Length ? _values[i] : default!;
            }
        }

        _keys = null;
        _values = null;
    }

    /// <summary>Takes <paramref name="source"/>'s entries as the whole content without raising <see cref="Changed"/>.</summary>
    internal void ReplaceSilently(ObservableDict<TKey, TValue> source)
    {
        Dict.Clear();
        foreach (var pair in source.Dict)
        {
            Dict[pair.Key] = pair.Value;
        }
    }
}
