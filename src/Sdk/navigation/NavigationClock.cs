using Platform;

namespace QorvexNavigation;

/// <summary>
/// UTC time as the engine's real-time clock sees it: the wall-clock time when the engine started plus the real
/// seconds since. Deadlines and double presses thus follow the host's clock (the manual one in tests).
/// </summary>
internal static class NavigationClock
{
    private static readonly EngineValue<DateTime> _origin = new(StartOrigin);

    public static DateTime UtcNow => _origin.Value.AddSeconds(Time.realtimeSinceStartup);

    private static DateTime StartOrigin() => DateTime.UtcNow.AddSeconds(-Time.realtimeSinceStartup);
}
