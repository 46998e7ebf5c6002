namespace Platform.Content;

/// <summary>
/// Resource paths ("Levels/Level_12-hard": '/'-separated names below the resources root, no extension)
/// and where the root is. A path cannot leave the root: level names arrive from remote settings.
/// </summary>
internal static class ResourcePaths
{
    private static readonly char[] _forbidden = ['\\', ':', '*', '?', '"', '<', '>', '|'];

    /// <summary>
    /// The root: a content/ folder beside the executable, else (running from source) the content/ folder
    /// of the first folder above it that holds the solution file.
    /// </summary>
    public static string FindDefaultRoot()
    {
        var baseDirectory = AppContext.BaseDirectory;
        var beside = Path.Combine(baseDirectory, "content");
        if (Directory.Exists(beside))
        {
            return Path.GetFullPath(beside);
        }

        for (var dir = new DirectoryInfo(baseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")) && Directory.Exists(content))
            {
                return content;
            }
        }

        return Path.GetFullPath(beside);
    }

    /// <summary>
    /// The full path of a resource without its extension (or of a folder). False for a path that is
    /// empty (unless a folder), absolute, has empty, "." or ".." parts, or characters not allowed in names.
    /// </summary>
    public static bool TryResolve(string root, string? path, bool folder, out string full)
    {
        full = root;
        if (path is null)
        {
            return false;
        }

        if (folder && path.EndsWith('/'))
        {
            path = path[..^1];
        }

        if (path.Length == 0)
        {
            return folder;
        }

        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == ".." || part.IndexOfAny(_forbidden) >= 0 || HasControl(part))
            {
                return false;
            }
        }

        var combined = Path.GetFullPath(Path.Combine(root, path));
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!combined.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            return false;
        }

        full = combined;
        return true;
    }

    private static bool HasControl(string part)
    {
        foreach (var c in part)
        {
            if (char.IsControl(c))
            {
                return true;
            }
        }

        return false;
    }
}
