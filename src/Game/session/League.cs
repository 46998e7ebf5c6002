using Game.Scripts.Data;
using Game.Scripts.Views.Elements;
using QorvexGM;

namespace Game.Scripts.Controllers;

/// <summary>What one game end did to the league standing: the league played in, the rank before it and the places gained.</summary>
public sealed record LeagueClimb(int LeagueIndex, int From, int Progress)
{
    public int To => From - Progress;
}

/// <summary>
/// The player's place on the league ladder. A game end decides the climb and stores it with the level's end; the
/// league table only shows it. Rank 1 promotes to the bottom of the next league at the following game end.
/// </summary>
public static class League
{
    /// <summary>The ladder, from the first league: names, sizes (the starting rank) and places gained per game end.</summary>
    public static readonly LeagueData[] Table =
    {
        new() { LeagueName = "BRONZE", PlayerCount = 50, MINProgressAmount = 6, MAXProgressAmount = 14 },
        new() { LeagueName = "SILVER", PlayerCount = 100, MINProgressAmount = 10, MAXProgressAmount = 22 },
        new() { LeagueName = "GOLD", PlayerCount = 200, MINProgressAmount = 16, MAXProgressAmount = 34 },
        new() { LeagueName = "PLATINUM", PlayerCount = 400, MINProgressAmount = 25, MAXProgressAmount = 55 },
        new() { LeagueName = "DIAMOND", PlayerCount = 800, MINProgressAmount = 40, MAXProgressAmount = 90 },
    };

    /// <summary>Whether game ends climb the ladder: the backend's leaderboardEnabled game setting.</summary>
    public static bool IsActive => QorGm.GameSettings.LeaderboardEnabled;

    /// <summary>Rank 1 of the last league: the end of the ladder.</summary>
    public static bool IsCompleted(IReadOnlyList<LeagueData> leagues, int leagueIndex, int position) =>
        leagueIndex + 1 >= leagues.Count && position == 1;

    /// <summary>The standing as stored, with no climb: what the table shows when no game end decided one.</summary>
    public static LeagueClimb Standing(IReadOnlyList<LeagueData> leagues)
    {
        var index = PlayerData.LeaderboardLeagueIndex;
        var position = PlayerData.LeaderboardPosition;
        if (index < 0 && leagues.Count > 0)
        {
            return new LeagueClimb(0, leagues[0].PlayerCount, 0);
        }

        return new LeagueClimb(Math.Clamp(index, 0, Math.Max(0, leagues.Count - 1)), position, 0);
    }

    /// <summary>
    /// One game end: promotes from rank 1, draws the places gained (never past rank 1) and stores the new rank; the
    /// caller holds the save transaction.
    /// </summary>
    public static LeagueClimb Climb(IReadOnlyList<LeagueData> leagues)
    {
        if (leagues.Count == 0)
        {
            return new LeagueClimb(0, 1, 0);
        }

        var index = PlayerData.LeaderboardLeagueIndex;
        var position = PlayerData.LeaderboardPosition;
        if (IsCompleted(leagues, index, position))
        {
            return new LeagueClimb(leagues.Count - 1, 1, 0);
        }

        // Rank 1 promotes; a fresh player (league -1, rank 1) is so placed at the bottom of the first league.
        if (position == 1)
        {
            index = Math.Min(index + 1, leagues.Count - 1);
            position = leagues[index].PlayerCount;
            PlayerData.LeaderboardLeagueIndex = index;
        }

        var league = leagues[index];
        var progress = Platform.Random.Range(league.MINProgressAmount, league.MAXProgressAmount + 1);
        if (position - progress < 2)
        {
            progress = position - 1;
        }

        PlayerData.LeaderboardPosition = position - progress;
        return new LeagueClimb(index, position, progress);
    }
}
