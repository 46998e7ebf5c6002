using Platform;

namespace QorvexUtils;

/// <summary>
/// Whether the device is online. The desktop build has no reachability probe yet, so it reports a connection
/// until told otherwise through <see cref="SetConnection"/>.
/// </summary>
public static class InternetConnectionController
{
    static InternetConnectionController()
    {
        Runner.Register(new EngineReset());
    }

    public static event Action<bool>? StatusChanged;

    public static bool HasConnection { get; private set; } = true;

    /// <summary>Records the connection state; raises <see cref="StatusChanged"/> only on a change.</summary>
    public static void SetConnection(bool hasConnection)
    {
        if (HasConnection == hasConnection)
        {
            return;
        }

        HasConnection = hasConnection;
        StatusChanged?.Invoke(hasConnection);
    }

    private sealed class EngineReset : IRunnerSystem
    {
        public void Reset() => HasConnection = true;
    }
}
