namespace Game.Desktop;

/// <summary>Checks a file the run will write (a screenshot, a recording) before anything starts.</summary>
internal static class OutputFile
{
    /// <summary>Makes the file's folder if missing and answers why the file cannot be written there, or null when it can.</summary>
    public static string? Problem(string path)
    {
        if (Directory.Exists(path))
        {
            return "it is a folder";
        }

        for (var up = Path.GetDirectoryName(path); up is not null; up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up))
            {
                return $"{up} is a file, not a folder";
            }
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var existed = File.Exists(path);

            // Read and write: a write-only open of a FIFO would wait for a reader.
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite))
            {
            }

            if (!existed)
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be written ({e.Message})";
        }

        return null;
    }
}
