/*
 * Turns the league and rank stored in PlayerData into a climb, in two calls. UpdateLeaderboard
 * reads the stored values, promotes if due, draws the number of places and hands it to the frame;
 * PlayUpdateAnimation then stores the new rank and starts the scroll. The drawn amount and the
 * working rank wait in fields between the two, so they belong in that order, once each per game
 * end. ProgressUpdateCompleted follows when the frame reports its end, or at once if there is no
 * frame.
 */
using Game.Scripts.Data;
using Platform;
using Platform.UI;
using VoskStats;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// The league table of the game-over panel: each game end draws how many places the player climbs, shows the five
/// rows around the player and scrolls the others past; rank 1 promotes to the next league at the next game end.
/// </summary>
public sealed class LeaderboardTableElement : Behaviour
{
    public const float PlayerElementMoveMinTime = 0.5f;
    public const float PlayerElementMoveMaxTime = 2.0f;

    public LeaderboardCompetitorsFrame? _competitorsFrame;
    public List<LeaderboardLeagueIndicatorElement> _leagueIndicatorElements = new();
    public Text? _leagueIndicatorText;
    public LeagueData[] _leagueData = Array.Empty<LeagueData>();

    private readonly Action _onOrderingCompleted;
    private int _playerCurrentPosition;
    private int _progressAmount;
    private int _currentLeagueDataIndex;
    private LeagueData? _currentLeagueData;

    public LeaderboardTableElement()
    {
        _onOrderingCompleted = OnOrderingCompleted;
    }

    public event Action? ProgressUpdateCompleted;

    public LeagueData[] LeagueData => _leagueData;

    public int ProgressAmount => _progressAmount;

    public int PlayerCurrentPosition => _playerCurrentPosition;

    public LeagueData? CurrentLeague => _currentLeagueData;

    /// <summary>Seconds the rows scroll for <paramref name="progress"/> places: half a second for one, two for twenty or more.</summary>
    public static float MovementTime(int progress) =>
        PlayerElementMoveMinTime + ((Math.Clamp(progress, 1, 20) - 1) * (PlayerElementMoveMaxTime - PlayerElementMoveMinTime) / 19f);

    public void Initialize()
    {
        // Seeds the last rank of the first league only when no league index is stored, so existing
        // progress is left alone.
        if (!PlayerStats.HasStat(StatKeys.LeaderboardLeagueTypeIndex) && _leagueData.Length > 0)
        {
            PlayerData.LeaderboardLeagueIndex = 0;
            PlayerData.LeaderboardPosition = _leagueData[0].PlayerCount;
        }
    }

    public void UpdateLeaderboard()
    {
        if (_leagueData.Length == 0)
        {
            return;
        }

        // Read before the promotion test, since IsLeaderboardCompleted looks at this field.
        _playerCurrentPosition = PlayerData.LeaderboardPosition;
        _currentLeagueDataIndex = PlayerData.LeaderboardLeagueIndex;

        // Rank 1 promotes; a fresh player (league -1, rank 1) is so placed at the bottom of the first league.
        if (_playerCurrentPosition == 1 && !IsLeaderboardCompleted())
        {
            SetNextLeague();
        }

        // A stored index outside the list is pulled to the nearest league for display; the stored
        // value stays as it is.
        _currentLeagueDataIndex = Math.Clamp(_currentLeagueDataIndex, 0, _leagueData.Length - 1);
        _currentLeagueData = _leagueData[_currentLeagueDataIndex];
        for (var i = 0; i < _leagueIndicatorElements.Count; i++)
        {
            _leagueIndicatorElements[i].SetState(
                i < _currentLeagueDataIndex ? LeagueIndicatorState.Passed : i == _currentLeagueDataIndex ? LeagueIndicatorState.Current : LeagueIndicatorState.Locked);
        }

        if (_leagueIndicatorText is not null)
        {
            _leagueIndicatorText.text = _currentLeagueData.LeagueName + " LEAGUE";
        }

        // The upper end of an integer Range is exclusive, so 1 is added to let MAXProgressAmount
        // be drawn.
        var progress = Platform.Random.Range(_currentLeagueData.MINProgressAmount, _currentLeagueData.MAXProgressAmount + 1);
        // Keeps the climb from passing rank 1: from rank 10 a draw of 12 becomes 9, while a draw
        // of 8 stands and ends at rank 2. At rank 1 of a completed ladder the progress becomes 0.
        if (_playerCurrentPosition - progress < 2)
        {
            progress = _playerCurrentPosition - 1;
        }

        _progressAmount = progress;
        _competitorsFrame?.UpdateProgress(_playerCurrentPosition, GetMovementTime(), progress);
    }

    public void PlayUpdateAnimation()
    {
        // At the top of the last league nothing moves and ProgressUpdateCompleted is not raised,
        // so a caller has to test IsLeaderboardCompleted before waiting for it.
        if (IsLeaderboardCompleted())
        {
            return;
        }

        _playerCurrentPosition -= _progressAmount;
        // Stored before the scroll starts, so the climb counts even if the animation is cut short.
        PlayerData.LeaderboardPosition = _playerCurrentPosition;
        if (_competitorsFrame is null)
        {
            ProgressUpdateCompleted?.Invoke();
            return;
        }

        // Removing first keeps the handler attached only once when an earlier run was reset before
        // it completed.
        _competitorsFrame.OrderingCompleted -= _onOrderingCompleted;
        _competitorsFrame.OrderingCompleted += _onOrderingCompleted;
        _competitorsFrame.ReorderCompetitors();
    }

    public void Reset() => _competitorsFrame?.Reset();

    /// <summary>
    /// Combines the stored league with the working rank: with five leagues it is true only at index
    /// 4 and rank 1.
    /// </summary>
    public bool IsLeaderboardCompleted() =>
        PlayerData.LeaderboardLeagueIndex + 1 == _leagueData.Length && _playerCurrentPosition == 1;

    /// <summary>
    /// Grows evenly with the places drawn: 10 places take 0.5 + 9 * 1.5 / 19, about 1.21 seconds,
    /// and 0 places count as 1.
    /// </summary>
    public float GetMovementTime() => MovementTime(_progressAmount);

    private void SetNextLeague()
    {
        // The league index is stored at once, while the new starting rank stays in the field until
        // PlayUpdateAnimation stores it less the places gained.
        PlayerData.LeaderboardLeagueIndex += 1;
        _currentLeagueDataIndex = PlayerData.LeaderboardLeagueIndex;
        _currentLeagueData = _leagueData[Math.Min(_currentLeagueDataIndex, _leagueData.Length - 1)];
        _playerCurrentPosition = _currentLeagueData.PlayerCount;
    }

    private void OnOrderingCompleted()
    {
        if (_competitorsFrame is not null)
        {
            // Each subscription serves one run, so it is dropped before listeners are told and may
            // start another.
            _competitorsFrame.OrderingCompleted -= _onOrderingCompleted;
        }

        ProgressUpdateCompleted?.Invoke();
    }
}
