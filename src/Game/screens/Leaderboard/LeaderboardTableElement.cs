using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Platform;
using Platform.UI;
using VoskStats;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// The league table of the game-over panel: shows the climb the level's end stored (<see cref="League"/>), the five
/// rows around the player, and scrolls the others past while the player's rank counts down.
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

    /// <summary>Shows <paramref name="climb"/>, already stored: the league, the rows around the rank it started from.</summary>
    public void Show(LeagueClimb climb)
    {
        ArgumentNullException.ThrowIfNull(climb);
        if (_leagueData.Length == 0)
        {
            return;
        }

        _currentLeagueDataIndex = Math.Clamp(climb.LeagueIndex, 0, _leagueData.Length - 1);
        _currentLeagueData = _leagueData[_currentLeagueDataIndex];
        _playerCurrentPosition = climb.From;
        _progressAmount = climb.Progress;
        for (var i = 0; i < _leagueIndicatorElements.Count; i++)
        {
            _leagueIndicatorElements[i].SetState(
                i < _currentLeagueDataIndex ? LeagueIndicatorState.Passed : i == _currentLeagueDataIndex ? LeagueIndicatorState.Current : LeagueIndicatorState.Locked);
        }

        if (_leagueIndicatorText is not null)
        {
            _leagueIndicatorText.text = _currentLeagueData.LeagueName + " LEAGUE";
        }

        _competitorsFrame?.UpdateProgress(_playerCurrentPosition, GetMovementTime(), _progressAmount);
    }

    /// <summary>Plays the climb shown; the rank it ends at is in the save already.</summary>
    public void PlayUpdateAnimation()
    {
        if (_progressAmount == 0)
        {
            return;
        }

        _playerCurrentPosition -= _progressAmount;
        if (_competitorsFrame is null)
        {
            ProgressUpdateCompleted?.Invoke();
            return;
        }

        _competitorsFrame.OrderingCompleted -= _onOrderingCompleted;
        _competitorsFrame.OrderingCompleted += _onOrderingCompleted;
        _competitorsFrame.ReorderCompetitors();
    }

    public void Reset() => _competitorsFrame?.Reset();

    public bool IsLeaderboardCompleted() => League.IsCompleted(_leagueData, _currentLeagueDataIndex, _playerCurrentPosition);

    /// <summary>
    /// Grows evenly with the places drawn: 10 places take 0.5 + 9 * 1.5 / 19, about 1.21 seconds,
    /// and 0 places count as 1.
    /// </summary>
    public float GetMovementTime() => MovementTime(_progressAmount);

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
