/*
 * Creates a uniquely named schema and offers a connection string that points into it. CreateAsync
 * is the way in, and the caller must call DropAsync once nothing uses the schema any more.
 */
using Npgsql;

namespace BackendLoad;

/// <summary>A throw-away PostgreSQL schema, so a run starts empty and leaves nothing behind.</summary>
public sealed class Schema
{
    private readonly string _admin;
    private readonly string _name;

    private Schema(string admin, string name)
    {
        _admin = admin;
        _name = name;
        // The search path makes unqualified table names resolve to this schema, so the server
        // needs no knowledge of it.
        ConnectionString = new NpgsqlConnectionStringBuilder(admin) { SearchPath = name, MaxPoolSize = 64 }.ToString();
    }

    public string ConnectionString { get; }

    public static async Task<Schema> CreateAsync(string connection)
    {
        // Letters, digits and an underscore need no quoting in SQL, and the 37 characters fit
        // PostgreSQL's limit of 63.
        var schema = new Schema(connection, "load_" + Guid.NewGuid().ToString("N"));
        await schema.ExecuteAsync($"CREATE SCHEMA {schema._name}");
        return schema;
    }

    /// <summary>
    /// CASCADE takes the tables with it; a plain drop refuses a schema that still holds objects.
    /// </summary>
    public Task DropAsync() => ExecuteAsync($"DROP SCHEMA {_name} CASCADE");

    private async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(_admin);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
