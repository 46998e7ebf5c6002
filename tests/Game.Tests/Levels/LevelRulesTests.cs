/*
 * Pins down how stars are awarded, which level a session opens on, when a key balloon is placed
 * and when the map opens unasked. Apart from the star calculation, each test builds a
 * SessionScene, seeds the saved level and the stars of earlier levels, adjusts further saved
 * values or remote settings, and then calls Start. That order matters, because the start is what
 * picks the level, places the key and opens the map from those values. Results are read back from
 * the static PlayerData and from the running level.
 */
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Tests.Gameplay;
using Game.Tests.Session;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Levels;

public sealed class LevelRulesTests
{
    /// <summary>
    /// With 8 balloons at 50 percent, 4 popped give one star, 6 give two and 8 give three. The
    /// 4-balloon rows show that the percentage is not compared directly: 3 of 4 popped is 75
    /// percent, under the 80 asked for, yet expects two stars. An empty level expects none.
    /// </summary>
    [Theory]
    [InlineData(8, 3, 50, StarInfo.None)]
    [InlineData(8, 4, 50, StarInfo.One)]
    [InlineData(8, 5, 50, StarInfo.One)]
    [InlineData(8, 6, 50, StarInfo.Two)]
    [InlineData(8, 7, 50, StarInfo.Two)]
    [InlineData(8, 8, 50, StarInfo.Three)]
    [InlineData(4, 3, 80, StarInfo.Two)]
    [InlineData(4, 2, 80, StarInfo.None)]
    [InlineData(0, 0, 50, StarInfo.None)]
    public void TheStarRule_GivesStarsByThePoppedFraction(int total, int popped, int oneStarPercent, StarInfo expected)
    {
        // GetInfo takes the balloons still left, so the popped count is turned round first: 8 in
        // total with 3 popped passes 5.
        Assert.Equal(expected, StarBehaviour.GetInfo(total - popped, total, oneStarPercent));
    }

    [Fact]
    public void LevelInitializer_FillsPassedLevelsWithOneStar_AndPicksThePlayerLevel()
    {
        using var session = new SessionScene();
        // The built-in switches leave 6-hard out of the played list, so the sixth entry is 6-hard
        // only while the mechanics are on.
        using var mechanics = RemoteTunables.EveryMechanicOn();
        session.Seed(6);
        session.Start();

        // Seed received no stars, so these five entries come from the start itself. Level 6 is not
        // among them, as it has been reached but not won. The keys are sorted because a dictionary
        // promises no order.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, PlayerData.LevelStarInfo.Keys.Order());
        Assert.All(PlayerData.LevelStarInfo.Values, s => Assert.Equal(StarInfo.One, s));
        Assert.Equal("6-hard", session.LevelEntry);
    }

    /// <summary>
    /// The saved level 30 lies past a 20-entry list whose levels have all been won, so the start
    /// has to choose a replay. Stars 3, 3, 2, 3 make level 3 the lowest; when all are equal the tie
    /// goes to level 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 3, 2, 3 }, 3)]
    [InlineData(new[] { 3, 3, 3, 3 }, 1)]
    public void LevelInitializer_BeyondTheList_ClampsThePlayerLevel_AndReplaysTheLowestStarLevel(int[] stars, int expected)
    {
        using var session = new SessionScene();
        using var tunables = RemoteTunables.EveryMechanicOn(new() { ["levelList"] = FirstEntries(20) });
        var all = Enumerable.Repeat(StarInfo.Three, 20).ToArray();
        // Only the first levels are overwritten; the rest keep three stars, so the lowest is found
        // among the given ones.
        for (var i = 0; i < stars.Length; i++)
        {
            all[i] = (StarInfo)stars[i];
        }

        session.Seed(30, all);
        session.Start();

        Assert.Equal(20, PlayerData.PlayerLevel);
        Assert.Equal(expected, session.InGame.ChosenCurrentLevel);
    }

