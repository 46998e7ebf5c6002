/*
 * Drives one table row whose content is given from outside. Setup fills the row and, the first
 * time, records its anchored position so that ResetPlace can return to it. SetBounds and then Move
 * start a scroll, Update spends it frame by frame, and Step applies the shift, wraps at the lower
 * bound and raises SentToTop, on which LeaderboardCompetitorsFrame gives the row a new name and
 * rank. Widgets left null are skipped.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.UI;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// One row of the league table: rank, flag and name. While moving it slides down at a constant speed and, past
/// the frame's bottom, wraps around to the top (raising <see cref="SentToTop"/>).
/// </summary>
public sealed class LeaderboardCompetitorElement : Behaviour
{
    public Text? _playerNameText;
    public Text? _playerPositionText;
    public Image? _background;
    public Image? _outerFrame;
    public Image? _countryFlag;
    public Sprite? _outerFrameForFirstPosition;
    public Sprite? _outerFrameForNonFirstPosition;
    public Color _playerColor = Color.white;
    public Color _competitorColor = Color.white;

    private Vector2 _initialAnchorPosition;
    private bool _initialPlaced;
    private bool _isMoving;
    private float _lowerBoundYAxisPosition;
    private float _upperBoundYAxisPosition;
    private float _moveSpeed;
    private float _targetedMoveTime;
    private float _totalMoveTime;
    private int _position;
    /// <summary>
    /// Starts at a value outside the ranks in use, so the first ShowPosition call writes the text
    /// even for rank 0.
    /// </summary>
    private int _shownPosition = int.MinValue;

    public event Action<LeaderboardCompetitorElement>? SentToTop;

    public bool IsPlayer { get; private set; }

    public bool IsMoving => _isMoving;

    public int Position
    {
        get => _position;
        set
        {
            _position = value;
            ShowPosition(value);
        }
    }

    private RectTransform Rect => (RectTransform)transform;

    public void Setup(bool isPlayer, string name, Sprite? flag, int position, bool firstPosition)
    {
        // Must run before a scroll shifts the row. Later calls keep the first place, so setting a
        // row up again doesn't change where ResetPlace puts it.
        RememberPlace();
        IsPlayer = isPlayer;
        if (_playerNameText is not null)
        {
            _playerNameText.text = name;
        }

        if (_countryFlag is not null)
        {
            _countryFlag.sprite = flag;
        }

        if (_background is not null)
        {
            _background.color = isPlayer ? _playerColor : _competitorColor;
        }

        if (_outerFrame is not null)
        {
            _outerFrame.gameObject.SetActive(isPlayer);
            _outerFrame.sprite = firstPosition ? _outerFrameForFirstPosition : _outerFrameForNonFirstPosition;
        }

        Position = position;
    }

    public void Rename(string name, Sprite? flag)
    {
        if (_playerNameText is not null)
        {
            _playerNameText.text = name;
        }

        if (_countryFlag is not null)
        {
            _countryFlag.sprite = flag;
        }
    }

    /// <summary>The rank shown, without changing <see cref="Position"/> (the player's count-down).</summary>
    public void ShowPosition(int position)
    {
        // The count-down can report one rank for many frames, and the text is rewritten only on a
        // change. Without a text widget the rank isn't remembered, so a widget assigned later
        // still gets it.
        if (position == _shownPosition || _playerPositionText is null)
        {
            return;
        }

        _shownPosition = position;

        // A row scrolling through the space above the first place stands for no one.
        _playerPositionText.text = position < 1 ? string.Empty : "#" + position.ToString(CultureInfo.InvariantCulture);
    }

    public void SetBounds(float lower, float upper)
    {
        _lowerBoundYAxisPosition = lower;
        _upperBoundYAxisPosition = upper;
    }

    public void Move(float distance, float seconds)
    {
        // Dividing by zero seconds would give no usable speed, so the row jumps the whole distance
        // at once.
        if (seconds <= 0)
        {
            Step(distance);
            return;
        }

        // Replaces whatever is left of an earlier scroll. 111 units in 0.5 s give a speed of 222
        // units per second.
        _moveSpeed = distance / seconds;
        _targetedMoveTime = seconds;
        _totalMoveTime = 0;
        _isMoving = distance > 0;
    }

    public void ResetPlace()
    {
        _isMoving = false;
        if (_initialPlaced)
        {
            Rect.anchoredPosition = _initialAnchorPosition;
        }
    }

    protected override void Update()
    {
        if (!_isMoving)
        {
            return;
        }

        var dt = Time.deltaTime;
        // The last frame is cut to the time left, so the steps add up to the distance asked for at
        // any frame rate: with 0.49 of 0.5 s spent, a 0.016 s frame counts as 0.01 s.
        if (_totalMoveTime + dt >= _targetedMoveTime)
        {
            dt = _targetedMoveTime - _totalMoveTime;
            _isMoving = false;
        }

        _totalMoveTime += dt;
        Step(_moveSpeed * dt);
    }

    private void Step(float down)
    {
        var at = Rect.anchoredPosition;
        var y = at.Y - down;
        if (y <= _lowerBoundYAxisPosition)
        {
            // Carries the overshoot over to keep the spacing between rows. With bounds of ±138.75,
            // a row at -130 moving 20 reaches -150, which is 11.25 too far, and lands at 127.5. It
            // wraps once per step, so a step must be shorter than the span between the bounds.
            y = _upperBoundYAxisPosition - (_lowerBoundYAxisPosition - y);
            Rect.anchoredPosition = new Vector2(at.X, y);
            SentToTop?.Invoke(this);
            return;
        }

        Rect.anchoredPosition = new Vector2(at.X, y);
    }

    private void RememberPlace()
    {
        if (!_initialPlaced)
        {
            _initialPlaced = true;
            _initialAnchorPosition = Rect.anchoredPosition;
        }
    }
}
