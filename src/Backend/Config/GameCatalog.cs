/*
 * Answers which games exist and whether a given secret key belongs to one. GameCatalog.Find reads
 * the file through a WatchedJsonFile, whose contents Parse turns into a dictionary of GameEntry
 * objects by id; a key is then checked with IsSecret on the entry found. Parse is strict: an
 * unknown field, a missing id or key, or a repeated id throws a FormatException, so a file yields
 * all of its games or none. DefaultText writes the same format for a new folder.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace QorvexBackend;

/// <summary>One game the server serves: its id and (a hash of) its secret key.</summary>
public sealed class GameEntry
{
    /// <summary>
    /// The 32-byte SHA-256 of the key's UTF-8 bytes; the plain key is not kept here.
    /// </summary>
    private readonly byte[] _secretHash;

    public GameEntry(long gameId, string name, string secretKey)
    {
        GameId = gameId;
        Name = name;
        _secretHash = SHA256.HashData(Encoding.UTF8.GetBytes(secretKey));
    }

    public long GameId { get; }

    public string Name { get; }

    /// <summary>Compares in constant time: both sides are hashed first, so even the length does not leak.</summary>
    public bool IsSecret(string candidate) =>
        CryptographicOperations.FixedTimeEquals(_secretHash, SHA256.HashData(Encoding.UTF8.GetBytes(candidate)));
}

/// <summary>The games file: every game id with its secret key, read again when it changes.</summary>
public sealed class GameCatalog
{
    private readonly WatchedJsonFile<Dictionary<long, GameEntry>> _file;

    public GameCatalog(string path, BackendLog log)
    {
        _file = new WatchedJsonFile<Dictionary<long, GameEntry>>(path, Parse, log);
    }

    /// <summary>The game with this id, or null (with the reason when the file itself is unusable).</summary>
    public GameEntry? Find(long gameId, out string? problem)
    {
        // Two cases end in null: the read gave no games at all, or the games lack this id. The
        // reason comes from the read alone, so an unknown id adds none.
        var games = _file.Read(out problem);
        return games is not null && games.TryGetValue(gameId, out var game) ? game : null;
    }

    /// <summary>The file's contents for a new server folder: one game.</summary>
    public static string DefaultText(long gameId, string name, string secretKey)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so its using block must end before the stream is read; otherwise the
        // text would be cut short or empty.
        using (var writer = new Utf8JsonWriter(stream, Json.WriterOptions with { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("games");
            writer.WriteStartObject();
            writer.WriteNumber("gameId", gameId);
            writer.WriteString("name", name);
            writer.WriteString("secretKey", secretKey);
            writer.WriteEndObject();
            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static Dictionary<long, GameEntry> Parse(JsonElement root, string path)
    {
        JsonFields.RequireObject(root, path, "the file");
        if (!root.TryGetProperty("games", out var games) || games.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"{path}: needs \"games\", an array of {{\"gameId\", \"name\", \"secretKey\"}}");
        }

        var result = new Dictionary<long, GameEntry>();
        var index = 0;
        foreach (var game in games.EnumerateArray())
        {
            // Counts from 0 and serves messages only, so a bad second game is reported as
            // games[1].
            var at = $"games[{index++}]";
            JsonFields.RequireObject(game, path, at);
            long? id = null;
            string? secret = null;
            // The name may be left out and is then empty; id and secret start as null so that
            // their absence can be noticed below.
            var name = "";
            foreach (var field in game.EnumerateObject())
            {
                switch (field.Name)
                {
                    case "gameId":
                        // The id is stored as a long, but the file may only use 1 to 2147483647.
                        id = JsonFields.Long(field.Value, path, at + ".gameId", 1, int.MaxValue);
                        break;
                    case "name":
                        name = JsonFields.String(field.Value, path, at + ".name");
                        break;
                    case "secretKey":
                        secret = JsonFields.String(field.Value, path, at + ".secretKey");
                        break;
                    default:
                        throw new FormatException($"{path}: {at} has an unknown field \"{field.Name}\" (known: gameId, name, secretKey)");
                }
            }

            if (id is null)
            {
                throw new FormatException($"{path}: {at} has no gameId");
            }

            if (string.IsNullOrEmpty(secret))
            {
                throw new FormatException($"{path}: {at} (game {id}) has no secretKey");
            }

            if (!result.TryAdd(id.Value, new GameEntry(id.Value, name, secret)))
            {
                throw new FormatException($"{path}: {at} repeats game id {id}");
            }
        }

        return result;
    }
}
