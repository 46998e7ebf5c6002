using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace QorvexBackend;

/// <summary>
/// The dashboard's password, kept only as a salted PBKDF2 hash in "dashboard.json" of the data folder,
/// with the key that signs login cookies. A folder without one gets a generated password, shown once.
/// </summary>
public sealed class DashboardPassword
{
    public const string FileName = "dashboard.json";

    private const int Iterations = 210_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private const int MinLength = 8;
    public const int MaxLength = 1024;
    /// <summary>
    /// Load does not read the "algorithm" field that Save writes, so after a change here stored
    /// hashes would no longer match.
    /// </summary>
    private static readonly HashAlgorithmName _algorithm = HashAlgorithmName.SHA512;

    // Each check is about 0.1 s of one core; a few at once leave the other cores to the tracker.
    private static readonly int _hashers = Math.Max(1, Environment.ProcessorCount / 4);
    private const int MaxWaiting = 32;

    private readonly SemaphoreSlim _hashing = new(_hashers, _hashers);
    private int _waiting;
    private readonly byte[] _salt;
    private readonly byte[] _hash;
    private readonly int _iterations;

    private DashboardPassword(byte[] salt, byte[] hash, int iterations, byte[] sessionKey)
    {
        _salt = salt;
        _hash = hash;
        _iterations = iterations;
        SessionKey = sessionKey;
    }

    /// <summary>Signs the login cookies; a new password gets a new key, which logs every browser out.</summary>
    public byte[] SessionKey { get; }

    /// <summary>
    /// Loads the folder's password, or makes one: from <paramref name="passwordFile"/> when given (stored
    /// again only when it differs from the stored one), else generated and logged once.
    /// </summary>
    public static DashboardPassword Prepare(string folder, string? passwordFile, BackendLog log)
    {
        var path = Path.Combine(folder, FileName);
        var stored = File.Exists(path) ? Load(path) : null;
        if (passwordFile is not null)
        {
            var password = ReadPasswordFile(passwordFile);
            // An unchanged password keeps the stored object and its session key, so restarting
            // with the same password file leaves browsers logged in.
            if (stored is not null && stored.Matches(password))
            {
                return stored;
            }

            var given = Create(password);
            given.Save(path);
            log.Info("Start", $"dashboard password set from {passwordFile}; its hash is in {path}");
            return given;
        }

        if (stored is not null)
        {
            return stored;
        }

        // The alphabet leaves out look-alikes such as l, I, O, 0 and 1. Its 55 characters give
        // about 115 bits over 20 positions.
        var generated = RandomNumberGenerator.GetString("abcdefghjkmnpqrstuvwxyzABCDEFGHJKLMNPQRSTUVWXYZ23456789", 20);
        var made = Create(generated);
        // Saving comes before logging, so a failed write throws before a password that was never
        // stored is shown.
        made.Save(path);
        log.Info("Start", $"dashboard password (shown only this once; only its hash is kept, in {path}): {generated}");
        return made;
    }

    /// <summary>
    /// Checks a login's password with at most a few hashes running at once; null when so many wait that the
    /// try is refused unchecked (the caller answers "busy").
    /// </summary>
    public async Task<bool?> MatchesAsync(string candidate, CancellationToken ct)
    {
        if (Interlocked.Increment(ref _waiting) > MaxWaiting)
        {
            Interlocked.Decrement(ref _waiting);
            return null;
        }

        try
        {
            await _hashing.WaitAsync(ct);
        }
        finally
        {
            Interlocked.Decrement(ref _waiting);
        }

        try
        {
            return Matches(candidate);
        }
        finally
        {
            _hashing.Release();
        }
    }

    /// <summary>Hashes the candidate with the stored salt and compares in constant time.</summary>
    private bool Matches(string candidate)
    {
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(candidate), _salt, _iterations, _algorithm, HashBytes);
        return CryptographicOperations.FixedTimeEquals(hash, _hash);
    }

    private static DashboardPassword Create(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, _algorithm, HashBytes);
        return new DashboardPassword(salt, hash, Iterations, RandomNumberGenerator.GetBytes(32));
    }

    private static string ReadPasswordFile(string passwordFile)
    {
        string text;
        try
        {
            text = File.ReadAllText(passwordFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"the dashboard password file {passwordFile} cannot be read: {e.Message}", e);
        }

        // One line; the line break an editor adds is not part of it.
        var password = text.TrimEnd('\r', '\n');
        // Length is counted after the trailing line breaks are gone: "secret12" plus a line break
        // counts as 8 and passes. A line feed still inside means a second line.
        if (password.Length is < MinLength or > MaxLength || password.Contains('\n'))
        {
            throw new ArgumentException(
                $"the dashboard password file {passwordFile} must hold one line of {MinLength} to {MaxLength} characters (it holds {password.Length})");
        }

        return password;
    }

    private static DashboardPassword Load(string path)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            var iterations = root.GetProperty("iterations").GetInt32();
            var salt = Convert.FromBase64String(root.GetProperty("salt").GetString() ?? "");
            var hash = Convert.FromBase64String(root.GetProperty("hash").GetString() ?? "");
            var key = Convert.FromBase64String(root.GetProperty("sessionKey").GetString() ?? "");
            // A JSON null has become an empty array by now and fails here. Salt and key may be
            // longer than Create makes them, but the hash length must be exact, since Matches
            // derives HashBytes bytes and unequal lengths never compare equal.
            if (iterations < 1 || salt.Length < SaltBytes || hash.Length != HashBytes || key.Length < 32)
            {
                throw new FormatException("a field is out of range");
            }

            return new DashboardPassword(salt, hash, iterations, key);
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            // A missing field, a value of the wrong JSON type, bad Base64 and the range check
            // above all end here, so the caller sees one exception type that names the path.
            throw new InvalidOperationException(
                $"{path} is not a dashboard password file ({e.Message}); delete it to get a new generated password, or give --dashboard-password-file", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"{path} cannot be read: {e.Message}", e);
        }
    }

    private void Save(string path)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer into the stream before
        // ToArray reads it.
        using (var writer = new Utf8JsonWriter(stream, Json.WriterOptions with { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("algorithm", "PBKDF2-HMAC-SHA512");
            writer.WriteNumber("iterations", _iterations);
            writer.WriteString("salt", Convert.ToBase64String(_salt));
            writer.WriteString("hash", Convert.ToBase64String(_hash));
            writer.WriteString("sessionKey", Convert.ToBase64String(SessionKey));
            writer.WriteEndObject();
        }

        // Writing beside the target and then moving means an interrupted write leaves the previous
        // file in place.
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, stream.ToArray());
        if (!OperatingSystem.IsWindows())
        {
            // The mode is set before the move, so the file is already limited to its owner when it
            // appears under its final name. Windows does not support this call.
            File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        File.Move(temporary, path, overwrite: true);
    }
}
