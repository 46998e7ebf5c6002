namespace QorvexBackend;

/// <summary>
/// The server's data folder: "games.json" (game ids and secret keys), "games/ID/settings.json" (what each
/// game's initialize answer serves) and "backend.db" (the SQLite storage). A new folder gets one game.
/// </summary>
public sealed class DataFolder
{
    public const long DefaultGameId = 1;

    private DataFolder(string root)
    {
        Root = root;
    }

    public string Root { get; }

    public string GamesFile => Path.Combine(Root, "games.json");

    public string SqliteFile => Path.Combine(Root, "backend.db");

    public string SettingsFile(long gameId) => Path.Combine(Root, "games", gameId.ToString(System.Globalization.CultureInfo.InvariantCulture), "settings.json");

    /// <summary>
    /// Opens the folder, creating it and the default game's files when the games file is missing. A folder
    /// that cannot be used is an <see cref="ArgumentException"/>: the caller named the wrong place.
    /// </summary>
    public static DataFolder Prepare(string root, string defaultSecret, BackendLog log)
    {
        if (string.IsNullOrWhiteSpace(root))
        {
            throw new ArgumentException("the data folder is empty; give a folder path");
        }

        if (string.IsNullOrEmpty(defaultSecret) || defaultSecret.Length > 200 || HasSpaceOrControl(defaultSecret))
        {
            throw new ArgumentException("the default secret key must be 1 to 200 characters without spaces or control characters");
        }

        var folder = new DataFolder(Path.GetFullPath(root));
        try
        {
            Directory.CreateDirectory(folder.Root);
            folder.CheckWritable();
            if (!File.Exists(folder.GamesFile))
            {
                WriteNew(folder.SettingsFile(DefaultGameId), ServedSettings.DefaultText());
                WriteNew(folder.GamesFile, GameCatalog.DefaultText(DefaultGameId, "Blade Pop", defaultSecret));
                log.Info("Start", $"created {folder.GamesFile} with game {DefaultGameId} and its settings {folder.SettingsFile(DefaultGameId)}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"the data folder {folder.Root} cannot be used: {e.Message}", e);
        }

        return folder;
    }

    /// <summary>
    /// Makes the SQLite file (and its write-ahead log and index, which SQLite creates with the file's own
    /// mode) readable by the server's user only: it holds push tokens and advertising ids.
    /// </summary>
    public void SecureSqliteFiles()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        if (!File.Exists(SqliteFile))
        {
            using (File.Create(SqliteFile))
            {
            }
        }

        foreach (var path in new[] { SqliteFile, SqliteFile + "-wal", SqliteFile + "-shm" })
        {
            if (File.Exists(path))
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
        }
    }

    /// <summary>A folder the server cannot write would refuse every report later; it stops the start instead.</summary>
    private void CheckWritable()
    {
        var probe = Path.Combine(Root, $".write-check-{Environment.ProcessId}");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"the data folder {Root} is read-only for this server ({e.Message}); it must be writable", e);
        }
    }

    private static void WriteNew(string path, string text)
    {
        if (File.Exists(path))
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, text);
        if (!OperatingSystem.IsWindows())
        {
            // The games file holds secret keys: readable by the server's user only.
            File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        File.Move(temporary, path);
    }

    private static bool HasSpaceOrControl(string text)
    {
        foreach (var c in text)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                return true;
            }
        }

        return false;
    }
}
