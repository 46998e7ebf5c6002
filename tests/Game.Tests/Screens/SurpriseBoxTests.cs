/*
 * Plays the surprise box, a popup of chests that are opened with keys and pay coins or one best
 * prize, in a headless scene. The constructor registers the popup with the scene's popup manager
 * and adds the controller that fills and opens it. Tests set keys and flags in the static
 * PlayerData, open the box, tap chests through OnBoxSelected and then check keys, coins and skins.
 * The helpers at the end open a box, empty it up to the best prize and close it; a box has to be
 * closed before the next round opens one.
 */
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Game.Scripts.Views.Builders;
using Game.Scripts.Views.Elements;
using Game.Scripts.Views.Popups;
using Platform;
using Platform.Storage;
using QorvexAd;

namespace Game.Tests.Screens;

public sealed class SurpriseBoxTests : IDisposable
{
    private readonly ScreenScene _scene = new();
    private readonly SkinController _skins;
    private readonly SurpriseBoxPopup _popup;
    private readonly SurpriseBoxController _controller;

    public SurpriseBoxTests()
    {
        var services = new GameObject("Skins");
        _skins = services.AddComponent<SkinController>();
        services.AddComponent<SkinPortraits>();
        _popup = SurpriseBoxPopupBuilder.Build(_scene.Popups.transform);
        // The popup is registered under its content type, so that OpenPopup brings up this very
        // instance, which the tests compare with ActiveView.
        _scene.Popups.AddDefinition(GameContentTypes.SurpriseBoxPopup, _popup);
        _controller = new GameObject("Surprise Box").AddComponent<SurpriseBoxController>();
        _scene.Host.Step();
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void OpeningTheBox_LeavesTheKeysToItsChests_ClosingItSpendsTheRest_AndEachCloseMovesThePrizeOn()
    {
        for (var box = 0; box < 3; box++)
        {
            PlayerData.CollectedKeyCount = 3;
            PlayerData.SurpriseBoxPending = true;
            _controller.OpenPopup();
            _scene.StepSeconds(1f);
            Assert.Same(_popup, _scene.Popups.ActiveView);

            // The keys are spent chest by chest; the gap between key levels widened at the win that earned the box.
            Assert.Equal(3, PlayerData.CollectedKeyCount);
            Assert.Equal(2, PlayerData.KeyLevelInterval);
            // One chest takes the keys from 3 to 2, and Close below then spends the remaining 2.
            _popup.OnBoxSelected(_popup.Chests[0], false);
            Assert.Equal(2, PlayerData.CollectedKeyCount);
            _popup.Close();
            Assert.Equal(0, PlayerData.CollectedKeyCount);
            Assert.False(PlayerData.SurpriseBoxPending);
            _scene.StepSeconds(1f);
        }

        // Three boxes were closed, so the index has moved on three times.
        Assert.Equal(3, PlayerData.SurpriseBoxPremiumItemIndex);
        Assert.True(PlayerData.FirstChestPopupShown);
    }

    [Fact]
    public void TheFirstBoxEver_HasTheBestPrizeInOneOfItsFirstThreeChests()
    {
        // Four slots let the chest numbers 1 to 3 serve as indexes; slot 0 stays unused and is
        // skipped in the last check.
        var firstChests = new int[4];
        for (var seed = 1; seed <= 120; seed++)
        {
            // Seeding before the box opens makes its draw repeatable, so a failure comes back with
            // the same seed.
            Platform.Random.InitState(seed);
            // The flag is set again in each round, because a box that has been shown leaves it
            // true. Skins won in earlier rounds stay unlocked, as the save is not reset.
            PlayerData.FirstChestPopupShown = false;
            var found = OpenUntilBestPrize();
            Assert.InRange(found, 1, 3);
            firstChests[found]++;
            CloseBox();
        }

        // Each of the three chests gives it away now and then; the third only when the first two did not.
        Assert.All(firstChests.Skip(1), n => Assert.True(n > 0));
    }

    [Fact]
    public void EveryLaterBox_GivesTheBestPrizeByItsLastChest_AndRarelyInTheFirstThree()
    {
        var early = 0;
        for (var seed = 1; seed <= 120; seed++)
        {
            Platform.Random.InitState(seed);
            PlayerData.FirstChestPopupShown = true;
            var found = OpenUntilBestPrize();
            Assert.InRange(found, 1, 9);
            early += found <= 3 ? 1 : 0;
            CloseBox();
        }

        // Under 20 of 120 is less than one in six. A best prize spread evenly over nine chests
        // would land in the first three about 40 times.
        Assert.True(early < 20, $"{early} of 120 later boxes gave the best prize in their first three chests");
    }

    [Fact]
    public void TheWonSkin_IsUnlockedAndEquipped()
    {
        PlayerData.FirstChestPopupShown = false;
        Open();
        // The prize is asked for before any chest is opened, so the checks apply to the skin this
        // box promised.
        Assert.True(_controller.TryGetBestPrize(out var prize));
        OpenUntilBestPrizeInOpenBox();
        Assert.True(prize!.IsUnlocked());
        Assert.True(prize.IsEquipped());
    }

    [Fact]
    public void WithEverySkinUnlocked_TheBestPrizeIsTwoThousandCoins()
    {
        foreach (var skin in _skins.GetAllSkins())
        {
            skin.Unlock();
        }

        // The controller was set up while skins were still locked, so it is initialized again to
        // take in the unlocks.
        _controller.Initialize();
        PlayerData.FirstChestPopupShown = false;
        PlayerData.CurrencyAmount = 0;
        Open();
        Assert.All(_popup.Chests, c => Assert.True(c.Data!.IsMoneyPrize && c.Data.SkinData is null));
        var opened = OpenUntilBestPrizeInOpenBox();
        _scene.StepSeconds(4f);

        // Only the chests before the best prize are summed, and the 2000 is added below. If it
        // came from chest 4, the amounts of the first three count.
        var coins = _popup.Chests.Take(opened - 1).Sum(c => (int)c.Data!.RewardAmount);
        Assert.Equal(coins + 2000, PlayerData.CurrencyAmount);
    }

    [Fact]
    public void KeysAreSpentOneAChest_AChestWithoutAKeyOnlyShakes_AndAWatchedVideoBuysThreeMore()
    {
        PlayerData.FirstChestPopupShown = true;
        PlayerData.CurrencyAmount = 0;
        Open();
        for (var i = 0; i < 3; i++)
        {
            _popup.OnBoxSelected(_popup.Chests[i], false);
        }

        Assert.Equal(0, _popup.RemainingKeys);
        Assert.True(_popup._rewardedVideoButton!.gameObject.activeSelf);
        Assert.False(_popup._noThanksButton!.gameObject.activeSelf);
        // The way out appears late: it is hidden when the keys run out and visible 2.1 seconds
        // afterwards.
        _scene.StepSeconds(2.1f);
        Assert.True(_popup._noThanksButton.gameObject.activeSelf);

        _popup.OnBoxSelected(_popup.Chests[3], false);
        Assert.False(_popup.Chests[3].IsOpened);

        // No video on offer: nothing changes.
        _popup.OnRewardedButtonClick();
        _scene.StepSeconds(1f);
        Assert.Equal(0, _popup.RemainingKeys);

        ScreenScene.InstallAdNetwork(AdUserResult.Watched);
        _popup.OnRewardedButtonClick();
        _scene.StepSeconds(1f);
        Assert.Equal(3, _popup.RemainingKeys);
        // The bought keys must be in the store as well as in the popup.
        Assert.Equal(3, PlayerPrefs.GetInt(StatKeys.CollectedKeyCount));
        Assert.True(_popup.WatchedRewarded);
        Assert.Equal(3, _popup._keys!.ActiveKeyCount);

        _popup.OnBoxSelected(_popup.Chests[3], false);
        Assert.True(_popup.Chests[3].IsOpened);
        // Three chests opened with the first keys and one with a bought key. The refused tap on
        // the fourth does not count.
        Assert.Equal(4, _popup.OpenedBoxCount);
    }

    [Fact]
    public void EachChest_IsPaidAtTheTap_TheCounterRisesAsItsCoinsLand_AndDecliningClosesOnceTheyHave()
    {
        PlayerData.FirstChestPopupShown = true;
        PlayerData.CurrencyAmount = 0;
        Open();
        for (var i = 0; i < 3; i++)
        {
            _popup.OnBoxSelected(_popup.Chests[i], false);
            Assert.Empty(PlayerPrefs.PendingKeys);
            // Each tap stores one key less, so the saved count runs 2, 1, 0.
            Assert.Equal(2 - i, PlayerPrefs.GetInt(StatKeys.CollectedKeyCount));
        }

        var paid = PlayerPrefs.GetInt(StatKeys.CurrencyAmount);
        // One of the three chests may hold the best prize, a skin, and pay no coins. The floor is
        // therefore two chests at the minimum of 15, which is 30.
        Assert.True(paid >= 15 * 2, $"only {paid} coins were paid for three chests");
        _popup.OnNoThanksButtonClicked();
        _scene.StepSeconds(0.5f);
        // Half a second after declining, the popup is still open and the counter still at 0,
        // because closing waits for the coins to land.
        Assert.True(_popup.gameObject.activeSelf);
        Assert.Equal(0, CoinsInFlight.ShownBalance);
        Assert.True(_scene.Host.StepUntil(() => !_popup.gameObject.activeSelf, 60 * 5));
        Assert.Equal(paid, CoinsInFlight.ShownBalance);
        _scene.StepSeconds(3f);
        // The balance equals what was stored at the taps, so landing coins are not paid a second
        // time.
        Assert.Equal(paid, PlayerData.CurrencyAmount);
    }

    [Fact]
    public void ABoxReopenedWithKeysLeft_ShowsThoseKeys_AndOneWithNoneLeft_OffersTheVideo()
    {
        PlayerData.FirstChestPopupShown = true;
        PlayerData.CollectedKeyCount = 2;
        _controller.OpenPopup();
        _scene.Host.Step();
        Assert.Equal(2, _popup._keys!.ActiveKeyCount);
        Assert.False(_popup._rewardedVideoButton!.gameObject.activeSelf);
        CloseBox();

        PlayerData.CollectedKeyCount = 0;
        _controller.OpenPopup();
        _scene.Host.Step();
        Assert.True(_popup._rewardedVideoButton.gameObject.activeSelf);
        _popup.OnBoxSelected(_popup.Chests[0], false);
        Assert.False(_popup.Chests[0].IsOpened);
    }

    [Fact]
    public void ChestCoins_AreFifteenToEightyFour()
    {
        var chests = new List<SurpriseBoxData>();
        for (var seed = 1; seed <= 50; seed++)
        {
            Platform.Random.InitState(seed);
            // One list is passed for all seeds, so a count that stays at BoxCount shows that
            // SetRewards replaces the old entries and does not add to them.
            _controller.SetRewards(chests);
            Assert.Equal(SurpriseBoxController.BoxCount, chests.Count);
            Assert.All(chests, c => Assert.InRange(c.RewardAmount, 15, 84));
            Assert.All(chests, c => Assert.Equal(2000, c.MaxRewardAmount));
        }
    }

    /// <summary>
    /// The second after Close lets the popup finish closing before a test opens the next box.
    /// </summary>
    private void CloseBox()
    {
        _popup.Close();
        _scene.StepSeconds(1f);
    }

    /// <summary>
    /// Starts each box with exactly three keys and makes sure the popup is the active view.
    /// </summary>
    private void Open()
    {
        PlayerData.CollectedKeyCount = 3;
        _controller.OpenPopup();
        _scene.Host.Step();
        Assert.Same(_popup, _scene.Popups.ActiveView);
    }

    private int OpenUntilBestPrize()
    {
        Open();
        return OpenUntilBestPrizeInOpenBox();
    }

    // Opens chests in grid order, buying keys as a watched video would; answers the chest number of the best prize.
    private int OpenUntilBestPrizeInOpenBox()
    {
        for (var i = 0; i < SurpriseBoxController.BoxCount; i++)
        {
            // Three keys open chests 1 to 3, so new ones are bought before chest 4 and again
            // before chest 7. The wallet is filled first, and ChangeToKeys then brings the popup
            // in line with it.
            if (_popup.RemainingKeys == 0)
            {
                Wallet.AddKeys(Wallet.VideoKeys);
                _popup.ChangeToKeys();
            }

            _popup.OnBoxSelected(_popup.Chests[i], false);
            if (_popup.BestPrizeFound)
            {
                return i + 1;
            }
        }

        // A box without a best prize answers -1, which fails the range checks of the callers.
        return -1;
    }
}
