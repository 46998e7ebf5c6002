/*
 * Tests the debug options and the console that shows them against a running game session. Options
 * are driven in three ways: through their typed properties, by name as text through Read and
 * Write, and by queued keys and pointer events that the host's steps deliver to the drawn console.
 * The results are checked in PlayerData, the backend's static settings, the log or the preference
 * file, not just in the option itself. The session must be started before the options or the
 * console are used.
 */
using System.ComponentModel;
using Game.Scripts.Data;
using Game.Scripts.Views.Builders;
using Game.Scripts.Views.Debugging;
using Game.Tests.Session;
using Microsoft.Data.Sqlite;
using Platform;
using Platform.App;
using Platform.Debugging;
using Platform.Logging;
using Platform.Storage;
using QorvexGM;
using VoskStats;

namespace Game.Tests.Debugging;

public sealed class DebugOptionsTests : IDisposable
{
    private readonly SessionScene _session = new();

    public DebugOptionsTests()
    {
        _session.Start();
        // The A/B test options keep their values in this configuration, so it has to be present
        // for them; one test removes it again to see the refusal.
        QorGm.Config = new QorGmConfig(7, "secret");
    }

    private static DebugOptions Options => DebugOptions.Instance;

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// Each name needs a matching arm in GameState, which throws for a name it does not know. The
    /// values differ from one another, so an option wired to another's state would be noticed.
    /// </summary>
    public static TheoryData<string, int> IntOptions => new()
    {
        { nameof(DebugOptions.Coin), 4321 },
        { nameof(DebugOptions.Level), 17 },
        { nameof(DebugOptions.League), 3 },
        { nameof(DebugOptions.PositionInTheLeague), 42 },
        { nameof(DebugOptions.AbTestId), 12 },
        { nameof(DebugOptions.AbTestGroup), 2 },
    };

    [Theory]
    [MemberData(nameof(IntOptions))]
    public void IntOption_ReadsAndWritesTheGameState_AndAnnouncesItsName(string name, int value)
    {
        var console = new List<string>();
        var standard = new List<string?>();
        // Two separate events announce a change: the console's own, with the bare name, and the
        // standard PropertyChanged. Both must fire exactly once for one write.
        Options.OptionChanged += console.Add;
        PropertyChangedEventHandler onChanged = (_, e) => standard.Add(e.PropertyName);
        Options.PropertyChanged += onChanged;

        Assert.True(Options[name].Write(value.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        // Looks at the game's state before reading the option back, as a getter and setter that
        // agreed on a wrong place would pass the second check alone.
        Assert.Equal(value, GameState(name));
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), Options[name].Read());
        Assert.Equal(new[] { name }, console);
        Assert.Equal(new[] { name }, standard);
        Options.PropertyChanged -= onChanged;
    }

    [Fact]
    public void BuildNumberPair_ReadsAndWritesTheBackendControllersSwitchAndNumber()
    {
        Options.ForceCustomBuildNumberUsage = true;
        Options.CustomBuildNumber = 2.5f;

        Assert.True(QorGmControllerBase.IsCustomBuildNumberUsageForced);
        Assert.Equal(2.5f, QorGmControllerBase.CustomBuildNumber);
        // The text form does not follow the machine's culture: lower-case "true", and a point in
        // "2.5".
        Assert.Equal("true", Options[nameof(DebugOptions.ForceCustomBuildNumberUsage)].Read());
        Assert.Equal("2.5", Options[nameof(DebugOptions.CustomBuildNumber)].Read());
    }

    [Fact]
    public void UnlockSkin_ReadsZero_UnlocksTheSkinWithTheWrittenId_AndLeavesOthersLocked()
    {
        // First throws if no skin is locked, so the test relies on a new session that still has a
        // locked ball and a locked balloon.
        var skins = SkinController.Instance!;
        var ball = skins.BallSkinDatas.First(s => s.IsLocked());
        var balloon = skins.BalloonSkinDatas.First(s => s.IsLocked());
        var lockedBefore = skins.GetAllSkins().Count(s => s.IsLocked());

        Options.UnlockBallSkin = ball.ID;
        Options.UnlockBalloonSkin = balloon.ID;
        // An id that no skin has must unlock nothing and leave one log entry. That is why the
        // locked count falls by 2 and not by 3.
        Options.UnlockBallSkin = 99999;

        Assert.True(ball.IsUnlocked());
        Assert.True(balloon.IsUnlocked());
        Assert.Equal(lockedBefore - 2, skins.GetAllSkins().Count(s => s.IsLocked()));
        Assert.Equal(0, Options.UnlockBallSkin);
        Assert.Equal(0, Options.UnlockBalloonSkin);
        Assert.Equal(1, _session.LogCount("There is no ball skin with the identifier 99999"));
    }

