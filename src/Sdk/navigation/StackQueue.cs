using System.Collections;

namespace QorvexNavigation;

/// <summary>A list with two ends: <see cref="Push"/> puts in front, <see cref="Enqueue"/> at the back; enumerated front to back.</summary>
public sealed class StackQueue<T> : IEnumerable<T>
    where T : class
{
    private readonly LinkedList<T> _items;

    public StackQueue()
    {
        _items = new LinkedList<T>();
    }

    public StackQueue(IEnumerable<T> items)
    {
        _items = new LinkedList<T>(items);
    }

    public int Count => _items.Count;

    public void Push(T item) => _items.AddFirst(item);

    public void Enqueue(T item) => _items.AddLast(item);

    /// <summary>Removes and returns the front item; null when empty.</summary>
    public T? Pop()
    {
        var first = _items.First;
        if (first is null)
        {
            return null;
        }

        _items.RemoveFirst();
        return first.Value;
    }

    /// <summary>Removes and returns the back item; null when empty.</summary>
    public T? Dequeue()
    {
        var last = _items.Last;
        if (last is null)
        {
            return null;
        }

        _items.RemoveLast();
        return last.Value;
    }

    public T? PeekStack() => _items.First?.Value;

    public T? PeekQueue() => _items.Last?.Value;

    public bool CheckIfExists(T item) => _items.Contains(item);

    public void Clear() => _items.Clear();

    public LinkedList<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
