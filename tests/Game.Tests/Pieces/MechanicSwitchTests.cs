/*
 * Checks which levels remain in the played list when remote switches turn mechanics on or off.
 * Each test puts its settings in force before Start, since the list is read from the session
 * afterwards. The expected entries are written out by hand, so a change to the pieces in a shipped
 * level has to be repeated here.
 */
using Game.Scripts.Data;
using Game.Tests.Gameplay;
using Game.Tests.Session;

namespace Game.Tests.Pieces;

/// <summary>The remote mechanic switches against the shipped levels (the first twenty designs) and their committed mechanic table.</summary>
public sealed class MechanicSwitchTests
{
    /// <summary>
    /// Limits the checks to these twenty entries; later levels in the list are not judged against
    /// the hand-written expectations.
    /// </summary>
    private static readonly string[] _designs =
    [
        "1-easy", "2-easy", "3-easy", "4-easy", "5-easy", "6-hard", "7-medium", "8-medium", "9-hard", "10-easy",
        "11-hard", "12-hard", "13-easy", "14-easy", "15-medium", "16-easy", "17-easy", "18-easy", "19-medium", "20-medium",
    ];

    /// <summary>
    /// 20-medium stands in two rows because it holds both bombs and multipliers, and either switch
    /// alone removes it.
    /// </summary>
    [Theory]
    [InlineData("isBombMechanic", new[] { "7-medium", "19-medium", "20-medium" })]
    [InlineData("isThornMechanic", new[] { "9-hard", "18-easy" })]
    [InlineData("isMultiplyerMechanic", new[] { "11-hard", "20-medium" })]
    public void SwitchingAMechanicOff_LeavesOutExactlyTheShippedLevelsThatHoldIt(string key, string[] holding)
    {
        using var session = new SessionScene();
        using var tunables = RemoteTunables.EveryMechanicOn(new() { [key] = false });
        session.Seed(1);
        session.Start();

        var played = session.InGame.Levels;
        Assert.All(holding, entry => Assert.DoesNotContain(entry, played));
        // The other designs must stay, so a switch that drops too much fails as well.
        Assert.All(_designs.Except(holding), entry => Assert.Contains(entry, played));
    }

    /// <summary>
    /// Turning bombs on admits 7-medium and 19-medium but not 20-medium, which also needs the
    /// multiplier switch.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "1-easy", "2-easy", "3-easy", "4-easy", "5-easy", "12-hard", "14-easy", "17-easy" })]
    [InlineData("isBombMechanic", new[] { "1-easy", "2-easy", "3-easy", "4-easy", "5-easy", "7-medium", "12-hard", "14-easy", "17-easy", "19-medium" })]
    public void WithTheBuiltInSwitches_OnlyLevelsWithoutPiecesArePlayed_AndASwitchTurnedOnAdmitsItsLevels(string? on, string[] played)
    {
        using var session = new SessionScene();
        // With null no settings are supplied and the built-in switches apply; using accepts null
        // and then disposes nothing.
        using var tunables = on is null ? null : new RemoteTunables(new() { [on] = true });
        session.Seed(1);
        session.Start();

        Assert.Equal(played, session.InGame.Levels.Where(_designs.Contains));
    }

    [Fact]
    public void AServerSwitchingEveryMechanicOn_PlaysEveryShippedLevel()
    {
        using var session = new SessionScene();
        using var tunables = RemoteTunables.EveryMechanicOn();
        session.Seed(1);
        session.Start();

        // Compares the whole list, including order, and not just the first twenty.
        Assert.Equal(GameConfig.DefaultLevelList.Split(','), session.InGame.Levels);
    }
}