    /// <summary>
    /// Nineteen stars for a player on level 20 leave the last level without an entry, which marks
    /// it as not yet won. It must then win over a replay, even when level 5 (index 4) has fewer
    /// stars than the others.
    /// </summary>
    [Theory]
    [InlineData(true, "20-medium")]
    [InlineData(false, "20-medium")]
    public void APlayerOnTheLastLevel_NotYetWon_PlaysIt_WhateverTheEarlierStars(bool everyEarlierLevelThreeStars, string expected)
    {
        using var session = new SessionScene();
        using var tunables = RemoteTunables.EveryMechanicOn(new() { ["levelList"] = FirstEntries(20) });
        var earlier = Enumerable.Repeat(StarInfo.Three, 19).ToArray();
        if (!everyEarlierLevelThreeStars)
        {
            earlier[4] = StarInfo.Two;
        }

        session.Seed(20, earlier);
        session.Start();

        Assert.Equal(expected, session.LevelEntry);
    }

    /// <summary>
    /// A remoteEntries of 0 means no settings are supplied. With 12 entries, a saved 20 is cut to
    /// 12; level 12 already has stars, so the choice falls to a replay, and among equal stars that
    /// is 1-easy. With 25 entries, level 20 is still unwon and is played.
    /// </summary>
    [Theory]
    [InlineData(0, 20, "20-medium")]
    [InlineData(0, 6, "6-hard")]
    [InlineData(25, 20, "20-medium")]
    [InlineData(12, 20, "1-easy")]
    public void TheLevelReached_IsKeptOnReopening_MeasuredAgainstTheListInForce(int remoteEntries, int saved, string expected)
    {
        using var session = new SessionScene();
        using var tunables = RemoteTunables.EveryMechanicOn(remoteEntries > 0 ? new() { ["levelList"] = FirstEntries(remoteEntries) } : null);
        session.Seed(saved, Enumerable.Repeat(StarInfo.Two, saved - 1).ToArray());
        session.Start();

        // The scene's configured list has 20 entries; the default remote list, in force without settings, 105.
        Assert.Equal(Math.Min(saved, remoteEntries > 0 ? remoteEntries : saved), PlayerData.PlayerLevel);
        Assert.Equal(expected, session.LevelEntry);
    }

