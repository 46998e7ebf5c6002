namespace Platform.Storage;

/// <summary>
/// Groups preference writes into one transaction, committed when the scope is disposed:
/// a crash before then loses the whole group and never part of it. Scopes nest; the outermost commits.
/// </summary>
public sealed class PrefsBatch : IDisposable
{
    private PrefsStore? _store;

    internal PrefsBatch(PrefsStore store)
    {
        _store = store;
    }

    public void Dispose()
    {
        var store = _store;
        _store = null;
        if (store is not null)
        {
            PlayerPrefs.EndBatch(store);
        }
    }
}
