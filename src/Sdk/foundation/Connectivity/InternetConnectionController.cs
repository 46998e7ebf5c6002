using Platform;

namespace QorvexUtils;

/// <summary>
/// Whether the device is online. The desktop build has no reachability probe yet, so it reports a connection
/// until told otherwise through <see cref="SetConnection"/>.
/// </summary>
public static class InternetConnectionController
{
    private static readonly EngineEvent<bool> _statusChanged = new();
    private static readonly EngineValue<bool> _hasConnection = new(true);

    public static event Action<bool>? StatusChanged
    {
        add => _statusChanged.Add(value);
        remove => _statusChanged.Remove(value);
    }

    public static bool HasConnection
    {
        get => _hasConnection.Value;
        private set => _hasConnection.Value = value;
    }

    /// <summary>Records the connection state; raises <see cref="StatusChanged"/> only on a change.</summary>
    public static void SetConnection(bool hasConnection)
    {
        if (HasConnection == hasConnection)
        {
            return;
        }

        HasConnection = hasConnection;
        _statusChanged.Raise(hasConnection);
    }
}
