using System.Collections;
using System.Text.Json.Serialization;

namespace VoskStats;

/// <summary>A list that raises <see cref="Changed"/> after every mutation; persisted as {"_list":[...]}.</summary>
[JsonConverter(typeof(ObservableJsonConverterFactory))]
public class ObservableList<T> : IList<T>, IReadOnlyList<T>
{
    private readonly List<T> _list;

    public ObservableList()
    {
        _list = new List<T>();
    }

    /// <summary>A new list holding <paramref name="other"/>'s items in order.</summary>
    public ObservableList(ObservableList<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _list = new List<T>(other._list);
    }

    public event Action? Changed;

    public int Count => _list.Count;

    public bool IsReadOnly => false;

    /// <summary>The serialised items (the "_list" field).</summary>
    internal List<T> Items => _list;

    public T this[int index]
    {
        get => _list[index];
        set
        {
            _list[index] = value;
            RaiseChangedEvent();
        }
    }

    public void Add(T item)
    {
        _list.Add(item);
        RaiseChangedEvent();
    }

    public void Insert(int index, T item)
    {
        _list.Insert(index, item);
        RaiseChangedEvent();
    }

    /// <summary>Raises <see cref="Changed"/> only when an item was removed.</summary>
    public bool Remove(T item)
    {
        if (!_list.Remove(item))
        {
            return false;
        }

        RaiseChangedEvent();
        return true;
    }

    public void RemoveAt(int index)
    {
        _list.RemoveAt(index);
        RaiseChangedEvent();
    }

    public void Clear()
    {
        _list.Clear();
        RaiseChangedEvent();
    }

    public bool Contains(T item) => _list.Contains(item);

    public int IndexOf(T item) => _list.IndexOf(item);

    public void CopyTo(T[] array, int arrayIndex) => _list.CopyTo(array, arrayIndex);

    /// <summary>A struct enumerator: foreach over the list allocates nothing.</summary>
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();

    public void RaiseChangedEvent() => Changed?.Invoke();

    /// <summary>Takes <paramref name="items"/> as the whole content without raising <see cref="Changed"/> (loading a save is not a change).</summary>
    internal void ReplaceSilently(List<T> items)
    {
        _list.Clear();
        _list.AddRange(items);
    }
}
