using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Game.Scripts.Views.Popups;
using Microsoft.Data.Sqlite;
using Platform;
using Platform.Storage;
using Platform.UI;
using QorvexNavigation;

namespace Game.RenderTests;

/// <summary>
/// The real executable, headless, ended in the middle of a purchase, by SIGKILL and by a normal quit: during the
/// shop's random-unlock reveal, and with the surprise box half open. Every save left behind holds each purchase whole
/// or not at all (coins charged with the skin unlocked; a key spent with its chest's prize), and the game started
/// again on it shows what it holds. Positions and what the box's chests hold come from the same runs headless.
/// </summary>
public sealed class PurchaseKillTests : IDisposable
{
    private const int Coins = 3000;
    private const int Settle = 30;
    private const int SheetShown = 60;

    /// <summary>The reveal's ten half-second steps, in frames.</summary>
    private const int Reveal = 300;

    /// <summary>
    /// Kills after the purchase reached the file, in milliseconds. Headless, the game runs some 18 frames a millisecond
    /// here, so the last of these still lands inside the reveal's 300 frames, and the box is half open throughout.
    /// </summary>
    private static readonly int[] _lateKills = [0, 1, 2, 3, 4, 6, 8, 10];

    private readonly string _folder = Directory.CreateTempSubdirectory("blade-pop-purchase-").FullName;
    private readonly Vector2 _screen = new(Screen.width, Screen.height);

    [Fact]
    public void EndedDuringTheShopsReveal_TheSaveHoldsTheChargeAndTheSkinTogether_AndTheShopShowsThem()
    {
        var save = WriteSave("shop", keys: 0);
        var (ready, shopButton) = MeasureReady(save);
        Vector2 unlockButton;
        using (var game = new HeadlessGame(save, Replay(GameProcess.Click(ready, shopButton))))
        {
            game.RunTo(ready + SheetShown);
            var shop = game.Scene.InGamePanel._shopController!;
            Assert.True(shop.IsOpened, "the shop button opened no shop headless");
            unlockButton = RectTransformUtility.ScreenRect((RectTransform)shop._btnUnlockNormal!.transform).center;
        }

        var clicked = ready + SheetShown;
        var events = GameProcess.Click(ready, shopButton) + GameProcess.Click(clicked, unlockButton);
        var before = FileState(save);
        var bought = Quit("shop-bought", events, clicked + Reveal + 60, save);
        Assert.True(bought.Coins < Coins && bought.Owned.Length > before.Owned.Length && bought.SelectedBall != 0, $"buying left {bought}");

        // A normal quit halfway through the selection frame's run keeps the whole purchase.
        var midReveal = Quit("shop-mid-reveal", events, clicked + (Reveal / 2), save);
        Assert.Equal(bought, midReveal);

        var (outcomes, saves) = Kill("shop", events, clicked + Reveal + 60, save, [before, bought], s => s.Coins < Coins, _lateKills);
        Console.WriteLine($"shop reveal: 1 normal quit mid-reveal (whole purchase); {_lateKills.Length} kills: {outcomes[0]} before the purchase, {outcomes[1]} with it, 0 mixed");

        AssertTheShopShows(midReveal, Path.Combine(_folder, "shop-mid-reveal-data", PlayerPrefs.FileName), ready, shopButton);
        for (var i = 0; i < saves.Length; i++)
        {
            if (saves[i] is { } killed)
            {
                AssertTheShopShows(i == 0 ? before : bought, killed, ready, shopButton);
            }
        }
    }

