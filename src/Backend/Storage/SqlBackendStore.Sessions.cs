/*
 * Keeps a table of revoked dashboard session nonces: revoking one clears rows past their expiry
 * and adds the new row in a single transaction, while the check only asks whether a row for the
 * nonce exists.
 */
namespace QorvexBackend;

/// <summary>The dashboard's logged-out cookies, kept where every instance sees them.</summary>
public abstract partial class SqlBackendStore
{
    /// <summary>
    /// Expiry is stored in Unix seconds, unlike the millisecond times of the other tables, so the
    /// purge limit and the inserted value must both be converted with ToUnixTimeSeconds or the
    /// comparison would delete the wrong rows.
    /// </summary>
    public async Task RevokeDashboardSessionAsync(string nonce, DateTimeOffset expires, DateTimeOffset now, CancellationToken ct)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        // Cookies past their expiry are refused by their signed time already.
        await using (var purge = Command(connection, transaction, "DELETE FROM dashboard_logouts WHERE expires_at < @now"))
        {
            Add(purge, "@now", now.ToUnixTimeSeconds());
            await purge.ExecuteNonQueryAsync(ct);
        }

        // Revoking a nonce a second time is no error: the first row and its expiry stay.
        await using (var insert = Command(connection, transaction, "INSERT INTO dashboard_logouts (session_nonce, expires_at) VALUES (@n, @e) ON CONFLICT (session_nonce) DO NOTHING"))
        {
            Add(insert, "@n", nonce);
            Add(insert, "@e", expires.ToUnixTimeSeconds());
            await insert.ExecuteNonQueryAsync(ct);
        }

        await transaction.CommitAsync(ct);
    }

    public async Task<bool> IsDashboardSessionRevokedAsync(string nonce, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, "SELECT 1 FROM dashboard_logouts WHERE session_nonce = @n");
        Add(command, "@n", nonce);
        return await command.ExecuteScalarAsync(ct) is not null and not DBNull;
    }
}
