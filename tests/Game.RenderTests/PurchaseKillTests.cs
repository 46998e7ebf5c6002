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
    /// Kills after the purchase reached the file, in milliseconds. Headless, the game runs some 10 to 20 frames a
    /// millisecond, so the last of these still lands inside the reveal's 300 frames, and the box is half open throughout.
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
        // A box owed with its three keys, which the game opens at the start: the first box ever, so a skin comes
        // out of one of its first three chests.
        var save = WriteSave("box", keys: 3);
        var (ready, _) = MeasureReady(save);
        var (chestsFrame, chests) = MeasureBox(save, ready);
        // Three chests, half a second apart: the box is left with six closed.
        var taps = new[] { chestsFrame, chestsFrame + 30, chestsFrame + 60 };
        var events = GameProcess.Click(taps[0], chests[0]) + GameProcess.Click(taps[1], chests[4]) + GameProcess.Click(taps[2], chests[8]);

        // What the box granted for each chest, as the game decided it headless.
        var granted = new List<SaveState>();
        using (var game = new HeadlessGame(save, Replay(events)))
        {
            foreach (var tap in taps)
            {
                game.RunTo(tap + 2);
                Assert.Empty(PlayerPrefs.PendingKeys);
                granted.Add(new SaveState(
                    Wallet.Coins, Wallet.Keys, PlayerData.SurpriseBoxPending, OwnedSkins(), PlayerData.SelectedBallSkin, PlayerData.SelectedBalloonSkin, PlayerData.SelectedTrailSkin));
            }
        }

        var before = FileState(save);
        Assert.True(before.Keys == 3 && before.BoxPending, $"the box's save is {before}");
        SaveState[] allowed = [before, .. granted];
        for (var i = 1; i < allowed.Length; i++)
        {
            Assert.True(Prized(allowed[i - 1], allowed[i]), $"chest {i} was opened: {allowed[i - 1]} → {allowed[i]}");
        }

        Assert.True(granted[^1].Owned.Length > before.Owned.Length, $"no skin came out of the first box's first three chests: {granted[^1]}");

        // Normal quits after the first chest, and with the second chest's coins and the third's skin still flying.
        var quits = new[] { taps[0] + 10, taps[1] + 15, taps[2] + 15 };
        for (var i = 0; i < quits.Length; i++)
        {
            Assert.Equal(granted[i], Quit($"box-quit{i}", events, quits[i], save));
        }

        // A third of the kills follow each tap.
        var counts = new int[allowed.Length];
        var saves = new string?[allowed.Length];
        for (var keys = 3; keys > 0; keys--)
        {
            var held = keys;
            var (tally, left) = Kill($"box-after{4 - keys}", events, taps[2] + 200, save, allowed, s => s.Keys < held, _lateKills[..3]);
            for (var i = 0; i < allowed.Length; i++)
            {
                counts[i] += tally[i];
                saves[i] ??= left[i];
            }
        }

        Console.WriteLine(
            $"surprise box half open ({string.Join(" → ", allowed.Select(a => $"{a.Coins} coins, {a.Keys} keys, {a.Owned.Split(',').Length} skins"))}): " +
            $"3 normal quits (after 1, 2 and 3 chests: whole); 9 kills: {counts[0]} with no chest, {counts[1]} with one, {counts[2]} with two, {counts[3]} with three, 0 mixed");

        for (var i = 0; i < quits.Length; i++)
        {
            AssertTheGameShows(granted[i], Path.Combine(_folder, $"box-quit{i}-data", PlayerPrefs.FileName), ready);
        }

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
            Get(StatKeys.CurrencyAmount), Get(StatKeys.CollectedKeyCount), Get(StatKeys.SurpriseBoxPending) == 1, string.Join(",", owned),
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

    /// <summary>The frame the chests of the box the game reopens at the start can be tapped, and where the chests are.</summary>
    private (int ChestsFrame, Vector2[] Chests) MeasureBox(string save, int ready)
    {
        using var game = new HeadlessGame(save, Replay(string.Empty));
        var shown = game.RunUntil(() => game.Scene.Popups.ActiveView is SurpriseBoxPopup popup && popup.transform.localScale.X > 0.99f, ready + 600);
        Assert.True(shown > 0, "the box owed did not open at the start headless");
        game.RunTo(Math.Max(ready, shown + Settle));
        var box = (SurpriseBoxPopup)game.Scene.Popups.ActiveView!;
        Assert.Equal(3, box._keys!.ActiveKeyCount);
        return (Time.frameCount, box.Chests.Select(c => RectTransformUtility.ScreenRect((RectTransform)c.transform).center).ToArray());
    }

    /// <summary>Runs the executable on <paramref name="events"/> up to <paramref name="frames"/>, where it quits as a player's quit does, and reads the save it left.</summary>
    private SaveState Quit(string name, string events, int frames, string save)
    {
        var (_, left) = GameProcess.RunHeadless(_folder, name, Replay(events), save, "--frames", frames.ToString(CultureInfo.InvariantCulture));
        return FileState(left);
    }

    /// <summary>
    /// Starts the executable on <paramref name="events"/> and kills it (SIGKILL) a few milliseconds after
    /// <paramref name="reached"/> first holds of its save, once per delay of <paramref name="delays"/>; every save left must be one
    /// of <paramref name="allowed"/>. Answers how many ended in each, and one save left in each.
    /// </summary>
    private (int[] Counts, string?[] Saves) Kill(string name, string events, int lastFrame, string save, SaveState[] allowed, Func<SaveState, bool> reached, int[] delays)
    {
        var replay = Replay(events + string.Create(CultureInfo.InvariantCulture, $"{lastFrame} pointer move 1 1\n"));
        var counts = new int[allowed.Length];
        var saves = new string?[allowed.Length];
        for (var k = 0; k < delays.Length; k++)
        {
            var (game, left) = GameProcess.StartHeadless(_folder, $"{name}-kill{k}", replay, save);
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

    /// <summary>
    /// The game started again on <paramref name="save"/>: the coin counter shows the file's coins, and the box still
    /// owed opens again with the keys the file holds, its chests drawn anew.
    /// </summary>
    private void AssertTheGameShows(SaveState state, string save, int ready)
    {
        using var game = new HeadlessGame(save, Replay(string.Empty));
        Assert.True(state.BoxPending, $"the half-open box is no longer owed in {state}");
        var shown = game.RunUntil(() => game.Scene.Popups.ActiveView is SurpriseBoxPopup, ready + 600);
        Assert.True(shown > 0, $"the box owed in {state} did not open again");
        game.RunTo(Math.Max(ready, shown + Settle));
        var box = (SurpriseBoxPopup)game.Scene.Popups.ActiveView!;
        Assert.Equal(state.Keys, Wallet.Keys);
        Assert.Equal(state.Keys, box._keys!.ActiveKeyCount);
        Assert.All(box.Chests, c => Assert.False(c.IsOpened));
        Assert.Equal(KiloFormatter.KiloFormat(state.Coins), box._currencyElement!._currencyText!.text);
    }

    /// <summary>The wallet's part of a save: coins, keys, a box owed, the owned skins' unlock keys and the equipped skins.</summary>
    private readonly record struct SaveState(int Coins, int Keys, bool BoxPending, string Owned, int SelectedBall, int SelectedBalloon, int SelectedTrail);
}