    [Fact]
    public void EndedWithTheSurpriseBoxHalfOpen_EveryKeySpentCameWithItsPrize_AndTheGameShowsTheSave()
    {
        // The first box ever, so a skin comes out of one of the first three chests.
        var save = WriteSave("box", keys: 3);
        var (ready, _) = MeasureReady(save);
        var (open, chestsFrame, chests) = MeasureBox(save, ready);
        var events = open + GameProcess.Click(chestsFrame, chests[0]) + GameProcess.Click(chestsFrame + 30, chests[4]);

        // What the box granted for each chest, as the game decided it headless.
        var granted = new List<SaveState>();
        Platform.Logging.Log.DebugMode = true;
        using (var game = new HeadlessGame(save, Replay(events)))
        {
            foreach (var frame in new[] { chestsFrame + 2, chestsFrame + 32 })
            {
                game.RunTo(frame);
                Assert.Empty(PlayerPrefs.PendingKeys);
                granted.Add(new SaveState(Wallet.Coins, Wallet.Keys, OwnedSkins(), PlayerData.SelectedBallSkin, PlayerData.SelectedBalloonSkin, PlayerData.SelectedTrailSkin));
            }

            Platform.Logging.Log.DebugMode = false;
        }

        var before = FileState(save);
        Assert.Equal(3, before.Keys);
        Assert.True(Prized(before, granted[0]) && Prized(granted[0], granted[1]), $"two chests opened: {before} → {granted[0]} → {granted[1]}");

        // Normal quits after the first chest and with the second chest's coins still flying.
        Assert.Equal(granted[0], Quit("box-one-open", events, chestsFrame + 10, save, "--debug"));
        Assert.Equal(granted[1], Quit("box-two-open", events, chestsFrame + 45, save, "--debug"));

        // Half the kills follow the first chest's tap, half the second's.
        SaveState[] allowed = [before, .. granted];
        var (first, saves) = Kill("box-first", events, chestsFrame + 200, save, allowed, s => s.Keys < 3, _lateKills[..4], "--debug");
        var (second, secondSaves) = Kill("box-second", events, chestsFrame + 200, save, allowed, s => s.Keys < 2, _lateKills[..4], "--debug");
        Console.WriteLine(
            $"surprise box half open: 2 normal quits (1 and 2 chests, whole); 8 kills: {first[0] + second[0]} with no chest, {first[1] + second[1]} with one, {first[2] + second[2]} with two, 0 mixed");

        for (var i = 0; i < saves.Length; i++)
        {
            saves[i] ??= secondSaves[i];
        }

        AssertTheGameShows(granted[1], Path.Combine(_folder, "box-two-open-data", PlayerPrefs.FileName), ready);
        for (var i = 0; i < saves.Length; i++)
        {
            if (saves[i] is { } killed)
            {
                AssertTheGameShows(i == 0 ? before : granted[i - 1], killed, ready);
            }
        }
    }

