/*
 * Gives the endpoints one contract for storing registrations and session reports, with the SQL
 * text and parameter binding that the SQLite and PostgreSQL stores share. The endpoints call
 * through the base type, and each store composes the shared SQL into its own commands.
 * MigrateAsync has to finish before the first registration or session, because those write to the
 * tables it creates, and DisposeAsync comes last.
 */
using System.Data.Common;
using QorvexBackend;

namespace BackendFloor;

/// <summary>The floor's storage: one command (one commit) per call, on the reference server's schema.</summary>
public abstract class FloorStore : IAsyncDisposable
{
    /// <summary>
    /// Dividing Unix milliseconds by this gives a whole UTC day number: 1_700_000_000_000 /
    /// 86_400_000 is 19675, the remainder being dropped.
    /// </summary>
    protected const long DayMilliseconds = 86_400_000;

    protected const string UpsertPlayer = """
        INSERT INTO players (game_id, device_id, created_at, last_seen_at, platform, user_age, lang, device_model, device_os, client_version, advertiser_id)
        VALUES (@g, @d, @t, @t, @platform, @age, @lang, @model, @os, @version, NULL)
        ON CONFLICT (game_id, device_id) DO UPDATE SET
            last_seen_at = excluded.last_seen_at, platform = excluded.platform, user_age = excluded.user_age,
            lang = excluded.lang, device_model = excluded.device_model, device_os = excluded.device_os,
            client_version = excluded.client_version
        """;

    /// <summary>
    /// The highest id wins when a device has several rows. Used as a subquery it yields NULL when
    /// no row matches, which callers turn into a null quality.
    /// </summary>
    protected const string Quality = """
        SELECT quality_setting FROM performance WHERE game_id = @g AND device_model = @model AND device_os = @os ORDER BY id DESC LIMIT 1
        """;

    public abstract string Description { get; }

    /// <summary>The reference server's own migration, so the tables are the same.</summary>
    public abstract Task MigrateAsync();

    public abstract Task<(long PlayerId, int? Quality)> RegisterAsync(long gameId, PlayerProfile profile, DateTimeOffset now, CancellationToken ct);

    /// <summary>Stores one session record and its day sums; null when the player is unknown.</summary>
    public abstract Task<int?> AddSessionAsync(long gameId, long playerId, SessionRecord record, DateTimeOffset now, CancellationToken ct);

    public abstract ValueTask DisposeAsync();

    protected static void AddProfile(DbCommand command, long gameId, PlayerProfile profile, DateTimeOffset now)
    {
        Add(command, "@g", gameId);
        Add(command, "@d", profile.DeviceId);
        Add(command, "@t", now.ToUnixTimeMilliseconds());
        Add(command, "@day", now.ToUnixTimeMilliseconds() / DayMilliseconds);
        Add(command, "@platform", profile.Platform);
        Add(command, "@age", profile.UserAge);
        Add(command, "@lang", profile.Language);
        Add(command, "@model", profile.DeviceModel);
        Add(command, "@os", profile.DeviceOs);
        Add(command, "@version", profile.ClientVersion);
    }

    /// <summary>
    /// No database type is set, so the provider infers it from the runtime type of the value.
    /// </summary>
    protected static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