    [Fact]
    public void Texts_NameThePlayerAndTheServer_AsTheBackendKnowsThem()
    {
        QorGm.QorGmTrackerUrl = "https://gm.example/tracker";

        Assert.Equal("Not Initialized yet.", Options[nameof(DebugOptions.PlayerId)].Read());
        Assert.Equal("GM : https://gm.example/tracker", Options[nameof(DebugOptions.ConnectedServer)].Read());
        // A text option is read-only: Write reports false instead of throwing.
        Assert.False(Options[nameof(DebugOptions.PlayerId)].Write("5"));
        // The address is static and would outlive this test, so it is cleared again.
        QorGm.QorGmTrackerUrl = string.Empty;
    }

    [Fact]
    public void LeagueData_ListsEveryLeagueOfTheGameOverLeaderboardInOrder()
    {
        var expected = string.Concat(Game.Scripts.Controllers.League.Table.Select(l =>
            $"\nLeague Name: {l.LeagueName}\nTotal Competitors: {l.PlayerCount}\nMin Progress: {l.MINProgressAmount}\nMax Progress: {l.MAXProgressAmount}\n"));

        Assert.Equal(expected, Options.LeagueData);
        // With an empty table both sides of the comparison above would be empty and equal; this
        // line makes sure that at least one league was listed.
        Assert.StartsWith("\nLeague Name: ", Options.LeagueData, StringComparison.Ordinal);
    }

    [Fact]
    public void AbTest_WithoutABackendConfiguration_IsRefusedWithAnError()
    {
        // Undoes what the constructor set, so the option has nowhere to keep its value.
        QorGm.Config = null;

        // The setter does not throw. The refusal shows in the log, and the option goes on reading
        // 0.
        Options.AbTestId = 5;

        Assert.Equal(0, Options.AbTestId);
        Assert.Equal(1, _session.LogCount("AbTestId stays unset (5 was asked for)"));
    }

    [Fact]
    public void ClearPreferences_DeletesEveryEntry_AndQuits_KeepingNothingTheQuitWrites()
    {
        PlayerData.CurrencyAmount = 900;
        PlayerStats.SaveDirtyStats();
        PlayerPrefs.SetString("anything", "x");
        // Puts the entries into the file before the count, since StoredEntries sees committed rows
        // and not what the store still holds in memory.
        PlayerPrefs.Save();
        Assert.True(StoredEntries() > 1);

        Options[nameof(DebugOptions.ClearPreferences)].Write(string.Empty);
        // A save right after the clearing must find nothing left to write; a change still pending
        // from before would bring rows back.
        PlayerPrefs.Save();

        Assert.Equal(0, StoredEntries());
        Assert.False(PlayerPrefs.HasKey("anything"));
        Assert.True(Application.quitRequested);

        // The quit callbacks write the dirty stats and the last-active time; none of it stays.
        PlayerData.CurrencyAmount = 901;
        Application.NotifyQuit();
        Assert.Equal(0, StoredEntries());
    }

    [Fact]
    public void Console_ListsTheOptionsPageFirst_WithEveryOptionOfTheTable()
    {
        Assert.Same(Options, DebugConsole.Pages[0]);
        // Names and order must match exactly, so adding, renaming or moving an option means
        // changing this list too.
        Assert.Equal(
            new[]
            {
                "ClearPreferences", "PlayerId", "ConnectedServer", "Coin", "UnlockBallSkin", "UnlockBalloonSkin", "Level", "AbTestId", "AbTestGroup",
                "UpdateAbTest", "ClearAbTest", "StartBanner", "StartInterstitial", "StartRewarded", "SendStringAndIntParameter",
                "SendOnlyStringParameter", "LeagueData", "League", "PositionInTheLeague", "ForceCustomBuildNumberUsage", "CustomBuildNumber",
            },
            Options.Options.Select(o => o.Name));
    }

