/*
 * Lays out the rows with the player among them, then plays a climb in which the player's row keeps
 * its place and the others scroll. UpdateProgress must come first: it stores the duration and the
 * places gained and sets up the rows, and ReorderCompetitors builds a tween sequence from those
 * values. The rows scroll in their own Update and report wraps to OnSentToTop, which listens only
 * while this behaviour is enabled. Reset stops the climb and returns the rows to their starting
 * places.
 */
using System.Numerics;
using Platform;
using Platform.Tweening;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// The five visible rows of the league table around the player. Reordering scrolls the other rows down past the
/// player (rows leaving at the bottom come back at the top as new competitors) while the player's rank counts down.
/// </summary>
public sealed class LeaderboardCompetitorsFrame : Behaviour
{
    public const float CompetitorElementScaleAmount = 1.1f;
    public const float CompetitorElementScaleTime = 0.5f;
    public const float CompetitorElementHeight = 47f;
    public const float GapBetweenCompetitorElements = 8.5f;
    /// <summary>
    /// Half the height of five rows, 2.5 × 55.5. Used as both bounds, it makes one wrap span 277.5
    /// units, exactly five slots.
    /// </summary>
    public const float BottomToTopTransferringGap = 138.75f;
    /// <summary>
    /// One slot: the row height of 47 plus the gap of 8.5. Change the three together.
    /// </summary>
    public const float OneUnitMovementAmount = 55.5f;
    public const int CompetitorElementCountAboveTheFirstPosition = 1;

    /// <summary>How far the rows scroll in all for each place the player gains: five rows of <see cref="OneUnitMovementAmount"/>.</summary>
    public const float ScrollPerPlace = 277.5f;

    public LeaderboardDatabase? _database;
    public List<LeaderboardCompetitorElement> _competitorElements = new();

    private readonly Action<LeaderboardCompetitorElement> _onSentToTop;
    private LeaderboardCompetitorElement? _playerElement;
    private float _reorderingTime;
    private int _progressAmount;
    private int _playerNewPosition;
    private int _playerArrayPosition;
    private bool _isActiveSort;
    private Sequence? _sequence;

    public LeaderboardCompetitorsFrame()
    {
        _onSentToTop = OnSentToTop;
    }

    public event Action? OrderingCompleted;

    public LeaderboardCompetitorElement? PlayerElement => _playerElement;

    public int PlayerArrayPosition => _playerArrayPosition;

    public bool IsSorting => _isActiveSort;

    public void UpdateProgress(int playerCurrentPosition, float movementTime, int progressAmount)
    {
        _reorderingTime = movementTime;
        SetCompetitors(playerCurrentPosition, progressAmount);
    }

