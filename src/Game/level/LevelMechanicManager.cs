using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Platform;
using Platform.Content;
using QorvexGM;
using QorvexUtils;

namespace Game.Scripts.Controllers;

/// <summary>
/// Knows which mechanics each level design contains, which mechanics the remote switches ban, and so which
/// levels may be played; also answers a listed level's difficulty.
/// </summary>
public sealed class LevelMechanicManager : SingletonBehaviour<LevelMechanicManager>
{
    private const string LevelPrefix = "Level_";

    private static readonly MechanicType[] _allTypes = Enum.GetValues<MechanicType>();

    private readonly QorLog _log = new("LevelMechanicManager", DebugLevels.Debug);

    public List<Mechanic> _levelMechanicsList = new();

    private readonly List<MechanicType> _bannedList = new();

    /// <summary>The table, built at authoring time.</summary>
    public List<Mechanic> LevelMechanicsList => _levelMechanicsList;

    public IReadOnlyList<MechanicType> BannedList => _bannedList;

    /// <summary>
    /// The settings text of a server that serves every tunable of the game and the SDK at its built-in value and
    /// switches every mechanic on, as the reference server's new settings file does. Stored as a save's cached
    /// settings it plays every level offline, as a first start against such a server would have left it.
    /// </summary>
    public static string AllSwitchesOnSettingsText
    {
        get
        {
            var settings = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var key in QorRemoteKeys.All)
            {
                settings[key.Key] = key.Default;
            }

            foreach (var tunable in typeof(GameConfig).GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                var variable = (RemoteVariable)tunable.GetValue(GameConfig.Instance)!;
                settings[variable.RemoteKey] = variable.DefaultValue;
            }

            foreach (var type in _allTypes)
            {
                settings[SwitchOf(type).RemoteKey] = true;
            }

            // As the reference server serves it.
            settings[QorRemoteKeys.RewardedResetsInterstitialCooldown.Key] = true;

            using var stream = new MemoryStream();
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                json.WriteStartObject();
                foreach (var (key, value) in settings)
                {
                    switch (value)
                    {
                        case bool flag:
                            json.WriteBoolean(key, flag);
                            break;
                        case int number:
                            json.WriteNumber(key, number);
                            break;
                        case float number:
                            json.WriteNumber(key, number);
                            break;
                        default:
                            json.WriteString(key, (string)value);
                            break;
                    }
                }

                json.WriteEndObject();
            }

            return Encoding.UTF8.GetString(stream.ToArray());
        }
    }

    /// <summary>The remote switch of <paramref name="type"/>; off, the type is banned.</summary>
    public static RemoteBool SwitchOf(MechanicType type)
    {
        var config = GameConfig.Instance;
        return type switch
        {
            MechanicType.FreePieces => config.IsFreePiecesMechanic,
            MechanicType.LimitingWall => config.IsLimitingWallMechanic,
            MechanicType.MultipleHitBalloon => config.IsMultipleHitBalloonMechanic,
            MechanicType.PressurePlateInteractions => config.IsPressurePlateInteractionsMechanic,
            MechanicType.Bomb => config.IsBombMechanic,
            MechanicType.GravityZone => config.IsGravityZoneMechanic,
            MechanicType.Multiplyer => config.IsMultiplyerMechanic,
            MechanicType.WallBreakable => config.IsWallBreakableMechanic,
            MechanicType.WallNonBounce => config.IsWallWallNonBounceMechanic,
            MechanicType.Thorn => config.IsThornMechanic,
            MechanicType.Rope => config.IsRopeMechanic,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a mechanic type"),
        };
    }

    /// <summary>Bans, in type order, every mechanic whose remote switch is off.</summary>
    public void EditBannedListByRemoteValue() => EditBannedList(IsSwitchedOn);

    internal void EditBannedList(Func<MechanicType, bool> isSwitchedOn)
    {
        _bannedList.Clear();
        foreach (var type in _allTypes)
        {
            if (!isSwitchedOn(type))
            {
                _bannedList.Add(type);
            }
        }
    }

    /// <summary>False only for a level known to the table that contains a banned mechanic.</summary>
    public bool CanTheLevelBeAddedToTheList(string name)
    {
        var mechanic = Find(name);
        if (mechanic is null)
        {
            return true;
        }

        foreach (var type in mechanic.MechanicTypeList)
        {
            if (_bannedList.Contains(type))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The difficulty of the level at 1-based <paramref name="index"/> of the in-game controller's list.</summary>
    public Difficulty GetLevelDifficulty(int index)
    {
        var entry = InGameController.Instance!.Levels[index - 1];
        if (Find(entry) is { } mechanic)
        {
            return mechanic.Difficulty;
        }

        // A remote list may name a design the table does not know; its entry still carries the difficulty word.
        _log.Debug("No mechanic entry for " + entry, nameof(GetLevelDifficulty));
        return DifficultyOfEntry(entry);
    }

    /// <summary>Authoring: rebuilds the table from every level resource.</summary>
    public void UpdateLevelMechanicList()
    {
        _levelMechanicsList.Clear();
        foreach (var path in Resources.LoadAll("Levels"))
        {
            var fileName = path[(path.LastIndexOf('/') + 1)..];
            if (!fileName.StartsWith(LevelPrefix, StringComparison.Ordinal))
            {
                continue;
            }

            var name = fileName[LevelPrefix.Length..];
            var space = name.IndexOf(' ', StringComparison.Ordinal);
            if (space >= 0)
            {
                name = name[..space];
            }

            var level = Resources.Load<LevelBehaviour>(InGameController.LevelResourcePrefix + name);
            if (level is null)
            {
                continue;
            }

            var mechanic = new Mechanic { LevelName = name, Difficulty = level.difficulty };
            foreach (var piece in level.GetComponentsInChildren<MechanicBaseBehaviour>(true))
            {
                if (!mechanic.MechanicTypeList.Contains(piece.MechanicType))
                {
                    mechanic.MechanicTypeList.Add(piece.MechanicType);
                }
            }

            _levelMechanicsList.Add(mechanic);
        }
    }

    internal static Difficulty DifficultyOfEntry(string entry) =>
        entry.EndsWith("-hard", StringComparison.Ordinal) ? Difficulty.Hard
        : entry.EndsWith("-medium", StringComparison.Ordinal) ? Difficulty.Medium
        : Difficulty.Easy;

    protected override void OnAwake()
    {
    }

    private static bool IsSwitchedOn(MechanicType type) => SwitchOf(type);

    private Mechanic? Find(string name)
    {
        foreach (var mechanic in _levelMechanicsList)
        {
            if (string.Equals(mechanic.LevelName, name, StringComparison.Ordinal))
            {
                return mechanic;
            }
        }

        return null;
    }
}
