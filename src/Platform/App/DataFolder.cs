namespace Platform.App;

/// <summary>
/// Where the save game and other per-installation files live: $XDG_DATA_HOME/blade-pop
/// (or ~/.local/share/blade-pop), unless a host or a test points it elsewhere.
/// </summary>
public static class DataFolder
{
    public const string FolderName = "blade-pop";

    private static string? _override;

    /// <summary>The folder, created on first use.</summary>
    public static string Path
    {
        get
        {
            var path = _override ?? DefaultPath();
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>Points the data folder elsewhere (the --data option, tests); null restores the default.</summary>
    public static void Override(string? path) => _override = path is null ? null : System.IO.Path.GetFullPath(path);

    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
        {
            return System.IO.Path.Combine(xdg, FolderName);
        }

        var appData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(appData))
        {
            appData = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return System.IO.Path.Combine(appData, FolderName);
    }
}
