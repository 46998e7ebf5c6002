/*
 * Covers how the level list is built, filtered and read, and whether the shipped level data agrees
 * with it. BuildLevelList turns comma-separated text into InGame.Levels, leaving out entries the
 * LevelMechanicManager bans, and GetLevelToLoad maps a level number to an entry and loads it. The
 * ban list changes only when one of the Edit methods is called, so tests refresh it after changing
 * settings and before building. The last two tests check the committed table and the level
 * designs.
 */
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Tests.Gameplay;
using Game.Tests.Session;
using Platform.Content;

namespace Game.Tests.Levels;

public sealed class LevelListTests
{
    /// <summary>
    /// Must switch on every MechanicType, or the ban list in the filter test does not come out
    /// empty. The keys are written out here and not taken from SwitchOf, so a renamed key shows up
    /// as a failure.
    /// </summary>
    private static readonly string[] _switchKeys =
    [
        "isFreePiecesMechanic", "isLimitingWallMechanic", "isMultipleHitBalloonMechanic", "isPressurePlateInteractionsMechanic",
        "isBombMechanic", "isGravityZoneMechanic", "isMultiplyerMechanic", "isWallBreakableMechanic", "isWallNonBounceMechanic",
        "isThornMechanic", "isRopeMechanic",
    ];

    /// <summary>
    /// The second row drops entries for a space before or after, a line break, the numbers 0 and
    /// 1001, and the unknown difficulty "normal"; 1000 is still accepted. Empty text gives an empty
    /// list, with no fallback to the default one.
    /// </summary>
    [Theory]
    [InlineData("3-easy,1-medium", new[] { "3-easy", "1-medium" })]
    [InlineData("5-easy ,0-easy,1001-hard,7-normal, 2-easy,2-easy\n,12-hard,1000-hard", new[] { "12-hard", "1000-hard" })]
    [InlineData("", new string[0])]
    public void TheRemoteList_KeepsEntriesInOrder_AndSkipsEveryPieceThatIsNotExactlyAnEntry(string text, string[] expected)
    {
        using var session = new SessionScene();
        session.Seed(2);
        session.Start();

        session.InGame.BuildLevelList(text);

        Assert.Equal(expected, session.InGame.Levels);
    }

    [Fact]
    public void ALevelNumberBeyondTheList_WrapsAround_AndAMissingResourceIsDroppedForTheEntryThatMovesUp()
    {
        using var session = new SessionScene();
        session.Seed(2);
        session.Start();
        var inGame = session.InGame;

        // Ten entries, so number 12 wraps to the second: (12 - 1) % 10 = 1, counted from zero.
        inGame.BuildLevelList("1-easy,2-easy,3-easy,4-easy,5-easy,6-hard,7-medium,8-medium,9-hard,11-hard");
        Assert.Equal("Level_2-easy", inGame.GetLevelToLoad(12)!.gameObject.name);

        inGame.BuildLevelList("1-easy,999-hard,3-easy");
        // Entry 2 is 999-hard, which has no resource. It is removed from Levels and 3-easy moves
        // up into its place, so a call that looks like a lookup can shorten the list and shift
        // later numbers.
        Assert.Equal("Level_3-easy", inGame.GetLevelToLoad(2)!.gameObject.name);
        Assert.Equal(new[] { "1-easy", "3-easy" }, inGame.Levels);
    }

