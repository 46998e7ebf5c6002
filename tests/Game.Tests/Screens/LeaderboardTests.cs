/*
 * Tests the league ladder in two halves: the climb, which changes the stored league and rank, and
 * the table, which shows that climb and scrolls its rows. A game's end is played as Show with a
 * fresh climb, then PlayUpdateAnimation, and Reset before the next Show. The stored rank is
 * checked without waiting for the scroll, while the row tests step time until the ordering is
 * complete. Rank 1 is the top, so climbing lowers the number.
 */
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views.Builders;
using Game.Scripts.Views.Elements;
using Platform;
using Platform.UI;

namespace Game.Tests.Screens;

public sealed class LeaderboardTests : IDisposable
{
    private readonly ScreenScene _scene = new();
    private readonly LeaderboardTableElement _table;

    public LeaderboardTests()
    {
        _table = LeaderboardBuilder.Build(_scene.Panels.transform, Placement.Centre.Sized(LeaderboardBuilder.Size));
        // The table is switched on and initialised here, and given one frame, before a test shows
        // a climb on it.
        _table.gameObject.SetActive(true);
        _table.Initialize();
        _scene.Host.Step();
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void AFreshPlayer_StartsAtTheBottomOfTheFirstLeague_AndClimbsInTheSameGameEnd()
    {
        // A league index of -1 means that the player has not entered a league yet.
        Assert.Equal(-1, PlayerData.LeaderboardLeagueIndex);
        Assert.Equal(1, PlayerData.LeaderboardPosition);

        _table.Show(League.Climb(_table.LeagueData));

        var first = _table.LeagueData[0];
        Assert.Equal(0, PlayerData.LeaderboardLeagueIndex);
        Assert.InRange(_table.ProgressAmount, first.MINProgressAmount, first.MAXProgressAmount);
        // The table keeps the rank the scroll starts from, the last place, while the stored rank
        // ends up lower by the climb: 3 places up from 50 is 47.
        Assert.Equal(first.PlayerCount, _table.PlayerCurrentPosition);
        Assert.Equal(first.LeagueName + " LEAGUE", _table._leagueIndicatorText!.text);
        Assert.Equal(
            new[] { LeagueIndicatorState.Current, LeagueIndicatorState.Locked, LeagueIndicatorState.Locked, LeagueIndicatorState.Locked, LeagueIndicatorState.Locked },
            _table._leagueIndicatorElements.Select(e => e.State));

        _table.PlayUpdateAnimation();
        Assert.Equal(first.PlayerCount - _table.ProgressAmount, PlayerData.LeaderboardPosition);
    }

    [Fact]
    public void ADrawPastRankOne_StopsAtRankOne_AndTheNextGameEndPromotes()
    {
        PlayerData.LeaderboardLeagueIndex = 0;
        PlayerData.LeaderboardPosition = 4;
        _table.Show(League.Climb(_table.LeagueData));
        // From rank 4 there are 4 - 1 = 3 places left, so a larger draw is cut to 3 and the
        // surplus is not carried into the next league.
        Assert.Equal(3, _table.ProgressAmount);
        _table.PlayUpdateAnimation();
        Assert.Equal(1, PlayerData.LeaderboardPosition);
        _scene.StepSeconds(4f);

        _table.Reset();
        _table.Show(League.Climb(_table.LeagueData));
        // Promotion comes with the climb that starts at rank 1, and it places the player last in
        // the new league.
        Assert.Equal(1, PlayerData.LeaderboardLeagueIndex);
        Assert.Equal(_table.LeagueData[1].PlayerCount, _table.PlayerCurrentPosition);
        Assert.Equal(LeagueIndicatorState.Passed, _table._leagueIndicatorElements[0].State);
        Assert.Equal(LeagueIndicatorState.Current, _table._leagueIndicatorElements[1].State);
    }

    [Fact]
    public void RankOneOfTheLastLeague_IsTheEndOfTheLadder()
    {
        PlayerData.LeaderboardLeagueIndex = _table.LeagueData.Length - 1;
        PlayerData.LeaderboardPosition = 1;

        _table.Show(League.Climb(_table.LeagueData));
        // With no higher league left, the climb changes neither league nor rank, and playing the
        // animation must leave the rows unsorted.
        Assert.True(_table.IsLeaderboardCompleted());
        _table.PlayUpdateAnimation();
        _scene.StepSeconds(4f);

        Assert.Equal(_table.LeagueData.Length - 1, PlayerData.LeaderboardLeagueIndex);
        Assert.Equal(1, PlayerData.LeaderboardPosition);
        Assert.False(_table._competitorsFrame!.IsSorting);
    }

    [Fact]
    public void ClimbingGameAfterGame_ReachesTheLastLeague()
    {
        var leagues = new List<int>();
        // The loop ends at rank 1 of the last league; the limit of 500 games keeps a stalled climb
        // from running forever.
        for (var game = 0; game < 500 && !(PlayerData.LeaderboardLeagueIndex == _table.LeagueData.Length - 1 && PlayerData.LeaderboardPosition == 1); game++)
        {
            _table.Show(League.Climb(_table.LeagueData));
            _table.PlayUpdateAnimation();
            _table.Reset();
            leagues.Add(PlayerData.LeaderboardLeagueIndex);
            Assert.InRange(PlayerData.LeaderboardPosition, 1, _table.LeagueData[PlayerData.LeaderboardLeagueIndex].PlayerCount);
        }

        // Leagues are compared in the order they first appear, so skipping one or visiting them
        // out of order fails.
        Assert.Equal(Enumerable.Range(0, _table.LeagueData.Length), leagues.Distinct());
        Assert.Equal(1, PlayerData.LeaderboardPosition);
    }

    /// <summary>
    /// The time grows evenly from 0.5 seconds at 1 place to 2 seconds at 20 and stays there, as 45
    /// places show. For 10 places it is 0.5 + 9 × 1.5 / 19, about 1.21 seconds.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(20, 2f)]
    [InlineData(45, 2f)]
    [InlineData(10, 0.5f + (9 * 1.5f / 19))]
    public void TheScroll_LastsHalfASecondForOnePlace_UpToTwoSeconds(int progress, float seconds) =>
        Assert.Equal(seconds, LeaderboardTableElement.MovementTime(progress), 4);

    [Theory]
    [InlineData(50, 1)]
    [InlineData(50, 3)]
    [InlineData(50, 7)]
    [InlineData(30, 12)]
    [InlineData(4, 3)]
    public void AfterTheScroll_TheRowsReadInRankOrderAroundThePlayer(int current, int progress)
    {
        var frame = _table._competitorsFrame!;
        frame.UpdateProgress(current, LeaderboardTableElement.MovementTime(progress), progress);
        var player = frame.PlayerElement!;
        Assert.Equal("YOU", player._playerNameText!.text);
        Assert.Equal(GameFlagsOf("row"), player._countryFlag!.sprite);
        Assert.Equal("#" + current, player._playerPositionText!.text);
        var completed = false;
        // Subscribed before the reordering starts, so that its completion cannot be missed.
        frame.OrderingCompleted += () => completed = true;

        frame.ReorderCompetitors();
        // The scroll's own time, plus 1.2 seconds for the ordering to finish.
        _scene.StepSeconds(LeaderboardTableElement.MovementTime(progress) + 1.2f);

        Assert.True(completed);
        Assert.Equal("#" + (current - progress), player._playerPositionText.text);
        // Sorted by height on screen, top row first, so the ranks are checked as a player would
        // read them.
        var rows = frame._competitorElements.OrderByDescending(r => ((RectTransform)r.transform).anchoredPosition.Y).ToList();
        // Counting starts at the top row's rank, and each row below must be exactly one rank
        // further down.
        Assert.Equal(Enumerable.Range(rows[0].Position, rows.Count), rows.Select(r => r.Position));
        Assert.Equal(current - progress, player.Position);
        Assert.All(rows.Where(r => r != player), r => Assert.Equal("#" + r.Position, r._playerPositionText!.text));
        // The case of rank 4 climbing 3 places ends at rank 1, where there is no place for a row
        // above the player.
        Assert.All(rows, r => Assert.True(r.Position >= 1, "a row above the first place"));
        var names = rows.Select(r => r._playerNameText!.text).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.DoesNotContain(names, n => n is "Ireland");
    }

    private static Sprite GameFlagsOf(string code) => Game.Scripts.Behaviours.GameFlags.Flag(code);
}
