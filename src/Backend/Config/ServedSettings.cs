/*
 * Turns a game's settings file into ready JSON texts and writes the file a new game starts with.
 * Parse walks the top-level fields, hands gameSettings, remoteSettings and abTest to their own
 * methods and returns an instance whose properties have no setters. The game settings are held to
 * a fixed list of names and types, while remote settings may have any name and any value but null.
 * Each test group's text is the shared remote settings with the group's own laid over them, so
 * picking a group later needs no merging. DefaultText must stay within what Parse accepts, because
 * its output is read back through it.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace QorvexBackend;

/// <summary>A configured A/B test: its id and, per group (numbered from 1), the remote settings that group receives.</summary>
public sealed record AbTest(int Id, string Name, IReadOnlyList<string> GroupSettingsText, IReadOnlyList<string> GroupNames);

/// <summary>
/// One game's settings file, checked and turned into the exact texts the initialize answer carries, so a
/// request only picks among prepared strings.
/// </summary>
public sealed class ServedSettings
{
    /// <summary>The server game settings of the client, each with its JSON type.</summary>
    public static readonly IReadOnlyList<(string Name, JsonValueKind Kind)> GameSettingFields =
    [
        ("adjustFirstOpenEvent", JsonValueKind.String),
        ("adjustFirstLevelCompletedEvent", JsonValueKind.String),
        ("adjustInterstitialAttemptEvent", JsonValueKind.String),
        ("adjustInterstitialShowEvent", JsonValueKind.String),
        ("adjustRewardedShowEvent", JsonValueKind.String),
        ("adjustGiftEvent", JsonValueKind.String),
        ("minClientVersion", JsonValueKind.Number),
        ("appStoreId", JsonValueKind.String),
        ("trackProgress", JsonValueKind.True),
        ("pushEnabled", JsonValueKind.True),
        ("liveTuneEnabled", JsonValueKind.True),
        ("leaderboardEnabled", JsonValueKind.True),
        ("legacyMarketingEnabled", JsonValueKind.True),
    ];

    /// <summary>
    /// Private, so an instance comes only from Parse, after the checks.
    /// </summary>
    private ServedSettings(string gameSettingsText, string remoteSettingsText, AbTest? abTest, string countryCode, int? qualitySetting)
    {
        GameSettingsText = gameSettingsText;
        RemoteSettingsText = remoteSettingsText;
        AbTest = abTest;
        CountryCode = countryCode;
        QualitySetting = qualitySetting;
    }

    /// <summary>The "gameSettings" JSON object text.</summary>
    public string GameSettingsText { get; }

    /// <summary>The "settings" JSON object text for a player outside any test group.</summary>
    public string RemoteSettingsText { get; }

    /// <summary>
    /// Null when the file sets no test. The group texts in it already contain the shared remote
    /// settings.
    /// </summary>
    public AbTest? AbTest { get; }

    /// <summary>
    /// Two upper-case ASCII letters; "GB" when the file names no country.
    /// </summary>
    public string CountryCode { get; }

    /// <summary>A quality level forced for every device, or null to let devices measure (or use what their model reported).</summary>
    public int? QualitySetting { get; }

    /// <summary>
    /// Checks the whole file before it builds anything to serve, so a wrong field yields an
    /// exception and no half-filled instance. The path is passed along for the error messages. When
    /// a top-level field is repeated, the last one counts; an earlier gameSettings or
    /// remoteSettings is still checked, an earlier abTest is not.
    /// </summary>
    public static ServedSettings Parse(JsonElement root, string path)
    {
        JsonFields.RequireObject(root, path, "the file");
        string? gameSettings = null;
        JsonObject? remote = null;
        // Kept as it is until the loop ends, because the group texts build on remoteSettings,
        // which may stand later in the file.
        JsonElement? abTest = null;
        var country = "GB";
        int? quality = null;
        foreach (var field in root.EnumerateObject())
        {
            switch (field.Name)
            {
                case "gameSettings":
                    gameSettings = GameSettingsTextOf(field.Value, path);
                    break;
                case "remoteSettings":
                    remote = RemoteSettingsOf(field.Value, path, "remoteSettings");
                    break;
                case "abTest":
                    abTest = field.Value;
                    break;
                case "countryCode":
                    country = JsonFields.String(field.Value, path, "countryCode");
                    // Checks the form only, not whether the country exists: "gb" passes and
                    // becomes "GB", "XX" passes too, while "GBR" and "G1" are refused. The length
                    // test comes first, so the two index reads cannot run past the end.
                    if (country.Length != 2 || !char.IsAsciiLetter(country[0]) || !char.IsAsciiLetter(country[1]))
                    {
                        throw JsonFields.Wrong(path, "countryCode", "a two-letter country code such as \"GB\"", field.Value);
                    }

                    country = country.ToUpperInvariant();
                    break;
                case "qualitySetting":
                    // An explicit null means the same as leaving the field out: no forced level. A
                    // number has to lie between 1 and 10, so the cast to int loses nothing.
                    quality = field.Value.ValueKind == JsonValueKind.Null
                        ? null
                        : (int)JsonFields.Long(field.Value, path, "qualitySetting", 1, 10);
                    break;
                default:
                    // An unknown name is an error rather than ignored, so a typing mistake such as
                    // "abtest" is reported instead of quietly switching the test off. A new
                    // top-level field needs a case above and a place in this message.
                    throw new FormatException(
                        $"{path}: unknown field \"{field.Name}\" (known: gameSettings, remoteSettings, abTest, countryCode, qualitySetting)");
            }
        }

        // The only required field. An empty object is enough, since the names inside it are
        // optional.
        if (gameSettings is null)
        {
            throw new FormatException($"{path}: needs \"gameSettings\", an object");
        }

        // Without remoteSettings the shared part is an empty object, so the text served is "{}"
        // and the groups still have something to build on.
        remote ??= new JsonObject();
        // A missing abTest and an explicit null both end up as no test; any other value must be a
        // valid test object.
        var test = abTest is { ValueKind: not JsonValueKind.Null } element ? AbTestOf(element, remote, path) : null;
        return new ServedSettings(gameSettings, remote.ToJsonString(Json.SerializerOptions), test, country, quality);
    }

    /// <summary>
    /// The settings file of a new game: every game setting and every tunable the game and SDK read, at their built-in
    /// values except the mechanic switches, which it turns on.
    /// </summary>
    public static string DefaultText()
    {
        // Each name under gameSettings must also be in GameSettingFields with a fitting type, or
        // Parse would refuse the file this text is written to. Both test groups have empty
        // overrides, so at first A and B receive the same settings as everybody else.
        var root = new JsonObject
        {
            ["countryCode"] = "GB",
            ["qualitySetting"] = null,
            ["gameSettings"] = new JsonObject
            {
                ["adjustFirstOpenEvent"] = "",
                ["adjustFirstLevelCompletedEvent"] = "",
                ["adjustInterstitialAttemptEvent"] = "",
                ["adjustInterstitialShowEvent"] = "",
                ["adjustRewardedShowEvent"] = "",
                ["adjustGiftEvent"] = "",
                ["minClientVersion"] = 0,
                ["appStoreId"] = "",
                ["trackProgress"] = true,
                ["pushEnabled"] = false,
                ["liveTuneEnabled"] = true,
                ["leaderboardEnabled"] = true,
                ["legacyMarketingEnabled"] = false,
            },
            ["remoteSettings"] = DefaultRemoteSettings(),
            ["abTest"] = new JsonObject
            {
                ["id"] = 1,
                ["name"] = "baseline",
                ["groups"] = new JsonArray
                {
                    new JsonObject { ["name"] = "A", ["remoteSettings"] = new JsonObject() },
                    new JsonObject { ["name"] = "B", ["remoteSettings"] = new JsonObject() },
                },
            },
        };
        // Indented because people edit this file by hand. The shared serializer options are
        // copied, so the compact texts that Parse makes are not affected.
        return root.ToJsonString(new JsonSerializerOptions(Json.SerializerOptions) { WriteIndented = true }) + "\n";
    }

    /// <summary>
    /// Builds a new object on each call, as a JsonNode can have only one parent. The names and
    /// types here are not checked by Parse, which takes any remote setting that is not null; a
    /// misspelled key would be served as written.
    /// </summary>
    private static JsonObject DefaultRemoteSettings() => new()
    {
        ["surpriseBoxEnabled"] = true,
        ["surpriseBoxFirstThreeBoxesChance"] = 1,
        ["surpriseBoxMinCoinMultiplierX"] = 0.7,
        ["surpriseBoxMaxCoinMultiplierX"] = 1.5,
        ["surpriseBoxNoPrizeMinCoinMultiplierX"] = 1.1,
        ["surpriseBoxNoPrizeMaxCoinMultiplierX"] = 2,
        ["isShopButtonActive"] = true,
        ["shopInitialUnlockCommonPrice"] = 250,
        ["shopUnlockCommonPerLevelMultiplier"] = 1.5,
        ["shopInitialUnlockLegendaryPrice"] = 400,
        ["shopUnlockLegendaryPerLevelMultiplier"] = 1.5,
        ["shopRewardedFreeCoin"] = 500,
        ["isSlowMechanicActive"] = true,
        ["isMapActive"] = true,
        ["oneStarPercent"] = 50,
        ["starProgressVisibility"] = true,
        ["isTutorialLevelActive"] = true,
        ["isBalloonReactionSplash"] = true,
        ["isBallRethrowMechanicActive"] = false,
        ["rewardedStartTimeout"] = 5,
        ["interstitialCooldown"] = 30,
        ["postponeInterstitialsOnFirstSession"] = 120,

        // A new game spares its players an interstitial right after a rewarded video.
        ["rewardedResetsInterstitialCooldown"] = true,
        ["idfaAuthenticationOnInitialize"] = true,
        ["idfaAuthorizationEnabled"] = true,
        ["idfaAuthorizationWithCustomUi"] = false,
        ["idfaAuthorizationInterval"] = 3,
        ["idfaAuthorizationInitialThreshold"] = 1,
        ["idfaAuthorizationHeader"] = "<b><color=#02CE55>Allow now</color></b>, so you will not be distracted by random ads later!",
        ["idfaAuthorizationDesc"] = "97% of users want to see tailored ads.",
        ["rateUsEnabled"] = true,
        ["rateUsInterval"] = 3,
        ["rateUsInitialThreshold"] = 2,
        ["isOrtographicProjection"] = false,
        ["firstFailPowerupThreshold"] = 2,
        ["secondFailPowerupThreshold"] = 5,

        // The game keeps a level with an optional mechanic out of its list until the server switches the mechanic on;
        // a new server switches them all on, so its players get every level.
        ["isFreePiecesMechanic"] = true,
        ["isLimitingWallMechanic"] = true,
        ["isMultipleHitBalloonMechanic"] = true,
        ["isPressurePlateInteractionsMechanic"] = true,
        ["isBombMechanic"] = true,
        ["isGravityZoneMechanic"] = true,
        ["isMultiplyerMechanic"] = true,
        ["isWallBreakableMechanic"] = true,
        ["isWallNonBounceMechanic"] = true,
        ["isThornMechanic"] = true,
        ["isRopeMechanic"] = true,

        // The order levels are played in, by design name; edit it to reorder or drop levels.
        ["levelList"] = DefaultLevelList,
    };

    /// <summary>
    /// Names joined by commas without spaces, numbered 1 to 105 in ascending order. For this class
    /// it is one plain string setting, so a wrong or missing name is not noticed here.
    /// </summary>
    private const string DefaultLevelList =
        "1-easy,2-easy,3-easy,4-easy,5-easy,6-hard,7-medium,8-medium,9-hard,10-easy,11-hard,12-hard,13-easy,14-easy,15-medium,16-easy,17-easy,18-easy,19-medium,20-medium,21-medium,22-medium,23-easy,24-hard,25-easy,26-easy,27-medium,28-hard,29-medium,30-medium,31-medium,32-easy,33-medium,34-medium,35-easy,36-hard,37-easy,38-easy,39-medium,40-medium,41-hard,42-medium,43-hard,44-hard,45-hard,46-medium,47-medium,48-hard,49-hard,50-easy,51-easy,52-easy,53-easy,54-easy,55-hard,56-easy,57-medium,58-easy,59-easy,60-easy,61-easy,62-hard,63-medium,64-hard,65-easy,66-medium,67-hard,68-hard,69-easy,70-medium,71-medium,72-medium,73-hard,74-easy,75-medium,76-easy,77-easy,78-easy,79-medium,80-hard,81-hard,82-easy,83-hard,84-medium,85-hard,86-medium,87-hard,88-easy,89-hard,90-hard,91-medium,92-medium,93-medium,94-medium,95-medium,96-medium,97-medium,98-hard,99-medium,100-easy,101-hard,102-easy,103-easy,104-medium,105-easy";

    /// <summary>
    /// Writes the object anew instead of copying its raw text, which checks each value's type and
    /// drops the file's spacing. Settings the file leaves out stay out of the text; no default is
    /// filled in. For example, an object with only "minClientVersion": 2 gives a text with only
    /// that field.
    /// </summary>
    private static string GameSettingsTextOf(JsonElement element, string path)
    {
        JsonFields.RequireObject(element, path, "gameSettings");
        using var stream = new MemoryStream();
        // The writer buffers its output and flushes it when disposed, so this block must end
        // before the stream is read below.
        using (var writer = new Utf8JsonWriter(stream, Json.WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var field in element.EnumerateObject())
            {
                var name = "gameSettings." + field.Name;
                // The lookup gives null for a name outside the list, and the message then shows
                // the known names, so a mistake can be corrected from the log alone.
                var kind = KindOf(field.Name) ?? throw new FormatException(
                    $"{path}: {name} is not a game setting (known: {string.Join(", ", NamesOfGameSettings())})");
                switch (kind)
                {
                    case JsonValueKind.String:
                        writer.WriteString(field.Name, JsonFields.String(field.Value, path, name));
                        break;
                    case JsonValueKind.Number:
                        writer.WriteNumber(field.Name, JsonFields.Number(field.Value, path, name));
                        break;
                    // Booleans: the list marks them with JsonValueKind.True, which stands for the
                    // type here and not for the value, so false is accepted as well.
                    default:
                        writer.WriteBoolean(field.Name, JsonFields.Bool(field.Value, path, name));
                        break;
                }
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Reads the shared remote settings as well as the overrides of a test group; field is the
    /// place shown in messages, such as "abTest.groups[0].remoteSettings". Names are not checked.
    /// The result is a new object that the caller may change.
    /// </summary>
    private static JsonObject RemoteSettingsOf(JsonElement element, string path, string field)
    {
        JsonFields.RequireObject(element, path, field);
        var result = new JsonObject();
        foreach (var setting in element.EnumerateObject())
        {
            // Only a null directly under a key is refused; one deeper inside an object or array
            // value passes. It follows that a group can replace a shared setting but cannot remove
            // it.
            if (setting.Value.ValueKind == JsonValueKind.Null)
            {
                throw new FormatException($"{path}: {field}.{setting.Name} is null; remove the key to leave the game's built-in value");
            }

            // Parsing the raw text gives a node that does not depend on the document being read.
            // Assigning by key means that a repeated name keeps its last value, where adding it
            // twice would throw.
            result[setting.Name] = JsonNode.Parse(setting.Value.GetRawText());
        }

        return result;
    }

    /// <summary>
    /// Needs the finished shared settings, so Parse calls it after its loop. The two lists are
    /// filled together: the same position in both belongs to one group, and group 1 sits at
    /// position 0.
    /// </summary>
    private static AbTest AbTestOf(JsonElement element, JsonObject remote, string path)
    {
        JsonFields.RequireObject(element, path, "abTest");
        int? id = null;
        var name = "";
        var groups = new List<string>();
        var names = new List<string>();
        foreach (var field in element.EnumerateObject())
        {
            switch (field.Name)
            {
                case "id":
                    id = (int)JsonFields.Long(field.Value, path, "abTest.id", 1, int.MaxValue);
                    break;
                case "name":
                    name = JsonFields.String(field.Value, path, "abTest.name");
                    break;
                case "groups":
                    // The type is tested first because GetArrayLength throws on anything but an
                    // array. An empty array is refused here, so a test that is returned has at
                    // least one group.
                    if (field.Value.ValueKind != JsonValueKind.Array || field.Value.GetArrayLength() is < 1 or > 100)
                    {
                        throw JsonFields.Wrong(path, "abTest.groups", "an array of 1 to 100 groups", field.Value);
                    }

                    // Used only for messages, and counted from 0 as in JSON paths: a mistake in
                    // the first group is reported at abTest.groups[0].
                    var index = 0;
                    foreach (var group in field.Value.EnumerateArray())
                    {
                        groups.Add(GroupSettingsText(group, remote, path, $"abTest.groups[{index++}]", out var groupName));
                        names.Add(groupName);
                    }

                    break;
                default:
                    throw new FormatException($"{path}: abTest has an unknown field \"{field.Name}\" (known: id, name, groups)");
            }
        }

        // Catches fields that were left out: id is null only if the file never gave one, and the
        // list is empty only if "groups" is missing. The name is optional and stays empty.
        if (id is null || groups.Count == 0)
        {
            throw new FormatException($"{path}: abTest needs \"id\" (1 or more) and \"groups\"; set \"abTest\": null for no test");
        }

        return new AbTest(id.Value, name, groups, names);
    }

    /// <summary>
    /// Lays the group's settings over the shared ones. With shared {"a":1,"b":2} and a group's
    /// {"b":3,"c":4} the text is {"a":1,"b":3,"c":4}. Whole values are replaced: an object under a
    /// key is not merged with the shared object of that key. A group without remoteSettings gets
    /// the shared text.
    /// </summary>
    private static string GroupSettingsText(JsonElement group, JsonObject remote, string path, string at, out string name)
    {
        JsonFields.RequireObject(group, path, at);
        name = "";
        // A copy, because the same shared object serves the other groups and the players outside
        // the test; writing into it would leak one group's values to them.
        var merged = (JsonObject)remote.DeepClone();
        foreach (var field in group.EnumerateObject())
        {
            switch (field.Name)
            {
                case "name":
                    name = JsonFields.String(field.Value, path, at + ".name");
                    break;
                case "remoteSettings":
                    foreach (var (key, value) in RemoteSettingsOf(field.Value, path, at + ".remoteSettings"))
                    {
                        // The value still belongs to the object it was read into, and a JsonNode
                        // that has a parent cannot be put under a second one, so a clone is
                        // stored.
                        merged[key] = value?.DeepClone();
                    }

                    break;
                default:
                    throw new FormatException($"{path}: {at} has an unknown field \"{field.Name}\" (known: name, remoteSettings)");
            }
        }

        return merged.ToJsonString(Json.SerializerOptions);
    }

    /// <summary>
    /// Compares exactly, including case, so "AppStoreId" is not found and gives null, which the
    /// caller turns into an error. A plain scan is enough for so short a list, read only while a
    /// file is parsed.
    /// </summary>
    private static JsonValueKind? KindOf(string name)
    {
        foreach (var (field, kind) in GameSettingFields)
        {
            if (field == name)
            {
                return kind;
            }
        }

        return null;
    }

    /// <summary>
    /// Gives the names in the order of GameSettingFields, so the error message follows that list
    /// when a setting is added.
    /// </summary>
    private static IEnumerable<string> NamesOfGameSettings()
    {
        foreach (var (field, _) in GameSettingFields)
        {
            yield return field;
        }
    }
}
