/*
 * Maps country codes to flag sprites for the league table and can pick a random code among those
 * it has. Drawn fills the dictionary from GameFlags; GetFlag and GetRandomCountryCode then read
 * from it.
 */
using Game.Scripts.Behaviours;
using Platform;
using Platform.UI;
using QorvexUtils;

namespace Game.Scripts.Views.Elements;

/// <summary>The flags of the league table by lower-case country code, with a default for a code without one.</summary>
public sealed class CountryFlagsContainer : Object
{
    private readonly QorLog _log = new("CountryFlagsContainer", DebugLevels.Debug);
    private readonly List<string> _codes = new();

    public Sprite? _defaultFlag;

    /// <summary>
    /// Keys must be lower case: the comparer is ordinal and GetFlag lowers the code it is given, so
    /// "TR" finds only "tr".
    /// </summary>
    public Dictionary<string, Sprite> _flags = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Sprite> Flags => _flags;

    /// <summary>The game's own flags, drawn in code.</summary>
    public static CountryFlagsContainer Drawn()
    {
        var container = new CountryFlagsContainer { name = "Country Flags", _defaultFlag = GameFlags.Flag(string.Empty) };
        for (var i = 0; i < GameFlags.Codes.Length; i++)
        {
            container._flags[GameFlags.Codes[i]] = GameFlags.Flag(GameFlags.Codes[i]);
        }

        return container;
    }

    public Sprite? GetFlag(string? code)
    {
        if (string.IsNullOrEmpty(code))
        {
            _log.Error("Country Code is NULL or EMPTY!!!", nameof(GetFlag));
            // A missing code is logged and then looked up as "nan", which ends at the default flag
            // unless that key exists.
            code = "NaN";
        }

        return _flags.TryGetValue(code.ToLowerInvariant(), out var flag) ? flag : _defaultFlag;
    }

    public string GetRandomCountryCode()
    {
        // The key list is a cache for picking by index, refilled when its count differs from the
        // dictionary's, so flags added after the first call are included.
        if (_codes.Count != _flags.Count)
        {
            _codes.Clear();
            _codes.AddRange(_flags.Keys);
        }

        // With no flags at all the result is an empty string, and no random index is drawn.
        return _codes.Count == 0 ? string.Empty : _codes[Platform.Random.Range(0, _codes.Count)];
    }
}
