using System.Security.Cryptography;
using Platform.Content;

namespace Tools.LevelBot;

/// <summary>The level files under the content's Levels folder: their entries ("3-easy") and content hashes.</summary>
public static class LevelFiles
{
    public const string Folder = "Levels";
    public const string Prefix = "Level_";

    public static string ResourcePath(string entry) => Folder + "/" + Prefix + entry;

    public static string FilePath(string entry) => Path.Combine(Resources.Root, Folder, Prefix + entry + ".json");

    /// <summary>Every level file's entry, by design number (the tutorial, 0, first).</summary>
    public static List<string> All()
    {
        var folder = Path.Combine(Resources.Root, Folder);
        var entries = new List<(int Number, string Entry)>();
        foreach (var file in Directory.GetFiles(folder, Prefix + "*.json"))
        {
            var entry = Path.GetFileNameWithoutExtension(file)[Prefix.Length..];
            var hyphen = entry.IndexOf('-', StringComparison.Ordinal);
            var number = hyphen > 0 && int.TryParse(entry.AsSpan(0, hyphen), out var n) ? n : int.MaxValue;
            entries.Add((number, entry));
        }

        entries.Sort((a, b) => a.Number != b.Number ? a.Number.CompareTo(b.Number) : string.CompareOrdinal(a.Entry, b.Entry));
        var result = new List<string>(entries.Count);
        foreach (var (_, entry) in entries)
        {
            result.Add(entry);
        }

        return result;
    }

    /// <summary>The SHA-256 of the level file's bytes, in lower-case hex.</summary>
    public static string Hash(string entry) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(FilePath(entry))));
}