    [Fact]
    public void CompletingAgain_NeverLowersTheStoredStars_AndAnotherCompletionIsIgnored()
    {
        using var session = new SessionScene();
        session.Seed(3, StarInfo.Three, StarInfo.Three);
        // Level 2 is chosen in place of the saved level 3, so that the completion meets a level
        // that already has three stars.
        session.Start(scene => scene.InGameController.ChosenCurrentLevel = 2);
        var completions = 0;
        LevelBehaviour.Completed += (_, _) => completions++;

        session.Level.CompleteLevel(true);
        // This second completion comes by another route before a frame has passed; the counter
        // must still read 1 after the steps below, which give a delayed event time to arrive.
        session.Level.CompleteLevelWithSkip();
        session.Host.Step(3);

        Assert.Equal(StarInfo.Three, PlayerData.LevelStarInfo[2]);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// A counter of 0 or one equal to the interval places the key, while 1 out of 2 does not. The
    /// fourth row has a fitting counter, but its last key was collected on this same level, which
    /// blocks the placement.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 5, 0, true)]
    [InlineData(0, 2, 5, 0, true)]
    [InlineData(1, 2, 5, 0, false)]
    [InlineData(2, 2, 5, 5, false)]
    [InlineData(3, 3, 5, 0, true)]
    public void TheKey_IsPlacedByTheCounters_NeitherOnLevelOneNorWhereTheLastKeyWasCollected(int counter, int interval, int level, int lastKeyLevel, bool placed)
    {
        using var session = new SessionScene();
        session.Seed(level, Enumerable.Repeat(StarInfo.One, level - 1).ToArray());
        PlayerData.KeyLevelCounter = counter;
        PlayerData.KeyLevelInterval = interval;
        PlayerData.LastKeyLevel = lastKeyLevel;
        session.Start();

        var keyed = session.Level.GetComponentsInChildren<BalloonBehaviour>().Count(b => b.HasKey);
        Assert.Equal(placed, session.Level.HasKeyBalloon);
        Assert.Equal(placed ? 1 : 0, keyed);
        // Placing the key resets the counter to 0; a start without a key leaves it as it was.
        Assert.Equal(placed ? 0 : counter, PlayerData.KeyLevelCounter);
    }

    [Fact]
    public void TheFirstLevel_NeverCarriesAKey()
    {
        using var session = new SessionScene();
        session.Seed(1);
        session.Start();
        Assert.False(session.Level.HasKeyBalloon);
    }

    [Fact]
    public void PoppingTheKeyBalloon_CollectsTheKey_AndAWinCountsTowardsTheNextKey()
    {
        using var session = new SessionScene();
        session.Seed(5, StarInfo.One, StarInfo.One, StarInfo.One, StarInfo.One);
        PlayerData.KeyLevelCounter = 2;
        session.Start();
        var balloons = session.Level.GetComponentsInChildren<BalloonBehaviour>();
        var changes = new List<(int Left, int Total)>();
        LevelBehaviour.OnStarChanged += (left, total) => changes.Add((left, total));

        // Single also fails the test if no balloon, or more than one, carries the key.
        balloons.Single(b => b.HasKey).Pop();

        // The key is the level's until its end is recorded, with the rest of the win.
        Assert.Equal(1, Game.Scripts.Controllers.LevelSession.HeldKeys);
        Assert.Equal(0, PlayerData.CollectedKeyCount);
        // Exactly one star event is expected for one pop, carrying the balloons left and the
        // unchanged total.
        Assert.Equal(new[] { (balloons.Length - 1, balloons.Length) }, changes);

        foreach (var balloon in balloons.Where(b => !b.HasKey))
        {
            balloon.Pop();
        }

        Assert.True(session.Level.IsCompleted);
        Assert.Equal(5, PlayerData.LastKeyLevel);
        Assert.Equal(1, PlayerData.CollectedKeyCount);
        Assert.Equal(new[] { 5 }, PlayerData.KeyCollectedLevels);
        Assert.Equal(StarInfo.Three, PlayerData.LevelStarInfo[5]);
        // The counter was set to 2, went to 0 when the key was placed, and the win raised it to 1.
        Assert.Equal(1, PlayerData.KeyLevelCounter);
    }

    /// <summary>
    /// Level 4 depends on the flag and level 16 on the count. At level 16 a count of 0 opens the
    /// map and becomes 1, and a count of 1 keeps it shut. Level 5 opens nothing and changes neither
    /// value.
    /// </summary>
    [Theory]
    [InlineData(4, false, 0, true, true, 0)]
    [InlineData(4, true, 0, false, true, 0)]
    [InlineData(16, true, 0, true, true, 1)]
    [InlineData(16, true, 1, false, true, 1)]
    [InlineData(5, false, 0, false, false, 0)]
    public void TheMap_OpensByItselfOnLevelFourOnce_AndOnLevelsSixteenThirtyOneAndOnOnceEach(
        int level, bool firstShown, int showedCount, bool opens, bool firstShownAfter, int showedCountAfter)
    {
        using var session = new SessionScene();
        session.Seed(level, Enumerable.Repeat(StarInfo.One, level - 1).ToArray());
        PlayerData.IsFirstAutoMapShown = firstShown;
        PlayerData.MapShowedCount = showedCount;
        session.Start();

        Assert.Equal(opens, session.Scene.Map.IsOpen);
        Assert.Equal(firstShownAfter, PlayerData.IsFirstAutoMapShown);
        Assert.Equal(showedCountAfter, PlayerData.MapShowedCount);
    }

    /// <summary>
    /// Take stops quietly at the end of the list, so a count beyond its length returns the whole
    /// list.
    /// </summary>
    private static string FirstEntries(int count) => string.Join(',', GameConfig.DefaultLevelList.Split(',').Take(count));
}
