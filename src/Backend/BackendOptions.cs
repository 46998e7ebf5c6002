namespace QorvexBackend;

/// <summary>How one reference server starts: where it listens, where it keeps its data, which storage it uses.</summary>
public sealed class BackendOptions
{
    /// <summary>The TCP port; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>The address to bind; loopback unless told otherwise.</summary>
    public string Host { get; init; } = "127.0.0.1";

    /// <summary>The folder with the games file, the per-game settings files and the SQLite file.</summary>
    public required string DataFolder { get; init; }

    /// <summary>When set, reports and players go to this PostgreSQL database instead of the SQLite file.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>Enables fault injection and its endpoint; never on in production.</summary>
    public bool TestMode { get; init; }

    /// <summary>The secret key written for the default game when the games file is first created.</summary>
    public string DefaultSecret { get; init; } = "local-dev-secret";

    /// <summary>
    /// A file whose one line is the dashboard password; its hash replaces the stored one. Without it a new
    /// data folder gets a generated password, logged once at start.
    /// </summary>
    public string? DashboardPasswordFile { get; init; }

    /// <summary>Where log lines go; null writes warnings and errors to standard error.</summary>
    public Action<BackendLogLevel, string>? Log { get; init; }
}
