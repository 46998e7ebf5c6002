/*
 * Names the paths the tracker serves and decides whether a requested one is among them.
 * TrackerHandler calls IsKnown first, quotes All when it refuses a path, and switches on the
 * constants to choose a handler.
 */
namespace QorvexBackend;

/// <summary>The tracker paths the client posts to, under "/tracker/".</summary>
public static class TrackerPaths
{
    public const string Initialize = "initialize";
    public const string UpdateSession = "updateSession";
    public const string UpdateSessionData = "updateSessionData";
    public const string UpdateSessionDataSuccess = "updateSessionDataSuccess";
    public const string UpdatePlayerProgress = "updatePlayerProgress";
    public const string Performance = "performance";
    public const string UpdatePlayerAppsFlyerAttributes = "updatePlayerAppsFlyerAttributes";
    public const string UpdatePlayerPushAttributes = "updatePlayerPushAttributes";
    public const string UpdatePlayerAbTestAttributes = "updatePlayerAbTestAttributes";
    public const string UpdatePlayerAdvertiserId = "updatePlayerAdvertiserId";

    /// <summary>
    /// A new constant must be listed here too, or IsKnown rejects its requests before any handler
    /// runs.
    /// </summary>
    public static readonly IReadOnlyList<string> All =
    [
        Initialize, UpdateSession, UpdateSessionData, UpdateSessionDataSuccess, UpdatePlayerProgress, Performance,
        UpdatePlayerAppsFlyerAttributes, UpdatePlayerPushAttributes, UpdatePlayerAbTestAttributes, UpdatePlayerAdvertiserId,
    ];

    public static bool IsKnown(string path)
    {
        foreach (var known in All)
        {
            // Case matters: "initialize" is known, "Initialize" is not, which matches the
            // case-sensitive switch in TrackerHandler.
            if (string.Equals(known, path, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