    public void ReorderCompetitors()
    {
        if (_playerElement is null)
        {
            return;
        }

        _isActiveSort = true;
        var player = _playerElement;
        var n = _competitorElements.Count;
        var p = _progressAmount;
        _sequence.Kill();
        // Grow, scroll, shrink: a scroll of 0.5 s takes 1.5 s in all. The interval holds the
        // sequence open while the rows move, since their scroll isn't part of it.
        _sequence = DOTween.Sequence()
            .Append(player.transform.DOScale(CompetitorElementScaleAmount, CompetitorElementScaleTime).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                var from = player.Position;
                DOVirtual.Int(from, _playerNewPosition, _reorderingTime, player.ShowPosition).SetEase(Ease.Linear).SetTarget(player);
                for (var i = 0; i < n; i++)
                {
                    var row = _competitorElements[i];
                    if (row == player)
                    {
                        continue;
                    }

                    // Counts slots upwards from the player, going round from the top to the
                    // bottom. With the player at index 2 of five, rows 1, 0, 4 and 3 get 1, 2, 3
                    // and 4.
                    var d = _playerArrayPosition - i;
                    if (d < 0)
                    {
                        d += n;
                    }

                    // Marks the rows overtaken once more than they wrap, which therefore drop one
                    // rank. After n places the rows are back in their slots, so only the remainder
                    // counts: a gain of 7 marks the rows with d of 1 and 2.
                    var passes = d <= p % n ? 1 : 0;
                    row.Position += passes;
                    row.SetBounds(-BottomToTopTransferringGap, BottomToTopTransferringGap);
                    // A place gained scrolls a row by 277.5 / 5 = 55.5, one slot, and a marked row
                    // needs another slot to get past the player's. For a gain of 1, the row just
                    // above the player moves 111 and the other three 55.5.
                    row.Move((passes * OneUnitMovementAmount) + (p * ScrollPerPlace / n), _reorderingTime);
                }
            })
            .AppendInterval(_reorderingTime)
            .Append(player.transform.DOScale(1f, CompetitorElementScaleTime).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                // Until here only the displayed number has changed. Position and the sorting flag
                // are settled before the event, so listeners see the finished state.
                player.Position = _playerNewPosition;
                _isActiveSort = false;
                OrderingCompleted?.Invoke();
            })
            .SetTarget(this);
    }

    public void Reset()
    {
        // An interrupted climb doesn't raise OrderingCompleted. Tweens are killed before the scale
        // is restored, or a running one would overwrite it.
        _sequence.Kill();
        _isActiveSort = false;
        for (var i = 0; i < _competitorElements.Count; i++)
        {
            _competitorElements[i].transform.DOKill();
            _competitorElements[i].transform.localScale = Vector3.One;
            _competitorElements[i].ResetPlace();
        }
    }

    protected override void OnEnable()
    {
        for (var i = 0; i < _competitorElements.Count; i++)
        {
            _competitorElements[i].SentToTop += _onSentToTop;
        }
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < _competitorElements.Count; i++)
        {
            _competitorElements[i].SentToTop -= _onSentToTop;
        }
    }

    private void SetCompetitors(int current, int progress)
    {
        _progressAmount = progress;
        // The slot follows from the rank after the climb, because the player's row doesn't move:
        // rank 1 takes index 0, rank 2 index 1, and rank 3 or worse index 2.
        _playerNewPosition = current - progress;
        // Rank 1 is the top row: no row stands above the first place.
        _playerArrayPosition = Math.Clamp(_playerNewPosition, 1, 3) - 1;
        // Assumes the rows stand in their starting places, where the list index matches the slot.
        // After a climb, call Reset first.
        for (var i = 0; i < _competitorElements.Count; i++)
        {
            var row = _competitorElements[i];
            var isPlayer = i == _playerArrayPosition;
            // Ranks run down the table around the player's old rank: climbing from 10 to 6 starts
            // with 8, 9, 10, 11, 12.
            row.Setup(isPlayer, isPlayer ? LeaderboardDatabase.PlayerName : PickName(i), _database?.GetFlag(isPlayer), current + i - _playerArrayPosition, _playerNewPosition == 1);
            if (isPlayer)
            {
                _playerElement = row;
                // Later siblings draw on top, so the other rows scroll behind the player's.
                row.transform.SetAsLastSibling();
            }
        }
    }

    // A name no other row of the table shows (rows above <paramref name="row"/> are set already when the table is laid out).
    private string PickName(int row)
    {
        if (_database is null)
        {
            return string.Empty;
        }

        var name = _database.GetName(false);
        // The limit keeps the loop finite when there are too few names; after 100 redraws a
        // duplicate is accepted.
        for (var tries = 0; tries < 100 && IsShown(name, row); tries++)
        {
            name = _database.GetName(false);
        }

        return name;
    }

    private bool IsShown(string name, int except)
    {
        for (var i = 0; i < _competitorElements.Count; i++)
        {
            if (i != except && _competitorElements[i]._playerNameText?.text == name)
            {
                return true;
            }
        }

        return false;
    }

    // A row that wrapped to the top now stands for a competitor n places above.
    private void OnSentToTop(LeaderboardCompetitorElement row)
    {
        row.Rename(PickName(_competitorElements.IndexOf(row)), _database?.GetFlag(false));
        // One wrap lifts the row by n slots, so with five rows rank 12 becomes 7. A result below 1
        // is shown blank.
        row.Position -= _competitorElements.Count;
    }
}
