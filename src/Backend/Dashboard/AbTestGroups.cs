namespace QorvexBackend;

/// <summary>What the players of one A/B group did: play time and levels, per player.</summary>
public sealed record AbGroupFigures(int Group, string Name, long Players, double PlayMinutesPerPlayer, double LevelsPlayedPerPlayer, double LevelsWonPerPlayer, double WinRate);

/// <summary>
/// The current A/B test with its groups side by side. A player's group is the one the initialize answer
/// gives it: the group it reported for this test, else the server's even assignment.
/// </summary>
public sealed record AbTestGroups(int TestId, string Name, IReadOnlyList<AbGroupFigures> Groups)
{
    public static AbTestGroups Build(long gameId, AbTest test, IReadOnlyList<PlayerTotals> players)
    {
        var count = test.GroupSettingsText.Count;
        var sums = new (long Players, long Seconds, long Played, long Won)[count];
        foreach (var player in players)
        {
            var group = player.AbTestId == test.Id && player.AbTestGroup is { } reported && reported >= 1 && reported <= count
                ? reported
                : TrackerHandler.AssignGroup(gameId, test.Id, player.PlayerId, count);
            ref var sum = ref sums[group - 1];
            sum.Players++;
            sum.Seconds += player.PlaySeconds;
            sum.Played += player.LevelsPlayed;
            sum.Won += player.LevelsWon;
        }

        var groups = new List<AbGroupFigures>(count);
        for (var i = 0; i < count; i++)
        {
            var (members, seconds, played, won) = sums[i];
            groups.Add(new AbGroupFigures(i + 1, test.GroupNames[i], members, Per(seconds / 60.0, members), Per(played, members), Per(won, members), Per(won, played)));
        }

        return new AbTestGroups(test.Id, test.Name, groups);
    }

    private static double Per(double value, long count) => count == 0 ? 0 : value / count;
}
