using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace QorvexBackend;

/// <summary>
/// The login cookie: its expiry and a random nonce, signed with the password file's key. Only logged-out
/// nonces are kept, in the store every instance shares, so a restart keeps browsers logged in, a logout
/// holds on every instance and a new password logs everyone out.
/// </summary>
public sealed class DashboardSession
{
    public const string CookieName = "dashboard_session";

    private static readonly TimeSpan _lifetime = TimeSpan.FromHours(12);

    private readonly byte[] _key;
    private readonly IBackendStore _store;

    public DashboardSession(byte[] key, IBackendStore store)
    {
        _key = key;
        _store = store;
    }

    public void Issue(HttpResponse response, DateTimeOffset now)
    {
        var expires = now + _lifetime;
        var body = string.Create(CultureInfo.InvariantCulture, $"{expires.ToUnixTimeSeconds()}.{Convert.ToHexString(RandomNumberGenerator.GetBytes(16))}");
        response.Cookies.Append(CookieName, body + "." + Convert.ToHexString(Sign(body)), Options(expires));
    }

    public async Task<bool> IsValidAsync(HttpRequest request, DateTimeOffset now, CancellationToken ct) =>
        Signed(request, now) is { } cookie && !await _store.IsDashboardSessionRevokedAsync(cookie.Nonce, ct);

    /// <summary>Clears the browser's cookie and revokes it on the server, so a copy of it is refused too.</summary>
    public async Task RevokeAsync(HttpRequest request, HttpResponse response, DateTimeOffset now, CancellationToken ct)
    {
        if (Signed(request, now) is { } cookie)
        {
            await _store.RevokeDashboardSessionAsync(cookie.Nonce, cookie.Expires, now, ct);
        }

        response.Cookies.Delete(CookieName, Options(null));
    }

    /// <summary>The request's cookie when its signature holds and it has not expired.</summary>
    private (string Nonce, DateTimeOffset Expires)? Signed(HttpRequest request, DateTimeOffset now)
    {
        if (!request.Cookies.TryGetValue(CookieName, out var value) || value is null)
        {
            return null;
        }

        var last = value.LastIndexOf('.');
        var first = value.IndexOf('.');
        if (first <= 0 || last == first)
        {
            return null;
        }

        var body = value[..last];
        byte[] signature;
        try
        {
            signature = Convert.FromHexString(value[(last + 1)..]);
        }
        catch (FormatException)
        {
            return null;
        }

        if (!CryptographicOperations.FixedTimeEquals(signature, Sign(body))
            || !long.TryParse(value[..first], NumberStyles.None, CultureInfo.InvariantCulture, out var expires)
            || expires <= now.ToUnixTimeSeconds())
        {
            return null;
        }

        return (body[(first + 1)..], DateTimeOffset.FromUnixTimeSeconds(expires));
    }

    private byte[] Sign(string body) => HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(body));

    private static CookieOptions Options(DateTimeOffset? expires) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Path = "/",
        Expires = expires,
        IsEssential = true,
    };
}
