using System.Globalization;
using System.Text;
using Game.Scripts.Data;
using Game.Scripts.Views.Panels;
using Platform.App;
using Platform.Debugging;
using Platform.Storage;
using QorvexAd;
using QorvexAnalytics;
using QorvexGM;
using QorvexNavigation;
using QorvexUtils;

namespace Game.Scripts.Views.Debugging;

/// <summary>
/// The game's page of the debug console: the player's coins, level, league and place, skin unlocks, the backend's
/// A/B-test assignment and custom build number, ads and analytics test events, and resetting the save. Made on
/// first use in each engine run and registered with the console when the scene is built. Writing a property
/// changes the game at once and announces the property's name.
/// </summary>
public sealed class DebugOptions : OptionsPage
{
    public const string RewardedReason = "DebugOptions";
    public const string NotInitialized = "Not Initialized yet.";

    private static readonly Platform.EngineValue<DebugOptions> _instance = new(() => new DebugOptions());

    private readonly QorLog _log = new(nameof(DebugOptions), DebugLevels.Info);

    private DebugOptions()
        : base("Options")
    {
        Add(new ActionOption(nameof(ClearPreferences), ClearPreferences));
        Add(new TextOption(nameof(PlayerId), () => PlayerId));
        Add(new TextOption(nameof(ConnectedServer), () => ConnectedServer));
        Add(new IntOption(nameof(Coin), () => Coin, v => Coin = v));
        Add(new IntOption(nameof(UnlockBallSkin), () => UnlockBallSkin, v => UnlockBallSkin = v));
        Add(new IntOption(nameof(UnlockBalloonSkin), () => UnlockBalloonSkin, v => UnlockBalloonSkin = v));
        Add(new IntOption(nameof(Level), () => Level, v => Level = v));
        Add(new IntOption(nameof(AbTestId), () => AbTestId, v => AbTestId = v));
        Add(new IntOption(nameof(AbTestGroup), () => AbTestGroup, v => AbTestGroup = v));
        Add(new ActionOption(nameof(UpdateAbTest), UpdateAbTest));
        Add(new ActionOption(nameof(ClearAbTest), ClearAbTest));
        Add(new ActionOption(nameof(StartBanner), StartBanner));
        Add(new ActionOption(nameof(StartInterstitial), StartInterstitial));
        Add(new ActionOption(nameof(StartRewarded), StartRewarded));
        Add(new ActionOption(nameof(SendStringAndIntParameter), SendStringAndIntParameter));
        Add(new ActionOption(nameof(SendOnlyStringParameter), SendOnlyStringParameter));
        Add(new TextOption(nameof(LeagueData), () => LeagueData));
        Add(new IntOption(nameof(League), () => League, v => League = v));
        Add(new IntOption(nameof(PositionInTheLeague), () => PositionInTheLeague, v => PositionInTheLeague = v));
        Add(new BoolOption(nameof(ForceCustomBuildNumberUsage), () => ForceCustomBuildNumberUsage, v => ForceCustomBuildNumberUsage = v));
        Add(new FloatOption(nameof(CustomBuildNumber), () => CustomBuildNumber, v => CustomBuildNumber = v));
    }

    public static DebugOptions Instance => _instance.Value;

    public string PlayerId => QorGm.IsInitialized ? string.Format(CultureInfo.InvariantCulture, "{0}", QorGm.PlayerId) : NotInitialized;

    public string ConnectedServer => "GM" + " : " + QorGm.QorGmTrackerUrl;

    public int Coin
    {
        get => PlayerData.CurrencyAmount;
        set
        {
            var change = (long)Math.Max(0, value) - Wallet.Coins;
            if (change >= 0)
            {
                Wallet.AddCoins((int)change);
            }
            else
            {
                Wallet.TrySpendCoins((int)-change);
            }

            NotifyChanged(nameof(Coin));
        }
    }

    /// <summary>Reads 0; writing an identifier unlocks the ball skin with it, when there is one.</summary>
    public int UnlockBallSkin
    {
        get => 0;
        set
        {
            Unlock(SkinController.Instance?.GetBallSkinDataByID(value), "ball", value);
            NotifyChanged(nameof(UnlockBallSkin));
        }
    }

    /// <summary>Reads 0; writing an identifier unlocks the balloon skin with it, when there is one.</summary>
    public int UnlockBalloonSkin
    {
        get => 0;
        set
        {
            Unlock(SkinController.Instance?.GetBalloonSkinDataByID(value), "balloon", value);
            NotifyChanged(nameof(UnlockBalloonSkin));
        }
    }

    public int Level
    {
        get => PlayerData.PlayerLevel;
        set
        {
            PlayerData.PlayerLevel = value;
            NotifyChanged(nameof(Level));
        }
    }

    public int AbTestId
    {
        get => QorGm.Config?.AbTestId ?? 0;
        set
        {
            if (Config(nameof(AbTestId), value) is { } config)
            {
                config.AbTestId = value;
                NotifyChanged(nameof(AbTestId));
            }
        }
    }

