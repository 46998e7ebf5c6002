/*
 * Issues and checks a login cookie of the form expiry.nonce.signature, where the signature is an
 * HMAC-SHA256 over the first two parts. Issue builds and signs the body, and IsValid splits the
 * value, signs the body again with the same key and compares. The server holds only the key, so
 * one cookie cannot be revoked alone; Clear just asks the browser to drop it.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace QorvexBackend;

/// <summary>
/// The login cookie: its expiry and a random nonce, signed with the password file's key. Nothing is kept in
/// memory, so a restart keeps browsers logged in and a new password logs them all out.
/// </summary>
public sealed class DashboardSession
{
    public const string CookieName = "dashboard_session";

    private static readonly TimeSpan _lifetime = TimeSpan.FromHours(12);

    private readonly byte[] _key;

    public DashboardSession(byte[] key)
    {
        _key = key;
    }

    public void Issue(HttpResponse response, DateTimeOffset now)
    {
        var expires = now + _lifetime;
        var body = string.Create(CultureInfo.InvariantCulture, $"{expires.ToUnixTimeSeconds()}.{Convert.ToHexString(RandomNumberGenerator.GetBytes(16))}");
        response.Cookies.Append(CookieName, body + "." + Convert.ToHexString(Sign(body)), Options(expires));
    }

    public static void Clear(HttpResponse response) => response.Cookies.Delete(CookieName, Options(null));

    public bool IsValid(HttpRequest request, DateTimeOffset now)
    {
        if (!request.Cookies.TryGetValue(CookieName, out var value) || value is null)
        {
            return false;
        }

        var last = value.LastIndexOf('.');
        var first = value.IndexOf('.');
        // Rejects a value with no dot, an empty expiry or only one dot. "1700000000.AB.CD" passes,
        // with "1700000000.AB" as its body.
        if (first <= 0 || last == first)
        {
            return false;
        }

        var body = value[..last];
        byte[] signature;
        try
        {
            signature = Convert.FromHexString(value[(last + 1)..]);
        }
        catch (FormatException)
        {
            return false;
        }

        // The signature is checked first, so the expiry is read only from a body signed with this
        // key. A cookie is already invalid in its expiry second.
        return CryptographicOperations.FixedTimeEquals(signature, Sign(body))
            && long.TryParse(value[..first], NumberStyles.None, CultureInfo.InvariantCulture, out var expires)
            && expires > now.ToUnixTimeSeconds();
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
