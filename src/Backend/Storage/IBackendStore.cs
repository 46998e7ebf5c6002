namespace QorvexBackend;

/// <summary>
/// Everything the server keeps: players and every report kind. Implementations hold no state between
/// calls beyond their connection pool, so several servers can share one database.
/// </summary>
public interface IBackendStore : IAsyncDisposable
{
    /// <summary>A name for logs: the kind of storage and where it is, without credentials.</summary>
    string Description { get; }

    /// <summary>Creates or upgrades the schema; safe to run again and from several servers at once.</summary>
    Task MigrateAsync(CancellationToken ct);

    /// <summary>
    /// The player of this device in this game, created on first sight; the profile is refreshed every time.
    /// The record carries the quality level last reported for the device's model and OS, read in the same call.
    /// With a test, the player's group is chosen (<see cref="AbGroups.Serve"/>) and its first serving recorded in the same call.
    /// </summary>
    Task<PlayerRecord> RegisterPlayerAsync(long gameId, PlayerProfile profile, ServedTest? test, DateTimeOffset now, CancellationToken ct);

    Task<bool> PlayerExistsAsync(long gameId, long playerId, CancellationToken ct);

    /// <summary>
    /// Stores session records; a key already stored for the game is skipped. Returns how many were new, or null
    /// when the player is not one of the game's (then nothing is stored).
    /// </summary>
    Task<int?> AddSessionsAsync(long gameId, long playerId, IReadOnlyList<SessionRecord> sessions, DateTimeOffset now, CancellationToken ct);

    /// <summary>Stores acknowledgements of session keys; a key acknowledged before is skipped. Returns how many were new.</summary>
    Task<int> AcknowledgeSessionsAsync(long gameId, IReadOnlyList<string> keys, DateTimeOffset now, CancellationToken ct);

    Task AddLegacySessionAsync(long gameId, LegacySession session, DateTimeOffset now, CancellationToken ct);

    /// <summary>
    /// Stores progress steps. With a batch id, a batch sent again stores nothing new; without one every
    /// call is stored. Returns how many steps were new.
    /// </summary>
    Task<int> AddProgressAsync(long gameId, long playerId, string? batchId, IReadOnlyList<ProgressStep> steps, DateTimeOffset now, CancellationToken ct);

    Task AddPerformanceAsync(long gameId, PerformanceSample sample, DateTimeOffset now, CancellationToken ct);

    Task SetAttributionAsync(long gameId, long playerId, string conversionData, DateTimeOffset now, CancellationToken ct);

    Task SetPushTokenAsync(long gameId, long playerId, string pushToken, DateTimeOffset now, CancellationToken ct);

    Task SetAbTestAsync(long gameId, long playerId, int abTestId, int abTestGroup, DateTimeOffset now, CancellationToken ct);

    /// <summary>Notes that the initialize answer served this test and group to the player; only the first serving is kept.</summary>
    Task RecordExposureAsync(long gameId, long playerId, int testId, int group, DateTimeOffset now, CancellationToken ct);

    Task SetAdvertiserIdAsync(long gameId, long playerId, string advertiserId, DateTimeOffset now, CancellationToken ct);

    Task<IReadOnlyList<StoredSession>> ReadSessionsAsync(long gameId, CancellationToken ct);

    Task<IReadOnlyList<StoredSessionAck>> ReadSessionAcksAsync(long gameId, CancellationToken ct);

    Task<IReadOnlyList<StoredLegacySession>> ReadLegacySessionsAsync(long gameId, CancellationToken ct);

    Task<IReadOnlyList<StoredProgress>> ReadProgressAsync(long gameId, CancellationToken ct);

    Task<IReadOnlyList<StoredPerformance>> ReadPerformanceAsync(long gameId, CancellationToken ct);

    Task<PlayerAttributes?> ReadAttributesAsync(long gameId, long playerId, CancellationToken ct);

    Task<long> CountPlayersAsync(long gameId, CancellationToken ct);

    /// <summary>New and active players, play seconds and unreadable records per UTC day of the range, oldest first (days with nothing are left out).</summary>
    Task<IReadOnlyList<DayTotals>> ReadDayTotalsAsync(long gameId, DayRange range, CancellationToken ct);

    /// <summary>Impressions and revenue per UTC day, format and network in the range.</summary>
    Task<IReadOnlyList<AdDay>> ReadAdDaysAsync(long gameId, DayRange range, CancellationToken ct);

    /// <summary>Players with anything from them in the range.</summary>
    Task<long> CountActivePlayersAsync(long gameId, DayRange range, CancellationToken ct);

    /// <summary>Players who started or reported anything since the given time.</summary>
    Task<long> CountLivePlayersAsync(long gameId, DateTimeOffset since, CancellationToken ct);

    /// <summary>Plays and seconds per player, progress step and result, of the reports that arrived in the range.</summary>
    Task<IReadOnlyList<PlayerStepTotal>> ReadStepTotalsAsync(long gameId, DayRange range, CancellationToken ct);

    Task<IReadOnlyList<StoredLegacySession>> ReadLegacySessionsAsync(long gameId, DayRange range, CancellationToken ct);

    /// <summary>Every device model and OS of players first seen in the range, with the range's performance reports, most players first.</summary>
    Task<IReadOnlyList<DevicePerformance>> ReadDevicePerformanceAsync(long gameId, DayRange range, CancellationToken ct);

    /// <summary>The players first seen in the range, by install day and conversion data, with their D1, D7 and D30 returns.</summary>
    Task<IReadOnlyList<CohortGroup>> ReadCohortsAsync(long gameId, DayRange range, CancellationToken ct);

    /// <summary>The conversion-data texts of the players first seen in the range, with how many players sent each (null: none yet).</summary>
    Task<IReadOnlyList<(string? Text, long Players)>> ReadConversionTextsAsync(long gameId, DayRange range, CancellationToken ct);

    /// <summary>The range's session records as (player, key, seconds, arrival), by player and, within one, in the order they were made.</summary>
    Task ReadSessionTimesAsync(long gameId, DayRange range, Action<long, string, int, DateTimeOffset> each, CancellationToken ct);

    /// <summary>The players first served an A/B test in the range, with what they did after that first serving.</summary>
    Task<IReadOnlyList<ExposedPlayer>> ReadExposuresAsync(long gameId, int testId, DayRange range, CancellationToken ct);

    /// <summary>The session records that arrived after their player was first served the test (in the range).</summary>
    Task<IReadOnlyList<StoredSession>> ReadExposedSessionsAsync(long gameId, int testId, DayRange range, CancellationToken ct);

    /// <summary>Records a logged-out dashboard cookie (by its nonce) until it would have expired anyway; every instance then refuses it.</summary>
    Task RevokeDashboardSessionAsync(string nonce, DateTimeOffset expires, DateTimeOffset now, CancellationToken ct);

    Task<bool> IsDashboardSessionRevokedAsync(string nonce, CancellationToken ct);

    /// <summary>The conversion data of every player whose attribution arrived, one text per player.</summary>
    Task<IReadOnlyList<string>> ReadConversionDataAsync(long gameId, CancellationToken ct);
}
