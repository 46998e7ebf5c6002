using System.Globalization;
using Platform.Storage;

namespace Platform.App;

/// <summary>
/// A fingerprint of the running game: every live object of every loaded scene (its place in the tree, name,
/// active flag and world position) and every saved preference. Two runs that end in the same state give the
/// same hash, so a replay that gives another hash on its second run shows the run is not reproducible.
/// </summary>
internal static class StateHash
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The hash of the current state as 16 hex digits.</summary>
    public static string Compute()
    {
        var hash = OffsetBasis;
        var roots = new List<GameObject>();
        var scenes = SceneManager.LoadedScenes;
        for (var i = 0; i < scenes.Count; i++)
        {
            // Scenes by place, not name: a side scene's name is made unique per run.
            roots.Clear();
            scenes[i].GetRootGameObjects(roots);
            Add(ref hash, i);
            Add(ref hash, roots.Count);
            for (var r = 0; r < roots.Count; r++)
            {
                AddTree(ref hash, roots[r].transform, 0);
            }
        }

        var entries = new List<(string Key, PrefsType Type, string Value)>();
        PlayerPrefs.ReadAll(entries);
        foreach (var (key, type, value) in entries)
        {
            Add(ref hash, key);
            Add(ref hash, (int)type);
            Add(ref hash, value);
        }

        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }

    private static void AddTree(ref ulong hash, Transform transform, int depth)
    {
        var position = transform.position;
        Add(ref hash, depth);
        Add(ref hash, transform.gameObject.name);
        Add(ref hash, transform.gameObject.activeSelf ? 1 : 0);
        Add(ref hash, BitConverter.SingleToInt32Bits(position.X));
        Add(ref hash, BitConverter.SingleToInt32Bits(position.Y));
        Add(ref hash, BitConverter.SingleToInt32Bits(position.Z));
        for (var i = 0; i < transform.childCount; i++)
        {
            AddTree(ref hash, transform.GetChild(i), depth + 1);
        }
    }

    // FNV-1a: our own few lines, so a hash means the same on every machine and runtime.
    private static void Add(ref ulong hash, int value)
    {
        for (var shift = 0; shift < 32; shift += 8)
        {
            hash = (hash ^ (byte)(value >> shift)) * Prime;
        }
    }

    private static void Add(ref ulong hash, string text)
    {
        Add(ref hash, text.Length);
        foreach (var c in text)
        {
            Add(ref hash, c);
        }
    }
}
