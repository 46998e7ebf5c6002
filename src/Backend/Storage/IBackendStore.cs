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

    /// <summary>The player of this device in this game, created on first sight; the profile is refreshed every time.</summary>
    Task<PlayerRecord> RegisterPlayerAsync(long gameId, PlayerProfile profile, DateTimeOffset now, CancellationToken ct);

    Task<bool> PlayerExistsAsync(long gameId, long playerId, CancellationToken ct);

    /// <summary>Stores session records; a key already stored for the game is skipped. Returns how many were new.</summary>
    Task<int> AddSessionsAsync(long gameId, long playerId, IReadOnlyList<SessionRecord> sessions, DateTimeOffset now, CancellationToken ct);

    /// <summary>Stores acknowledgements of session keys; a key acknowledged before is skipped. Returns how many were new.</summary>
    Task<int> AcknowledgeSessionsAsync(long gameId, IReadOnlyList<string> keys, DateTimeOffset now, CancellationToken ct);

    Task AddLegacySessionAsync(long gameId, LegacySession session, DateTimeOffset now, CancellationToken ct);

    /// <summary>
    /// Stores progress steps. With a batch id, a batch sent again stores nothing new; without one every
    /// call is stored. Returns how many steps were new.
    /// </summary>
    Task<int> AddProgressAsync(long gameId, long playerId, string? batchId, IReadOnlyList<ProgressStep> steps, DateTimeOffset now, CancellationToken ct);

    Task AddPerformanceAsync(long gameId, PerformanceSample sample, DateTimeOffset now, CancellationToken ct);

    /// <summary>The quality level most recently reported by a device of this model and OS, if any.</summary>
    Task<int?> FindQualitySettingAsync(long gameId, string deviceModel, string deviceOs, CancellationToken ct);

    Task SetAttributionAsync(long gameId, long playerId, string conversionData, DateTimeOffset now, CancellationToken ct);

    Task SetPushTokenAsync(long gameId, long playerId, string pushToken, DateTimeOffset now, CancellationToken ct);

    Task SetAbTestAsync(long gameId, long playerId, int abTestId, int abTestGroup, DateTimeOffset now, CancellationToken ct);

    Task SetAdvertiserIdAsync(long gameId, long playerId, string advertiserId, DateTimeOffset now, CancellationToken ct);

    Task<IReadOnlyList<StoredSession>> ReadSessionsAsync(long gameId, CancellationToken ct);

    Task<IReadOnlyList<StoredSessionAck>> ReadSessionAcksAsync(long gameId, CancellationToken ct);

    Task<IReadOnlyList<StoredLegacySession>> ReadLegacySessionsAsync(long gameId, CancellationToken ct);

    Task<IReadOnlyList<StoredProgress>> ReadProgressAsync(long gameId, CancellationToken ct);

    Task<IReadOnlyList<StoredPerformance>> ReadPerformanceAsync(long gameId, CancellationToken ct);

    Task<PlayerAttributes?> ReadAttributesAsync(long gameId, long playerId, CancellationToken ct);

    Task<long> CountPlayersAsync(long gameId, CancellationToken ct);

    /// <summary>New and active players per UTC day, oldest first.</summary>
    Task<IReadOnlyList<DailyPlayers>> ReadDailyPlayersAsync(long gameId, CancellationToken ct);

    /// <summary>Plays and seconds per player, progress step and result.</summary>
    Task<IReadOnlyList<PlayerStepTotal>> ReadStepTotalsAsync(long gameId, CancellationToken ct);

    /// <summary>The performance reports per device model and OS, most reported first.</summary>
    Task<IReadOnlyList<DevicePerformance>> ReadDevicePerformanceAsync(long gameId, CancellationToken ct);

    /// <summary>Every player with the A/B group it reported and its play totals.</summary>
    Task<IReadOnlyList<PlayerTotals>> ReadPlayerTotalsAsync(long gameId, CancellationToken ct);

    /// <summary>Records a logged-out dashboard cookie (by its nonce) until it would have expired anyway; every instance then refuses it.</summary>
    Task RevokeDashboardSessionAsync(string nonce, DateTimeOffset expires, DateTimeOffset now, CancellationToken ct);

    Task<bool> IsDashboardSessionRevokedAsync(string nonce, CancellationToken ct);

    /// <summary>The conversion data of every player whose attribution arrived, one text per player.</summary>
    Task<IReadOnlyList<string>> ReadConversionDataAsync(long gameId, CancellationToken ct);
}
