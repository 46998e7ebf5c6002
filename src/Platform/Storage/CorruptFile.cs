using System.Globalization;

namespace Platform.Storage;

/// <summary>Moves an unreadable database and its side files out of the way, keeping them for inspection.</summary>
internal static class CorruptFile
{
    // SQLite's write-ahead log and shared-memory index; a stale log must never be replayed into a fresh file.
    private static readonly string[] _sideSuffixes = { "-wal", "-shm" };

    /// <summary>The first name path.corrupt-yyyyMMdd-HHmmss[-n] not taken by a file or by one of its side files.</summary>
    public static string PickDestination(string path, DateTime stamp)
    {
        var stem = path + ".corrupt-" + stamp.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var candidate = stem;
        for (var n = 2; IsTaken(candidate); n++)
        {
            candidate = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return candidate;
    }

    /// <summary>Moves the file and any side files to the destination name; never overwrites.</summary>
    public static void Move(string path, string destination)
    {
        File.Move(path, destination, overwrite: false);
        foreach (var suffix in _sideSuffixes)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, destination + suffix, overwrite: false);
            }
        }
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
