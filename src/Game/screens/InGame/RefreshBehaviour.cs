/*
 * Times the current level and draws attention to the restart button by scaling it up and down once
 * the time is long enough. Update adds up the time and starts the pulse, and ResetPulse clears
 * both the timer and the pulse whenever a game ends or is refreshed. A click goes to
 * InGameController.RefreshGame, provided a level is in progress.
 */
using System.Numerics;
using Game.Scripts.Controllers;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Game.Scripts.Behaviours;

/// <summary>
/// The restart button: it restarts the level, and starts to pulse when the player has spent
/// <see cref="_refreshButtonScaleUpStartThreshold"/> seconds in one level.
/// </summary>
public sealed class RefreshBehaviour : Behaviour
{
    public Button? _button;
    public float _refreshButtonScaleUpStartThreshold = 45f;

    private readonly Action _onClick;
    private readonly Action<bool, bool> _onGameEnded;
    private readonly Action _onGameRefresh;
    private float _levelTimer;
    private Sequence? _pulse;
    private Vector3 _refreshButtonInitScale = Vector3.One;
    /// <summary>
    /// Lets Update build the endless sequence only once; it stays true until ResetPulse, even if a
    /// click has already killed the tween.
    /// </summary>
    private bool _isRefreshButtonAnimationStarted;

    public RefreshBehaviour()
    {
        _onClick = OnRefreshButtonClick;
        // Kept in a field because a lambda written again in OnDisable would be a different
        // delegate and would not unsubscribe this one.
        _onGameEnded = (_, _) => ResetPulse();
        _onGameRefresh = ResetPulse;
    }

    public float LevelTimer => _levelTimer;

    public bool IsPulsing => _isRefreshButtonAnimationStarted;

    public void OnRefreshButtonClick()
    {
        var inGame = InGameController.Instance;
        // Clicks are ignored while there is no level or the level is already completed.
        if (inGame is null || inGame.CurrentLevel is null || inGame.CurrentLevel.IsCompleted)
        {
            return;
        }

        _pulse.Kill();
        inGame.RefreshGame();
    }

    protected override void Awake()
    {
        _button?.onClick.AddListener(_onClick);
    }

    protected override void OnEnable()
    {
        InGameController.GameEnded += _onGameEnded;
        InGameController.GameRefresh += _onGameRefresh;
    }

    /// <summary>
    /// Read before the first Update, so the pulse and the reset both work from the scale the button
    /// was laid out with.
    /// </summary>
    protected override void Start() => _refreshButtonInitScale = transform.localScale;

    protected override void Update()
    {
        _levelTimer += Time.deltaTime;
        // With the default threshold, 44.9 seconds still returns and 45 starts the pulse.
        if (_levelTimer < _refreshButtonScaleUpStartThreshold || _isRefreshButtonAnimationStarted)
        {
            return;
        }

        _isRefreshButtonAnimationStarted = true;
        // One round takes 1.5 seconds, up to 115 percent and back, and -1 repeats it until it is
        // killed.
        _pulse = DOTween.Sequence()
            .Append(transform.DOScale(_refreshButtonInitScale * 1.15f, 0.75f))
            .Append(transform.DOScale(_refreshButtonInitScale, 0.75f))
            .SetLoops(-1)
            .SetTarget(transform);
    }

    protected override void OnDisable()
    {
        InGameController.GameEnded -= _onGameEnded;
        InGameController.GameRefresh -= _onGameRefresh;
    }

    protected override void OnDestroy()
    {
        _button?.onClick.RemoveListener(_onClick);
    }

    private void ResetPulse()
    {
        _levelTimer = 0;
        _pulse.Kill();
        _pulse = null;
        // Killing the tween leaves the button at whatever size it had reached, so the scale is put
        // back by hand.
        transform.localScale = _refreshButtonInitScale;
        _isRefreshButtonAnimationStarted = false;
    }
}
