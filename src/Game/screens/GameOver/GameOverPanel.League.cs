using Game.Scripts.Views.Elements;
using Game.Scripts.Controllers;
using QorvexGM;

namespace Game.Scripts.Views.Panels;

/// <summary>The league view: the leaderboard's table in place of the stars, when it is switched on.</summary>
public sealed partial class GameOverPanel
{
    /// <summary>Shows the league table instead of the stars; the backend's leaderboardEnabled game setting also switches it on.</summary>
    public bool _isLeaderboardActive;
    public LeaderboardTableElement? _leaderboardTableElement;

    // On the first opening: true when the table replaces the stars.
    private bool PrepareLeague()
    {
        _isLeaderboardActive = (_isLeaderboardActive || QorGm.GameSettings.LeaderboardEnabled) && _leaderboardTableElement is not null;
        if (!_isLeaderboardActive)
        {
            return false;
        }

        _starsBackground?.SetActive(false);
        _leaderboardTableElement!.gameObject.SetActive(true);
        _leaderboardTableElement.Initialize();
        return true;
    }

    private bool UpdateLeague()
    {
        if (!_isLeaderboardActive)
        {
            return false;
        }

        _leaderboardTableElement?.Show(_params?.Outcome?.League ?? League.Standing(_leaderboardTableElement.LeagueData));
        return true;
    }

    private void PlayLeagueAnimation()
    {
        if (_isLeaderboardActive)
        {
            _leaderboardTableElement?.PlayUpdateAnimation();
        }
    }

    private void ResetLeague()
    {
        if (_isLeaderboardActive)
        {
            _leaderboardTableElement?.Reset();
        }
    }
}
