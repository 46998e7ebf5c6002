namespace Platform.App;

/// <summary>
/// Where the save game and other per-installation files live: $XDG_DATA_HOME/blade-pop
/// (or ~/.local/share/blade-pop), unless a host or a test points it elsewhere.
/// Only full paths count: a relative XDG_DATA_HOME or HOME would put the save in whatever folder the game was started from.
/// </summary>
public static class DataFolder
{
    public const string FolderName = "blade-pop";

    /// <summary>Why there is no default folder.</summary>
    public const string NoDefault = "neither XDG_DATA_HOME nor HOME is a full path (start the game with --data DIR)";

    private static string? _override;

    /// <summary>The folder in use, not yet made: the override, else the default; null when there is neither.</summary>
    public static string? Chosen => _override ?? DefaultPath();

    /// <summary>The folder, made on first use; throws <see cref="IOException"/> naming the folder when it cannot hold files.</summary>
    public static string Path
    {
        get
        {
            var path = Chosen ?? throw new IOException("there is no data folder: " + NoDefault);
            if (Problem(path) is { } problem)
            {
                throw new IOException($"the data folder {path} cannot be used: {problem}");
            }

            return path;
        }
    }

    /// <summary>Points the data folder elsewhere (the --data option, tests); null restores the default.</summary>
    public static void Override(string? path) => _override = path is null ? null : System.IO.Path.GetFullPath(path);

    /// <summary>The platform's folder for per-user data with ours inside it, or null when no full path is known.</summary>
    public static string? DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
        {
            return System.IO.Path.Combine(xdg, FolderName);
        }

        var appData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (System.IO.Path.IsPathRooted(appData))
        {
            return System.IO.Path.Combine(appData, FolderName);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.IsPathRooted(home) ? System.IO.Path.Combine(home, ".local", "share", FolderName) : null;
    }

    /// <summary>Makes <paramref name="folder"/> if missing and answers why it cannot hold files, or null when it can.</summary>
    public static string? Problem(string folder)
    {
        if (File.Exists(folder))
        {
            return "it is a file, not a folder";
        }

        for (var up = System.IO.Path.GetDirectoryName(folder); up is not null; up = System.IO.Path.GetDirectoryName(up))
        {
            if (File.Exists(up))
            {
                return $"{up} is a file, not a folder";
            }
        }

        try
        {
            Directory.CreateDirectory(folder);

            // Making a file is the one test that sees permissions, read-only mounts and full quotas alike.
            var probe = System.IO.Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"files cannot be made in it ({e.Message})";
        }

        return null;
    }
}
