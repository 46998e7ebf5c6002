using System.Collections.Concurrent;

namespace QorvexBackend;

/// <summary>Each game's settings file, read when first needed and again whenever it changes.</summary>
public sealed class GameSettingsCatalog
{
    private readonly DataFolder _folder;
    private readonly BackendLog _log;
    private readonly ConcurrentDictionary<long, WatchedJsonFile<ServedSettings>> _files = new();

    public GameSettingsCatalog(DataFolder folder, BackendLog log)
    {
        _folder = folder;
        _log = log;
    }

    public ServedSettings? Find(long gameId, out string? problem) => File(gameId).Read(out problem);

    /// <summary>What is wrong with the game's settings file now (also while its last good contents are served); null when nothing is.</summary>
    public string? ProblemOf(long gameId) => File(gameId).Problem;

    private WatchedJsonFile<ServedSettings> File(long gameId) =>
        _files.GetOrAdd(gameId, id => new WatchedJsonFile<ServedSettings>(_folder.SettingsFile(id), ServedSettings.Parse, _log));
}
