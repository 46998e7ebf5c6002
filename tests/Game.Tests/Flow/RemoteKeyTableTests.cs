/*
 * Holds the client's remote defaults, the reference server's new settings and the cached
 * all-switches-on text against one another. ClientDefaults joins the SDK's key table with the
 * game's tunables, read by reflection from GameConfig, and ServedDefaults reads the server's
 * default settings text. Both give dictionaries with ordinal keys, so the tests compare the key
 * sets first and the values after. A key added on one side must be added on the other or entered
 * in an exception list.
 */
using System.Reflection;
using System.Text.Json;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using QorvexBackend;
using QorvexGM;

namespace Game.Tests.Flow;

/// <summary>
/// The remote keys the client reads (the SDK's table and the game's tunables) against the settings file the
/// reference server writes for a new game: the same keys with the same defaults, apart from the keys listed here.
/// </summary>
public sealed class RemoteKeyTableTests
{
    // Served with another value than the client's built-in default, on purpose.
    private static readonly (string Key, string Reason)[] _servedDifferently =
    [
        .. new[]
        {
            "isFreePiecesMechanic", "isLimitingWallMechanic", "isMultipleHitBalloonMechanic", "isPressurePlateInteractionsMechanic",
            "isBombMechanic", "isGravityZoneMechanic", "isMultiplyerMechanic", "isWallBreakableMechanic", "isWallNonBounceMechanic",
            "isThornMechanic", "isRopeMechanic",
        }.Select(key => (key, "off in the client until a server switches it on; the reference server plays every level")),
        ("rewardedResetsInterstitialCooldown", "the client keeps the plain cooldown unless told; the reference server spares its players an interstitial after a video"),
    ];

    // Read by the client and never served, or served and read by nobody: none today.
    private static readonly (string Key, string Reason)[] _clientOnly = [];
    /// <summary>
    /// Each of these two lists is subtracted from its own side only, so a listed key that the other
    /// side does have makes the key comparison fail.
    /// </summary>
    private static readonly (string Key, string Reason)[] _serverOnly = [];

    [Fact]
    public void EveryKeyTheClientReads_IsServedWithItsDefault_AndTheServerServesNoOther()
    {
        var client = ClientDefaults();
        var served = ServedDefaults();

        // Both sides are sorted because the sequences are compared position by position and the
        // sources list their keys in different orders.
        Assert.Equal(
            client.Keys.Except(_clientOnly.Select(k => k.Key)).Order(StringComparer.Ordinal),
            served.Keys.Except(_serverOnly.Select(k => k.Key)).Order(StringComparer.Ordinal));
        foreach (var (key, builtIn) in client)
        {
            // Only a key in the client-only list gets here without a served value, since the key
            // sets have already been compared.
            if (!served.TryGetValue(key, out var value))
            {
                continue;
            }

            // The inequality checks both directions: an unlisted key must match, and a listed one
            // must not, so a stale entry fails too. For isBombMechanic the client has false and
            // the server true: SameValue is false, differs is true, and the check passes.
            var differs = _servedDifferently.Any(k => k.Key == key);
            Assert.True(SameValue(builtIn, value) != differs, differs
                ? $"\"{key}\" is listed as served differently but is served with the client's default {builtIn}"
                : $"\"{key}\": the client's default is {builtIn}, the server's new settings file serves {value.GetRawText()}");
        }
    }

    [Fact]
    public void NoKey_IsReadByBothTheSdkAndTheGame_OrListedTwiceInTheSdk()
    {
        var sdk = QorRemoteKeys.All.Select(k => k.Key).ToArray();
        Assert.Equal(sdk.Distinct(StringComparer.Ordinal).Count(), sdk.Length);
        // A shared key would make ClientDefaults throw on Add; here the failure names the key.
        Assert.Empty(sdk.Intersect(GameTunables().Select(v => v.RemoteKey), StringComparer.Ordinal));
        // Pins the size of the SDK's table, so adding or removing a key there means changing this
        // number too.
        Assert.Equal(14, sdk.Length);
    }

    [Fact]
    public void TheCachedSettingsOfTheToolsThatPlayEveryLevel_AreWhatTheReferenceServerServes()
    {
        var served = ServedDefaults();
        using var cached = JsonDocument.Parse(LevelMechanicManager.AllSwitchesOnSettingsText);
        var keys = new List<string>();
        // Names are collected in a list, not a set, so a setting written twice in the cached text
        // fails the last comparison. A cached name that is not served throws at the lookup.
        foreach (var setting in cached.RootElement.EnumerateObject())
        {
            keys.Add(setting.Name);
            var value = served[setting.Name];
            // True and False are separate value kinds, so comparing kinds already settles the
            // switches. Numbers are compared as floats, so 30 and 30.0 count as equal.
            Assert.True(
                setting.Value.ValueKind == value.ValueKind && value.ValueKind switch
                {
                    JsonValueKind.Number => (float)setting.Value.GetDouble() == (float)value.GetDouble(),
                    JsonValueKind.String => setting.Value.GetString() == value.GetString(),
                    _ => true,
                },
                $"\"{setting.Name}\": cached {setting.Value.GetRawText()}, served {value.GetRawText()}");
        }

        Assert.Equal(served.Keys.Order(StringComparer.Ordinal), keys.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Every public instance field of GameConfig counts as a tunable; one of another type makes the
    /// cast throw.
    /// </summary>
    private static IEnumerable<RemoteVariable> GameTunables() =>
        typeof(GameConfig).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => (RemoteVariable)f.GetValue(GameConfig.Instance)!);

    private static Dictionary<string, object> ClientDefaults()
    {
        var defaults = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var key in QorRemoteKeys.All)
        {
            defaults.Add(key.Key, key.Default);
        }

        foreach (var variable in GameTunables())
        {
            defaults.Add(variable.RemoteKey, variable.DefaultValue);
        }

        return defaults;
    }

    private static Dictionary<string, JsonElement> ServedDefaults()
    {
        using var file = JsonDocument.Parse(ServedSettings.DefaultText());
        var served = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var setting in file.RootElement.GetProperty("remoteSettings").EnumerateObject())
        {
            // Cloned because the document is disposed on return, and its elements cannot be read
            // after that.
            served.Add(setting.Name, setting.Value.Clone());
        }

        return served;
    }

    /// <summary>
    /// The served double is narrowed before a float is compared: 0.1 as a double differs from 0.1f
    /// widened, but both narrow to the same float. An unsupported type throws, because a plain
    /// false would pass for a key listed as served differently.
    /// </summary>
    private static bool SameValue(object builtIn, JsonElement served) => builtIn switch
    {
        bool flag => served.ValueKind == (flag ? JsonValueKind.True : JsonValueKind.False),
        int number => served.ValueKind == JsonValueKind.Number && served.TryGetInt32(out var value) && value == number,
        float number => served.ValueKind == JsonValueKind.Number && (float)served.GetDouble() == number,
        string text => served.ValueKind == JsonValueKind.String && served.GetString() == text,
        _ => throw new ArgumentException("no remote variable holds a " + builtIn.GetType().Name, nameof(builtIn)),
    };
}
