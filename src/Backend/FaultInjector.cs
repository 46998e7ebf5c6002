namespace QorvexBackend;

/// <summary>
/// Faults per tracker path, for tests only. Each request to a path takes the fault set for it, counting
/// down a limited one, so "the first two initialize calls fail" is one call to <see cref="Set"/>.
/// </summary>
public sealed class FaultInjector
{
    private readonly object _lock = new();
    private readonly Dictionary<string, Fault> _faults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _remaining = new(StringComparer.Ordinal);
    private readonly Dictionary<FaultKind, int> _injected = new();

    /// <summary>Sets the fault of one path (replacing an earlier one).</summary>
    public void Set(string path, Fault fault)
    {
        if (!TrackerPaths.IsKnown(path))
        {
            throw new ArgumentException($"'{path}' is not a tracker path; known: {string.Join(", ", TrackerPaths.All)}", nameof(path));
        }

        lock (_lock)
        {
            _faults[path] = fault;
            if (fault.Count is { } count)
            {
                _remaining[path] = count;
            }
            else
            {
                _remaining.Remove(path);
            }
        }
    }

    /// <summary>Removes the fault of one path.</summary>
    public void Clear(string path)
    {
        lock (_lock)
        {
            _faults.Remove(path);
            _remaining.Remove(path);
        }
    }

    /// <summary>Removes every fault.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            _faults.Clear();
            _remaining.Clear();
        }
    }

    /// <summary>How many requests got a fault of this kind since the server started.</summary>
    public int InjectedCount(FaultKind kind)
    {
        lock (_lock)
        {
            return _injected.GetValueOrDefault(kind);
        }
    }

    /// <summary>The fault for one request to the path, if any; a limited fault is used up by this call.</summary>
    internal Fault? Take(string path)
    {
        lock (_lock)
        {
            if (!_faults.TryGetValue(path, out var fault))
            {
                return null;
            }

            if (_remaining.TryGetValue(path, out var left))
            {
                if (left <= 1)
                {
                    _faults.Remove(path);
                    _remaining.Remove(path);
                }
                else
                {
                    _remaining[path] = left - 1;
                }
            }

            _injected[fault.Kind] = _injected.GetValueOrDefault(fault.Kind) + 1;
            return fault;
        }
    }
}
