namespace QorvexUtils;

/// <summary>A stored dictionary of plain values: each value is stored as itself.</summary>
public class SerializableDictionary<TKey, TValue> : SerializableDictionaryBase<TKey, TValue, TValue>
    where TKey : notnull
{
    public SerializableDictionary()
    {
    }

    public SerializableDictionary(IEqualityComparer<TKey> comparer)
        : base(comparer)
    {
    }

    protected override TValue ToStorage(TValue value) => value;

    protected override TValue FromStorage(TValue stored) => stored;
}