    [Fact]
    public void TheMechanicFilter_SkipsLevelsWithASwitchedOffMechanic_AndAdmitsUnknownOnes()
    {
        using var session = new SessionScene();
        session.Seed(2);
        session.Start();
        var manager = session.Scene.LevelMechanicManager;
        // 902-easy has a row without mechanics, and 904-hard, used below, has no row at all; both
        // must be admitted.
        manager.LevelMechanicsList.AddRange(new[]
        {
            new Mechanic { LevelName = "901-hard", MechanicTypeList = { MechanicType.Thorn } },
            new Mechanic { LevelName = "902-easy" },
            new Mechanic { LevelName = "903-medium", MechanicTypeList = { MechanicType.Bomb } },
        });

        // Without remote settings every mechanic is off.
        manager.EditBannedListByRemoteValue();
        // The order counts too: bans are listed in the order of the enum.
        Assert.Equal(Enum.GetValues<MechanicType>(), manager.BannedList);
        Assert.False(manager.CanTheLevelBeAddedToTheList("901-hard"));
        Assert.True(manager.CanTheLevelBeAddedToTheList("902-easy"));
        Assert.False(manager.CanTheLevelBeAddedToTheList("903-medium"));
        Assert.True(manager.CanTheLevelBeAddedToTheList("904-hard"));

        session.InGame.BuildLevelList("901-hard,902-easy,903-medium,904-hard");
        Assert.Equal(new[] { "902-easy", "904-hard" }, session.InGame.Levels);

        var on = new Dictionary<string, object>();
        foreach (var key in _switchKeys)
        {
            on[key] = true;
        }

        // Made after the session because it needs the host. The new settings reach the ban list
        // only through the call on the next line.
        using var tunables = new RemoteTunables(on);
        manager.EditBannedListByRemoteValue();
        Assert.Empty(manager.BannedList);
        Assert.True(manager.CanTheLevelBeAddedToTheList("901-hard"));

        // The predicate tells which mechanics are switched on, not which are banned: with only
        // Bomb on, 903-medium is admitted and 901-hard, which needs Thorn, is not.
        manager.EditBannedList(type => type == MechanicType.Bomb);
        Assert.True(manager.CanTheLevelBeAddedToTheList("903-medium"));
        Assert.False(manager.CanTheLevelBeAddedToTheList("901-hard"));
    }

    [Fact]
    public void TheCommittedTable_IsWhatTheAuthoringOperationsBuildFromTheLevelFiles()
    {
        using var session = new SessionScene();
        session.Seed(2);
        session.Start();
        var committed = Resources.Load<MechanicTable>(MechanicTable.ResourcePath)!;

        // Rebuilds both the level list and the mechanics list from the level files, so a changed
        // level fails this test until the committed table is built again.
        session.InGame.UpdateLevelList();

        Assert.Equal(committed.LevelList, session.InGame.Levels);
        // Rows are compared as tuples with the mechanics joined into text, so content and order
        // decide, not object identity.
        Assert.Equal(
            committed.LevelMechanics.Select(m => (m.LevelName, m.Difficulty, string.Join(",", m.MechanicTypeList))),
            session.Scene.LevelMechanicManager.LevelMechanicsList.Select(m => (m.LevelName, m.Difficulty, string.Join(",", m.MechanicTypeList))));
    }

    [Fact]
    public void EveryLevelDesign_LoadsWithItsDifficulty_BalloonsAndABall_InThePlayPlane()
    {
        using var session = new SessionScene();
        session.Seed(2);
        session.Start();
        var designs = Resources.LoadAll("Levels").Where(p => p.StartsWith("Levels/Level_", StringComparison.Ordinal)).ToArray();
        Assert.Contains("Levels/Level_0-Tutorial", designs);
        foreach (var entry in GameConfig.DefaultLevelList.Split(','))
        {
            // Trimmed because this loop splits the default list itself, and whitespace around an
            // entry is not part of the resource name.
            Assert.Contains("Levels/Level_" + entry.Trim(), designs);
        }

        foreach (var path in designs)
        {
            var level = Resources.Load<LevelBehaviour>(path)!;
            var entry = path["Levels/Level_".Length..];
            // The tutorial's entry does not go through DifficultyOfEntry; it is expected to be
            // Easy.
            Assert.Equal(entry == InGameController.TutorialLevelEntry ? Difficulty.Easy : LevelMechanicManager.DifficultyOfEntry(entry), level.difficulty);
            // Inactive pieces are included, here and in the search for the ball, so a design
            // cannot pass by having a misplaced balloon or a second ball switched off.
            var balloons = level.GetComponentsInChildren<BalloonBehaviour>(true);
            Assert.True(balloons.Length >= 3, path);
            Assert.All(balloons, b => Assert.Equal(0f, b.transform.position.Z));
            Assert.Single(level.GetComponentsInChildren<Platform.Rigidbody>(true), r => r.gameObject.name == "Ball");
        }
    }
}
