using System.Globalization;

namespace Platform.Storage;

/// <summary>Moves an unreadable database and its side files out of the way, keeping every byte for a later look.</summary>
internal static class CorruptFile
{
    // SQLite's write-ahead log and shared-memory index. A log left beside a fresh file would be replayed into it.
    private static readonly string[] _sideSuffixes = { "-wal", "-shm" };

    /// <summary>The first name path.corrupt-yyyyMMddTHHmmssZ[-n] not taken by a file or by one of its side files.</summary>
    public static string PickDestination(string path, DateTime utcNow)
    {
        var stem = path + ".corrupt-" + utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var candidate = stem;
        for (var n = 2; IsTaken(candidate); n++)
        {
            candidate = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return candidate;
    }

    /// <summary>
    /// Moves the side files, then the file, to the destination name; never overwrites. Side files go first so
    /// that a failure part way leaves no stale log beside a file that would be opened afresh.
    /// </summary>
    public static void Move(string path, string destination)
    {
        foreach (var suffix in _sideSuffixes)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, destination + suffix, overwrite: false);
            }
        }

        File.Move(path, destination, overwrite: false);
    }

    private static bool IsTaken(string candidate)
    {
        if (File.Exists(candidate) || Directory.Exists(candidate))
        {
            return true;
        }

        foreach (var suffix in _sideSuffixes)
        {
            if (File.Exists(candidate + suffix))
            {
                return true;
            }
        }

        return false;
    }
}
