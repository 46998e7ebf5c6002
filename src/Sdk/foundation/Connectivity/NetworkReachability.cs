using System.Net.NetworkInformation;

namespace QorvexUtils;

/// <summary>
/// The desktop's reachability: reachable when a network interface other than loopback is operational (through
/// the carrier for mobile broadband, else the local network). A backend on this machine counts too: with
/// <see cref="LoopbackCounts"/> set, an operational loopback interface is a local network. Listing the interfaces
/// costs a few tenths of a millisecond and tens of kilobytes, so the answer is kept until the system reports a
/// network change, or for <see cref="MaximumAgeSeconds"/> at most.
/// </summary>
public static class NetworkReachability
{
    public const int MaximumAgeSeconds = 30;

    private static volatile bool _changed = true;
    private static bool _readWithLoopback;
    private static long _readAt;
    private static int _last;

    static NetworkReachability()
    {
        try
        {
            NetworkChange.NetworkAddressChanged += (_, _) => _changed = true;
            NetworkChange.NetworkAvailabilityChanged += (_, _) => _changed = true;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            // No change notices here: the answer is simply read again when it is old.
        }
    }

    /// <summary>Set when the backend lives on this machine, so the loop works with every cable pulled.</summary>
    public static bool LoopbackCounts { get; set; }

    /// <summary>The current value: <see cref="InternetConnectionController.NotReachable"/>, carrier or local network.</summary>
    public static int Read()
    {
        var now = Environment.TickCount64;
        if (!_changed && _readWithLoopback == LoopbackCounts && now - _readAt < MaximumAgeSeconds * 1000L)
        {
            return _last;
        }

        _changed = false;
        _readWithLoopback = LoopbackCounts;
        _readAt = now;
        _last = ReadInterfaces();
        return _last;
    }

    private static int ReadInterfaces()
    {
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return InternetConnectionController.NotReachable;
        }

        var best = InternetConnectionController.NotReachable;
        foreach (var candidate in interfaces)
        {
            var value = Classify(candidate.NetworkInterfaceType, candidate.OperationalStatus);
            best = Math.Max(best, value);
        }

        return best;
    }

    /// <summary>What one interface contributes, by its kind and state.</summary>
    internal static int Classify(NetworkInterfaceType type, OperationalStatus status)
    {
        if (type == NetworkInterfaceType.Loopback)
        {
            // Loopback reports Unknown on Linux even while it works.
            return LoopbackCounts && status is OperationalStatus.Up or OperationalStatus.Unknown
                ? InternetConnectionController.ReachableViaLocalAreaNetwork
                : InternetConnectionController.NotReachable;
        }

        if (status != OperationalStatus.Up)
        {
            return InternetConnectionController.NotReachable;
        }

        return type is NetworkInterfaceType.Wman or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp
            ? InternetConnectionController.ReachableViaCarrierDataNetwork
            : InternetConnectionController.ReachableViaLocalAreaNetwork;
    }
}
