using Platform.Storage;

namespace VoskStats;

/// <summary>
/// A change of several stats (and any other preference writes) that reaches the save as one: every write made while
/// the scope is open is held, and on dispose the dirty stats are written with them in one transaction, so a process
/// killed at any instant keeps the whole change or none of it. Scopes nest; the outermost commits.
/// </summary>
public readonly struct StatsCommit : IDisposable
{
    private readonly PlayerPrefs.BatchScope _batch;

    private StatsCommit(PlayerPrefs.BatchScope batch) => _batch = batch;

    public static StatsCommit Begin() => new(PlayerPrefs.Batch());

    public void Dispose()
    {
        PlayerStats.SaveDirtyStats();
        _batch.Dispose();
    }
}
