/*
 * Drives the shop sheet in a headless scene, from page prices through buying and equipping skins
 * to the blade and trail shown on the ball. Before each test the constructor builds a scene on a
 * fresh save, adds the skin services, unlocks skin 0 of each kind and builds the sheet from them.
 * A test then calls the shop directly or clicks its cells, steps the host for anything that takes
 * time, and compares the screen with the balance and the saved values. PlayerData and PlayerPrefs
 * are static state shared by the shop and the checks, so a purchase can be looked up in both.
 */
using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Game.Scripts.Views.Builders;
using Game.Scripts.Views.Elements;
using Platform;
using Platform.Content;
using Platform.Storage;
using QorvexAd;
using VoskStats;

namespace Game.Tests.Screens;

public sealed class ShopTests : IDisposable
{
    private readonly ScreenScene _scene = new();
    private readonly UIShopController _shop;
    private readonly SkinController _skins;

    /// <summary>
    /// The scene is a field initializer, so the save and the player stats exist before this body
    /// adds the skin services. The sheet is built last, once the skins it lists are there and skin
    /// 0 of each kind is unlocked.
    /// </summary>
    public ShopTests()
    {
        var services = new GameObject("Skins");
        _skins = services.AddComponent<SkinController>();
        services.AddComponent<SkinPortraits>();
        _skins.GetBallSkinDataByID(0)!.Unlock();
        _skins.GetBalloonSkinDataByID(0)!.Unlock();
        _skins.GetTrailSkinDataByID(0)!.Unlock();
        _shop = ShopBuilder.Build(_scene.Panels.transform);
        // One frame passes here, so each test begins after the first frame of the new objects.
        _scene.Host.Step();
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void TheShippedSkins_AreSixteenBladesSixteenBalloonsAndEightTrails_InBothRarities()
    {
        Assert.Equal(16, _skins.BallSkinDatas.Count);
        Assert.Equal(16, _skins.BalloonSkinDatas.Count);
        Assert.Equal(8, _skins.TrailSkinDatas.Count);
        foreach (var kind in new IEnumerable<SkinBaseData>[] { _skins.BallSkinDatas, _skins.BalloonSkinDatas, _skins.TrailSkinDatas })
        {
            Assert.Contains(kind, s => s.SkinRarityType == SkinRarityType.Common);
            Assert.Contains(kind, s => s.SkinRarityType == SkinRarityType.Legendary);
            // IDs must be distinct within a kind because an unlock is saved under kind and ID,
            // such as BallSkin_3. Two blades with one ID would share a single saved unlock.
            Assert.Equal(kind.Count(), kind.Select(s => s.ID).Distinct().Count());
        }

        // No two blades look alike, nor two balloons, nor two trails.
        Assert.Equal(16, _skins.BallSkinDatas.Select(b => (b.Shape, b.Color)).Distinct().Count());
        // A balloon can have several materials, so their colours are joined into one string.
        // Strings compare by content, whereas two lists of equal colours would still count as
        // distinct.
        Assert.Equal(16, _skins.BalloonSkinDatas.Select(b => string.Join(",", b.Materials.Select(m => m.color))).Distinct().Count());
        Assert.Equal(8, _skins.TrailSkinDatas.Select(t => (t.StartColor, t.EndColor)).Distinct().Count());
    }

    /// <summary>
    /// The price grows by a fixed step of initial × multiplier and does not compound. With 250 and
    /// 1.5 the step is 375, so three unlocks give 250 + 3 × 375 = 1375; with 400 the step is 600,
    /// so two unlocks give 1600.
    /// </summary>
    [Theory]
    [InlineData(0, 250, 1.5f, 250)]
    [InlineData(1, 250, 1.5f, 625)]
    [InlineData(2, 250, 1.5f, 1000)]
    [InlineData(3, 250, 1.5f, 1375)]
    [InlineData(0, 400, 1.5f, 400)]
    [InlineData(1, 400, 1.5f, 1000)]
    [InlineData(2, 400, 1.5f, 1600)]
    public void PagePrice_StartsAtTheInitialPrice_AndRisesByInitialTimesMultiplierPerUnlock(int unlocked, int initial, float multiplier, int price) =>
        Assert.Equal(price, ShopPageElement.PriceAfter(unlocked, initial, multiplier));

    [Fact]
    public void Opening_StartsOnTheBladeTab_WithCommonsFirstInPagesOfEight()
    {
        _shop.Open();
        _scene.StepSeconds(1f);

        Assert.True(_shop.IsOpened);
        Assert.Equal(SkinType.Ball, _shop.CurrentTab);
        var tab = _shop.CurrentTabElement!;
        // The 16 blades fill three pages, and the six on the last do not move up beside the two
        // before them, although a page holds eight. Pages break between rarities, as the trail tab
        // shows below: its eight skins would fit on one page but split into 5 and 3.
        Assert.Equal(new[] { 8, 2, 6 }, tab.Pages.Select(p => p.UnlockableElements.Count));
        Assert.Equal(0, tab.CurrentPageIndex);
        Assert.Equal(250, tab.CurrentPage!.UnlockPrice);
        Assert.Equal("250", _shop._unlockRandomText!.text);
        Assert.Equal("Free 500", _shop._unlockRewardedText!.text);
        Assert.True(_shop.Content(SkinType.Ball)!.gameObject.activeSelf);
        Assert.False(_shop.Content(SkinType.Balloon)!.gameObject.activeSelf);

        // The current tab's button is 88 high and the others 84, in the order blade, balloon,
        // trail. Changing the tab must also shrink the button that was selected before.
        Assert.Equal(new[] { 88f, 84f, 84f }, _shop._tabButtons.Select(t => ((RectTransform)t.Button!.transform).sizeDelta.Y));

        _shop.ChangeTab(SkinType.Trail);
        Assert.Equal(new[] { 84f, 84f, 88f }, _shop._tabButtons.Select(t => ((RectTransform)t.Button!.transform).sizeDelta.Y));
        Assert.Equal(new[] { 5, 3 }, _shop.CurrentTabElement!.Pages.Select(p => p.UnlockableElements.Count));
        Assert.Equal(SkinRarityType.Legendary, _shop.CurrentTabElement.Pages[1]._skinRarityType);
    }

    [Fact]
    public void APageWithOneLockedSkin_UnlocksAndEquipsItAtOnce_ForThePagePrice()
    {
        _shop.Open();
        var page = _shop.CurrentTabElement!.CurrentPage!;
        var cells = page.UnlockableElements;
        // Only the last cell stays locked, so the random pick has a single possible result.
        for (var i = 0; i < cells.Count - 1; i++)
        {
            cells[i].SkinData!.Unlock();
        }

        // The skins were unlocked behind the page's back, so its price has to be worked out again
        // before it is read.
        page.UpdateUnlockPrice();
        // Seven of the eight cells are open, yet the price counts six steps: 250 + 6 × 375 = 2500.
        // The skin unlocked at set-up does not raise it.
        Assert.Equal(250 + (6 * 375), page.UnlockPrice);
        PlayerData.CurrencyAmount = 3000;

        // No frame is stepped between this call and the checks, so the unlock, the equip and the
        // charge must all happen inside the call.
        _shop.UnlockRandom();

        var last = cells[^1].SkinData!;
        Assert.True(last.IsUnlocked());
        Assert.Equal(last.ID, PlayerData.SelectedBallSkin);
        Assert.Equal(3000 - 2500, PlayerData.CurrencyAmount);
        Assert.False(_shop._btnUnlockNormal!.gameObject.activeSelf || _shop._btnUnlockRewarded!.gameObject.activeSelf);
    }

    [Fact]
    public void AnAllUnlockedPage_CannotBeBought()
    {
        _shop.Open();
        var page = _shop.CurrentTabElement!.CurrentPage!;
        foreach (var cell in page.UnlockableElements)
        {
            cell.SkinData!.Unlock();
        }

        _shop.UpdateUnlockButtons();
        PlayerData.CurrencyAmount = 5000;
        // The call goes past the hidden buttons, so the shop itself has to refuse when nothing on
        // the page is locked.
        _shop.UnlockRandom();

        Assert.Equal(5000, PlayerData.CurrencyAmount);
        Assert.Equal(0, PlayerData.SelectedBallSkin);
        Assert.False(_shop._btnUnlockNormal!.gameObject.activeSelf || _shop._btnUnlockRewarded!.gameObject.activeSelf);
    }

    [Fact]
    public void NotEnoughCoins_ChargesNothing_AndUnlocksNothing()
    {
        _shop.Open();
        // One coin short of the first price of 250, which pins the boundary.
        PlayerData.CurrencyAmount = 249;

        _shop.UnlockRandom();
        // Six seconds give any delayed charge or reveal time to show up before the checks.
        _scene.StepSeconds(6f);

        Assert.Equal(249, PlayerData.CurrencyAmount);
        // The one unlocked blade is skin 0 from the constructor.
        Assert.Equal(1, _skins.BallSkinDatas.Count(s => s.IsUnlocked()));
    }

    [Fact]
    public void ARandomUnlock_StoresTheChargeAndTheSkinAtOnce_ThenRunsTenFrameStepsNeverTwiceOnOneCell_AndRevealsTheWinner()
    {
        _shop.Open();
        var page = _shop.CurrentTabElement!.CurrentPage!;
        var cells = page.UnlockableElements;
        // Two cells stay locked. That is the smallest number that leaves a real choice and lets
        // the frame move to a different cell at each step.
        for (var i = 0; i < cells.Count - 2; i++)
        {
            cells[i].SkinData!.Unlock();
        }

        page.UpdateUnlockPrice();
        PlayerData.CurrencyAmount = 10_000;
        var price = page.UnlockPrice;
        _shop.UnlockRandom();

        // The purchase is in the save before the run starts; the cells keep it hidden until the run ends.
        Assert.Empty(PlayerPrefs.PendingKeys);
        // This reads the store and not PlayerData, so it proves that the charge was written and
        // not merely held in memory.
        Assert.Equal(10_000 - price, PlayerPrefs.GetInt(StatKeys.CurrencyAmount));
        // Single also checks that exactly one of the two candidates was bought.
        var bought = cells.Skip(cells.Count - 2).Single(c => c.SkinData!.IsUnlocked());
        Assert.Equal(bought.SkinData!.ID, PlayerPrefs.GetInt(StatKeys.SelectedBallSkin));
        // Both candidates still look locked, although the data of one is already unlocked. Showing
        // it now would give away the result.
        Assert.All(cells.Skip(cells.Count - 2), c => Assert.True(c._lockedGo!.activeSelf));
        Assert.True(_shop._unlockBlocker!.gameObject.activeSelf);

        // Closing the sheet mid-run still completes the unlock.
        _shop.Close();
        var framed = new List<UnlockableElement>();
        var seconds = 0f;
        // The run is sampled every 0.1 seconds and the cell is noted only when the frame has
        // moved. The loop stops 0.1 seconds before the computed end, so the reveal is not sampled
        // as a step.
        while (seconds < UIShopController.UnlockAnimationStepCount * UIShopController.UnlockAnimationStepDuration - 0.1f)
        {
            var now = cells.Where(c => c.IsFramed).ToList();
            Assert.Single(now);
            if (framed.Count == 0 || framed[^1] != now[0])
            {
                framed.Add(now[0]);
            }

            _scene.StepSeconds(0.1f);
            seconds += 0.1f;
        }

        // Two steps in a row on one cell would merge into one entry and leave the list short, so
        // the full count proves that the frame moved at each step.
        Assert.Equal(UIShopController.UnlockAnimationStepCount, framed.Count);
        Assert.All(framed, c => Assert.Contains(c, cells.Skip(cells.Count - 2)));
        _scene.StepSeconds(0.5f);
        // The cells now admit the purchase: of the two that looked locked, one is left.
        Assert.Equal(cells.Count - 1, cells.Count(c => c.IsUnlocked()));
        var winner = cells.Single(c => c.IsUnlocked() && c.SkinData!.ID == PlayerData.SelectedBallSkin);
        Assert.Same(bought, winner);
        Assert.True(winner.IsFramed && winner._unlockedGo!.activeSelf && !winner._lockedGo!.activeSelf);
        Assert.False(_shop._unlockBlocker.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(SkinType.Ball)]
    [InlineData(SkinType.Balloon)]
    [InlineData(SkinType.Trail)]
    public void TappingAnUnlockedSkin_EquipsIt_UnlessTheTapEndedADrag_AndBothOutliveARestart(SkinType kind)
    {
        _shop.Open();
        _shop.ChangeTab(kind);
        var cell = _shop.CurrentTabElement!.CurrentPage!.UnlockableElements[1];
        var skin = cell.SkinData!;
        skin.Unlock();
        // The skin was unlocked directly, so the cell must be refreshed before it is clicked.
        cell.UpdateElements();

        // IsDragging is static. The first click only clears it and equips nothing; the second
        // click, with the flag down, equips the skin.
        UIShopController.IsDragging = true;
        ScreenScene.Click(cell._btnEquip);
        Assert.Equal(0, Selected(kind));
        Assert.False(UIShopController.IsDragging);

        ScreenScene.Click(cell._btnEquip);
        Assert.Equal(skin.ID, Selected(kind));
        Assert.True(cell.IsFramed);
        Assert.False(_shop.CurrentTabElement.CurrentPage.UnlockableElements[0].IsFramed);

        // Dirty stats are written before the restart and loaded again after it, so the checks
        // below see what was stored.
        PlayerStats.SaveDirtyStats();
        _scene.Save.Restart();
        PlayerStats.Initialize(PlayerData.Stats);
        Assert.Equal(skin.ID, Selected(kind));
        Assert.True(skin.IsUnlocked());
        Assert.Equal(1, PlayerPrefs.GetInt(kind + "Skin_" + skin.ID));
    }

    [Fact]
    public void ADragAcrossTheGrid_PagesTheTab_AndTheButtonsFollowThePage()
    {
        _shop.Open();
        var tab = _shop.CurrentTabElement!;
        // A negative value pages forward and a positive one back. The third forward snap starts on
        // the last page, index 2, and must stay there.
        tab.Snap(-120);
        _scene.StepSeconds(1f);
        Assert.Equal(1, tab.CurrentPageIndex);
        tab.Snap(-120);
        _scene.StepSeconds(1f);
        Assert.Equal(2, tab.CurrentPageIndex);
        // The last page is legendary and has its own initial price of 400.
        Assert.Equal("400", _shop._unlockRandomText!.text);
        tab.Snap(-120);
        _scene.StepSeconds(1f);
        Assert.Equal(2, tab.CurrentPageIndex);
        tab.Snap(80);
        _scene.StepSeconds(1f);
        Assert.Equal(1, tab.CurrentPageIndex);
    }

    [Fact]
    public void AWatchedVideo_StoresTheFreeCoinsAtOnce_TheFlightShowsThem_AndAMissingOneChangesNothing()
    {
        _shop.Open();
        PlayerData.CurrencyAmount = 10;
        // No network has been installed by this test yet, so the request must leave the 10 coins
        // alone even after three seconds.
        _shop.UnlockRandomRewarded();
        _scene.StepSeconds(3f);
        Assert.Equal(10, PlayerData.CurrencyAmount);

        ScreenScene.InstallAdNetwork(AdUserResult.Watched);
        _shop.UnlockRandomRewarded();
        // The test video ends one frame after it starts, so ten frames are ample for 10 + 500
        // coins to reach the wallet.
        Assert.True(_scene.Host.StepUntil(() => Wallet.Coins == 510, 10));
        Assert.Equal(510, PlayerPrefs.GetInt(StatKeys.CurrencyAmount));
        // The shown balance stays at 10 while the coins fly, although the wallet already holds
        // 510. It catches up when they land.
        Assert.Equal(10, CoinsInFlight.ShownBalance);

        _scene.StepSeconds(3f);
        Assert.Equal(510, CoinsInFlight.ShownBalance);
    }

    [Fact]
    public void TheBall_ShowsTheEquippedBladeAndTrail()
    {
        var ball = Object.Instantiate(Resources.Load<BallController>("Prefabs/Ball")!);
        _scene.Host.Step();
        var models = ball.GetComponentInChildren<BallModelController>()!;
        var trails = ball.GetComponent<TrailSkinController>()!;
        Assert.Equal("Skin 0", models.ActiveModel!.name);

        // The ball already exists, and no frame is stepped before the checks, so it has to follow
        // a change of selection at once.
        PlayerData.SelectedBallSkin = 13;
        PlayerData.SelectedTrailSkin = 6;

        Assert.Equal("Skin 13", models.ActiveModel!.name);
        Assert.Equal(_skins.GetBallSkinDataByID(13)!.Look, models.ActiveModel.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(new[] { "Trail 6" }, trails._trailDatas.Where(t => t.Model!.activeSelf).Select(t => t.Model!.name));
    }

    /// <summary>
    /// Reads the selection that belongs to a kind; whatever is neither blade nor balloon falls
    /// through to the trail.
    /// </summary>
    private static int Selected(SkinType kind) => kind switch
    {
        SkinType.Ball => PlayerData.SelectedBallSkin,
        SkinType.Balloon => PlayerData.SelectedBalloonSkin,
        _ => PlayerData.SelectedTrailSkin,
    };
}