    public void Dispose()
    {
        Platform.Logging.Log.DebugMode = false;
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>A key spent, and coins or a skin granted with it.</summary>
    private static bool Prized(SaveState from, SaveState to) =>
        to.Keys == from.Keys - 1 && (to.Coins > from.Coins || to.Owned.Length > from.Owned.Length);

    private static string OwnedSkins()
    {
        var owned = new List<string>();
        foreach (var skin in SkinController.Instance!.GetAllSkins())
        {
            if (skin.IsUnlocked())
            {
                owned.Add(UnlockKey(skin));
            }
        }

        owned.Sort(StringComparer.Ordinal);
        return string.Join(",", owned);
    }

    private static string UnlockKey(SkinBaseData skin) => skin switch
    {
        BallSkinData => "BallSkin_",
        BalloonSkinData => "BalloonSkin_",
        _ => "TrailSkin_",
    } + skin.ID.ToString(CultureInfo.InvariantCulture);

    /// <summary>The wallet's part of a save, read from the file as another process would.</summary>
    private static SaveState FileState(string save)
    {
        using var connection = new SqliteConnection($"Data Source={save};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, value FROM prefs;";
        using var rows = read.ExecuteReader();
        var entries = new Dictionary<string, long>(StringComparer.Ordinal);
        while (rows.Read())
        {
            if (rows.GetValue(1) is long number)
            {
                entries[rows.GetString(0)] = number;
            }
        }

        var owned = entries.Where(e => e.Value == 1 && e.Key.Contains("Skin_", StringComparison.Ordinal)).Select(e => e.Key).Order(StringComparer.Ordinal);
        int Get(string key) => (int)entries.GetValueOrDefault(key);
        return new SaveState(
            Get(StatKeys.CurrencyAmount), Get(StatKeys.CollectedKeyCount), string.Join(",", owned),
            Get(StatKeys.SelectedBallSkin), Get(StatKeys.SelectedBalloonSkin), Get(StatKeys.SelectedTrailSkin));
    }

    private string WriteSave(string name, int keys)
    {
        var save = Path.Combine(_folder, name + ".db");
        HeadlessGame.WriteLevelOneSave(save, () =>
        {
            PlayerData.CurrencyAmount = Coins;
            PlayerData.CollectedKeyCount = keys;
            PlayerData.SurpriseBoxPending = keys == 3;

            // A returning player has answered the privacy question, and the default skins are owned.
            PlayerPrefs.SetInt(QorvexAd.QorAd.UserConsentKey, 1);
            PlayerPrefs.SetInt("BallSkin_0", 1);
            PlayerPrefs.SetInt("BalloonSkin_0", 1);
            PlayerPrefs.SetInt("TrailSkin_0", 1);
        });
        return save;
    }

    private string Replay(string events) => GameProcess.ReplayText(_screen, events);

    /// <summary>The frame level 1 is ready for input, and where the shop button is.</summary>
    private (int Ready, Vector2 ShopButton) MeasureReady(string save)
    {
        using var game = new HeadlessGame(save, Replay(string.Empty));
        var shown = game.RunUntil(
            () => InGameController.Instance?.CurrentLevel is not null &&
                  Nav.Panel!.CompareActiveContentType(GameContentTypes.InGamePanel) && !game.Scene.Crossfade.gameObject.activeSelf,
            1200);
        Assert.True(shown > 0, "level 1 was not shown headless");
        game.RunTo(shown + Settle);
        return (shown + Settle, RectTransformUtility.ScreenRect((RectTransform)game.Scene.InGamePanel._shopButton!.transform).center);
    }

    /// <summary>
    /// The events that open the box (none when the game opens the owed box by itself at the start; else the debug
    /// key), the frame its chests can be tapped, and where the chests are.
    /// </summary>
    private (string Open, int ChestsFrame, Vector2[] Chests) MeasureBox(string save, int ready)
    {
        Platform.Logging.Log.DebugMode = true;
        try
        {
            var open = string.Empty;
            using (var game = new HeadlessGame(save, Replay(string.Empty)))
            {
                game.RunTo(ready);
                if (game.Scene.Popups.ActiveView is not SurpriseBoxPopup)
                {
                    open = string.Create(CultureInfo.InvariantCulture, $"{ready} key A down\n{ready + 1} key A up\n");
                }
            }

            using (var game = new HeadlessGame(save, Replay(open)))
            {
                var shown = game.RunUntil(() => game.Scene.Popups.ActiveView is SurpriseBoxPopup popup && popup.transform.localScale.X > 0.99f, ready + 600);
                Assert.True(shown > 0, "the surprise box did not open headless");
                game.RunTo(shown + Settle);
                var box = (SurpriseBoxPopup)game.Scene.Popups.ActiveView!;
                Assert.Equal(3, box._keys!.ActiveKeyCount);
                return (open, shown + Settle, box.Chests.Select(c => RectTransformUtility.ScreenRect((RectTransform)c.transform).center).ToArray());
            }
        }
        finally
        {
            Platform.Logging.Log.DebugMode = false;
        }
    }

    /// <summary>Runs the executable on <paramref name="events"/> up to <paramref name="frames"/>, where it quits as a player's quit does, and reads the save it left.</summary>
    private SaveState Quit(string name, string events, int frames, string save, params string[] extraArgs)
    {
        var (_, left) = GameProcess.RunHeadless(_folder, name, Replay(events), save, ["--frames", frames.ToString(CultureInfo.InvariantCulture), .. extraArgs]);
        return FileState(left);
    }

    /// <summary>
    /// Starts the executable on <paramref name="events"/> and kills it (SIGKILL) a few milliseconds after
    /// <paramref name="reached"/> first holds of its save, once per delay of <paramref name="delays"/>; every save left must be one
    /// of <paramref name="allowed"/>. Answers how many ended in each, and one save left in each.
    /// </summary>
    private (int[] Counts, string?[] Saves) Kill(string name, string events, int lastFrame, string save, SaveState[] allowed, Func<SaveState, bool> reached, int[] delays, params string[] extraArgs)
    {
        var replay = Replay(events + string.Create(CultureInfo.InvariantCulture, $"{lastFrame} pointer move 1 1\n"));
        var counts = new int[allowed.Length];
        var saves = new string?[allowed.Length];
        for (var k = 0; k < delays.Length; k++)
        {
            var (game, left) = GameProcess.StartHeadless(_folder, $"{name}-kill{k}", replay, save, extraArgs);
            using (game)
            {
                WaitUntil(game, left, reached);
                game.WaitForExit(delays[k]);
                var exited = game.HasExited;
                if (!exited)
                {
                    game.Kill();
                }

                game.WaitForExit();
                Assert.False(exited, $"{name} kill {k}: the game ended by itself before it was killed");
            }

            var state = FileState(left);
            var index = Array.IndexOf(allowed, state);
            Assert.True(index >= 0, $"{name} kill {k}, {delays[k]} ms after the purchase reached the file, left {state}: none of {string.Join(" / ", allowed)}");
            counts[index]++;
            saves[index] ??= left;
        }

        return (counts, saves);
    }

    private static void WaitUntil(Process game, string save, Func<SaveState, bool> reached)
    {
        var watch = Stopwatch.StartNew();
        while (!game.HasExited && watch.Elapsed < TimeSpan.FromMinutes(1))
        {
            try
            {
                if (reached(FileState(save)))
                {
                    return;
                }
            }
            catch (SqliteException)
            {
                // The game holds the file for a moment, or has not made its table yet: ask again.
            }
        }
    }

    /// <summary>The game started again on <paramref name="save"/>: the shop's blade page and the coin counter show what the file holds.</summary>
    private void AssertTheShopShows(SaveState state, string save, int ready, Vector2 shopButton)
    {
        using var game = new HeadlessGame(save, Replay(GameProcess.Click(ready, shopButton)));
        game.RunTo(ready + SheetShown + 60);
        var shop = game.Scene.InGamePanel._shopController!;
        Assert.True(shop.IsOpened);
        foreach (var cell in shop.CurrentTabElement!.CurrentPage!.UnlockableElements)
        {
            var owned = state.Owned.Split(',').Contains(UnlockKey(cell.SkinData!));
            Assert.True(cell._unlockedGo!.activeSelf == owned && cell._lockedGo!.activeSelf != owned, $"skin {cell.SkinData!.ID} shows {(owned ? "locked" : "owned")} on {state}");
            Assert.Equal(cell.SkinData!.ID == state.SelectedBall, cell.IsFramed);
        }

        Assert.Equal(KiloFormatter.KiloFormat(state.Coins), game.Scene.InGamePanel._currencyElement!._currencyText!.text);
    }

    /// <summary>The game started again on <paramref name="save"/>: the wallet, the coin counter and an open box's keys are what the file holds.</summary>
    private void AssertTheGameShows(SaveState state, string save, int ready)
    {
        using var game = new HeadlessGame(save, Replay(string.Empty));
        game.RunTo(ready);
        Assert.Equal(state.Coins, Wallet.Coins);
        Assert.Equal(state.Keys, Wallet.Keys);
        Assert.Equal(KiloFormatter.KiloFormat(state.Coins), game.Scene.InGamePanel._currencyElement!._currencyText!.text);
        if (game.Scene.Popups.ActiveView is SurpriseBoxPopup box)
        {
            Assert.Equal(state.Keys, box._keys!.ActiveKeyCount);
        }
    }

    /// <summary>The wallet's part of a save: coins, keys, the owned skins' unlock keys and the equipped skins.</summary>
    private readonly record struct SaveState(int Coins, int Keys, string Owned, int SelectedBall, int SelectedBalloon, int SelectedTrail);
}