    [Fact]
    public void OpenConsole_DrawsTheGamesPagesHeadless_AndClosesAgain()
    {
        Input.QueueKey(KeyCode.F1, true);
        _session.Host.Step(3);

        Assert.True(DebugConsole.HasFrame);
        // Changes an option while the console is open, so the following frames are drawn with the
        // new value.
        Options.Coin = 77;
        _session.Host.Step(2);
        Assert.Equal(77, PlayerData.CurrencyAmount);

        // F1 is released first, then the other key closes the console: either key works on the
        // same open state.
        Input.QueueKey(KeyCode.F1, false);
        Input.QueueKey(KeyCode.BackQuote, true);
        _session.Host.Step();
        Assert.False(DebugConsole.IsOpen);
    }

    [Fact]
    public void TypingIntoTheOpenConsolesCoinField_ChangesTheCoins_AndTheClickNeverReachesTheGame()
    {
        // The field then shows a single 0. Typing 2, 5, 0 behind it gives "0250", which is read as
        // 250; in front of it the result would be 2500.
        PlayerData.CurrencyAmount = 0;
        Input.QueueKey(KeyCode.F1, true);
        DebugConsole.Select(Options);
        _session.Host.Step(3);
        // The rectangle is known once the field has been drawn, hence the steps before it and the
        // check after it.
        var (min, max) = Options[nameof(DebugOptions.Coin)].WidgetRect;
        Assert.True(max.X > min.X, "the Coin field was not drawn");

        // The field's middle in engine pixels (bottom left origin): the caret lands after the 0 already there.
        var field = new System.Numerics.Vector2((min.X + max.X) / 2, Screen.height - ((min.Y + max.Y) / 2));
        // Move, press and release are each followed by a step, so the console meets them in
        // separate frames.
        Input.QueuePointer(PointerPhase.Move, field);
        _session.Host.Step();
        Input.QueuePointer(PointerPhase.Down, field);
        _session.Host.Step();
        // The button is down at this moment, yet the game's input must not report it, because the
        // open console keeps the click. The key check in the loop does the same for typing.
        Assert.False(Input.GetMouseButton(0));
        Input.QueuePointer(PointerPhase.Up, field);
        _session.Host.Step();
        foreach (var key in new[] { KeyCode.Alpha2, KeyCode.Alpha5, KeyCode.Alpha0, KeyCode.Return })
        {
            Input.QueueKey(key, true);
            _session.Host.Step();
            Assert.False(Input.GetKey(key));
            Input.QueueKey(key, false);
            _session.Host.Step();
        }

        Assert.Equal(250, PlayerData.CurrencyAmount);
    }

    [Fact]
    public void EveryPage_DrawsHeadlessOverTheRunningGame_WithoutAnError()
    {
        Input.QueueKey(KeyCode.F1, true);
        _session.Host.Step(2);
        // Copied into a list so that selecting and drawing pages cannot disturb the loop. The
        // game's pages come first, then the engine's.
        var pages = DebugConsole.Pages.Concat(DebugConsole.EnginePages).ToList();
        Assert.Equal(new[] { "Options", "Remote settings", "Scene", "Frame time", "Log" }, pages.Select(p => p.Title));
        foreach (var page in pages)
        {
            DebugConsole.Select(page);
            _session.Host.Step(3);
            Assert.True(DebugConsole.HasFrame, page.Title);
        }

        // HasFrame tells only that something was drawn; an error reported for a page has to be
        // looked for in the log.
        Assert.Equal(0, _session.LogCount("Debug console: the page"));
    }

    /// <summary>
    /// Reads the value where the game keeps it, without going through DebugOptions. The A/B test
    /// arms need the configuration set in the constructor.
    /// </summary>
    private static int GameState(string name) => name switch
    {
        nameof(DebugOptions.Coin) => PlayerData.CurrencyAmount,
        nameof(DebugOptions.Level) => PlayerData.PlayerLevel,
        nameof(DebugOptions.League) => PlayerData.LeaderboardLeagueIndex,
        nameof(DebugOptions.PositionInTheLeague) => PlayerData.LeaderboardPosition,
        nameof(DebugOptions.AbTestId) => QorGm.Config!.AbTestId,
        nameof(DebugOptions.AbTestGroup) => QorGm.Config!.AbTestGroup,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "not an int option"),
    };

    private static long StoredEntries()
    {
        // A connection of its own counts committed rows, apart from the store's memory. SQLite
        // returns the count as a 64-bit integer, hence the unboxing to long.
        using var connection = new SqliteConnection($"Data Source={PlayerPrefs.FilePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM prefs";
        return (long)command.ExecuteScalar()!;
    }
}