    public int AbTestGroup
    {
        get => QorGm.Config?.AbTestGroup ?? 0;
        set
        {
            if (Config(nameof(AbTestGroup), value) is { } config)
            {
                config.AbTestGroup = value;
                NotifyChanged(nameof(AbTestGroup));
            }
        }
    }

    /// <summary>For every league of the game-over panel's leaderboard, its name, size and progress range; empty without the panel.</summary>
    public string LeagueData
    {
        get
        {
            var leagues = Nav.Panel?.GetDefinition<GameOverPanel>()?._leaderboardTableElement?.LeagueData;
            if (leagues is null)
            {
                return string.Empty;
            }

            var text = new StringBuilder();
            foreach (var league in leagues)
            {
                text.Append("\nLeague Name: ").Append(league.LeagueName);
                text.AppendFormat(CultureInfo.InvariantCulture, "\nTotal Competitors: {0}", league.PlayerCount);
                text.AppendFormat(CultureInfo.InvariantCulture, "\nMin Progress: {0}", league.MINProgressAmount);
                text.AppendFormat(CultureInfo.InvariantCulture, "\nMax Progress: {0}\n", league.MAXProgressAmount);
            }

            return text.ToString();
        }
    }

    public int League
    {
        get => PlayerData.LeaderboardLeagueIndex;
        set
        {
            PlayerData.LeaderboardLeagueIndex = value;
            NotifyChanged(nameof(League));
        }
    }

    public int PositionInTheLeague
    {
        get => PlayerData.LeaderboardPosition;
        set
        {
            PlayerData.LeaderboardPosition = value;
            NotifyChanged(nameof(PositionInTheLeague));
        }
    }

    public bool ForceCustomBuildNumberUsage
    {
        get => QorGmControllerBase.IsCustomBuildNumberUsageForced;
        set
        {
            QorGmControllerBase.IsCustomBuildNumberUsageForced = value;
            NotifyChanged(nameof(ForceCustomBuildNumberUsage));
        }
    }

    public float CustomBuildNumber
    {
        get => QorGmControllerBase.CustomBuildNumber;
        set
        {
            QorGmControllerBase.CustomBuildNumber = value;
            NotifyChanged(nameof(CustomBuildNumber));
        }
    }

    /// <summary>Deletes every entry of the preferences and quits; what the quit itself writes is deleted too.</summary>
    public void ClearPreferences()
    {
        PlayerPrefs.DeleteAllThroughQuit();
        Application.Quit();
    }

    /// <summary>Reports the current A/B-test assignment; once the backend took it, the save is deleted and the game quits.</summary>
    public void UpdateAbTest() => ReportAbTest(AbTestId, AbTestGroup);

    /// <summary>Reports no A/B test (identifier and group 0); once the backend took it, the save is deleted and the game quits.</summary>
    public void ClearAbTest() => ReportAbTest(0, 0);

    public void StartBanner() => QorAdController.Instance?.StartBanner();

    public void StartInterstitial()
    {
        var result = QorAdController.Instance?.StartInterstitial();
        _log.Info("Interstitial asked for: " + (result ?? "no ad controller"), nameof(StartInterstitial));
    }

    /// <summary>Starts a rewarded video for the debug options and logs how it finished.</summary>
    public void StartRewarded()
    {
        QorAdController.AdFinished += OnAdFinished;
        QorAdController.StartRewarded(RewardedReason);
    }

    public void SendStringAndIntParameter() =>
        QorAnalyticsController.Report("Test Event 1", null, new Dictionary<string, object> { ["TestKey1"] = "TestValue1", ["TestKey2"] = 33 });

    public void SendOnlyStringParameter() =>
        QorAnalyticsController.Report("Test Event 2", null, new Dictionary<string, object> { ["TestKey1"] = "TestValue1", ["TestKey2"] = "TestValue2" });

    private static void ReportAbTest(int abTestId, int abTestGroup) =>
        QorGm.Reporting.UpdateAbTestAttributes(abTestId, abTestGroup, accepted =>
        {
            if (accepted)
            {
                PlayerPrefs.DeleteAllThroughQuit();
                Application.Quit();
            }
        });

    private QorGmConfig? Config(string option, int value)
    {
        var config = QorGm.Config;
        if (config is null)
        {
            _log.Error($"{option} stays unset ({value} was asked for): the backend client has no configuration yet", option);
        }

        return config;
    }

    private void Unlock(SkinBaseData? skin, string kind, int id)
    {
        if (skin is null)
        {
            _log.Warning($"There is no {kind} skin with the identifier {id}; nothing was unlocked", "Unlock");
            return;
        }

        Wallet.GrantSkin(skin, equip: false);
    }

    private void OnAdFinished(AdFormat format, AdUserResult result)
    {
        if (format != AdFormat.RewardedVideo)
        {
            return;
        }

        QorAdController.AdFinished -= OnAdFinished;
        _log.Info("Rewarded finished with: " + result, nameof(StartRewarded));
    }
}
