/*
 * Keeps the coin label in step with the wallet balance less the coins still in flight. Start shows
 * that balance and subscribes to the currency stat, the in-flight coins and the insufficient-funds
 * event; the first two start a count, the last a shake. Each count begins at _currentCoin, which
 * moves on only once a count's time is up. OnDestroy undoes the subscriptions.
 */
using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Platform;
using Platform.Tweening;
using Platform.UI;
using QorvexUtils;
using VoskStats;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// The coin counter at the top of the screens: it counts to the new balance whenever the stored balance changes,
/// shakes when the player cannot afford something, and can park at the left or right of the screen.
/// </summary>
public sealed class CurrencyElement : Behaviour
{
    public const float CountSeconds = 1f;
    public const float ParkDistance = 300f;

    public Text? _currencyText;
    public Transform? _coinContainer;
    public Transform? _tweenLeftParent;
    public Transform? _tweenRightParent;
    public Transform? _coinTarget;

    private readonly Action _updateCoin;
    private readonly Action _shakeElement;
    private BaseStat? _currencyStat;
    private CoinBarPos _coinBarPos = CoinBarPos.None;
    private int _currentCoin;

    public CurrencyElement()
    {
        _updateCoin = UpdateCoin;
        _shakeElement = ShakeElement;
    }

    /// <summary>The point coins fly to.</summary>
    public Transform? CoinTarget => _coinTarget;

    public CoinBarPos Position => _coinBarPos;

    /// <summary>The balance the counter last settled on.</summary>
    public int CurrentCoin => _currentCoin;

    /// <summary>
    /// With 100 shown, storing 50 coins that are also in flight leaves the target at 100; when they
    /// land it becomes 150 and the label counts up.
    /// </summary>
    public void UpdateCoin()
    {
        var target = CoinsInFlight.ShownBalance;
        DOVirtual.Int(_currentCoin, target, CountSeconds, ShowCoin).SetTarget(this);
        // The balance is read again here, so a change made during the count is included in the
        // settled number.
        CoroutineController.DoAfterGivenTime(CountSeconds, () => _currentCoin = CoinsInFlight.ShownBalance);
    }

    public void ShakeElement()
    {
        if (_coinContainer is null)
        {
            return;
        }

        var container = _coinContainer;
        // A shake still running is completed first, so repeated shakes do not pile up; this one
        // swings from 5 to -5 degrees three times, 0.3 seconds in all, and ends upright.
        container.DOKill(true);
        container.localRotation = Quaternion.Identity;
        container.localEulerAngles = new Vector3(0, 0, 5);
        container.DOLocalRotate(new Vector3(0, 0, -5), 0.1f).SetLoops(3).OnComplete(() => container.localRotation = Quaternion.Identity);
    }

    public void TweenLeftCoinView() => Park(CoinBarPos.CoinBarLeft, -ParkDistance, Ease.OutBack, _tweenLeftParent);

    public void TweenRightCoinView() => Park(CoinBarPos.CoinBarRight, ParkDistance, Ease.InBack, _tweenRightParent);

    protected override void Start()
    {
        // Set before subscribing, so the first change counts from the real balance and not from
        // zero.
        _currentCoin = CoinsInFlight.ShownBalance;
        ShowCoin(_currentCoin);
        CoinsInFlight.Changed += _updateCoin;
        if (PlayerData.Stats.TryGetValue(StatKeys.CurrencyAmount, out var stat))
        {
            _currencyStat = stat;
            stat.Changed += _updateCoin;
        }

        GameController.InsufficientFundOccured += _shakeElement;
    }

    protected override void OnDestroy()
    {
        if (_currencyStat is not null)
        {
            _currencyStat.Changed -= _updateCoin;
        }

        CoinsInFlight.Changed -= _updateCoin;
        GameController.InsufficientFundOccured -= _shakeElement;
        // Stops the running count, which UpdateCoin tied to this object with SetTarget.
        this.DOKill();
    }

    private void ShowCoin(int amount)
    {
        if (_currencyText is not null)
        {
            _currencyText.text = KiloFormatter.KiloFormat(amount);
        }
    }

    /// <summary>
    /// A repeated call for the same side does nothing, otherwise the relative move would push the
    /// pill another 300 units. The side is recorded before the slide ends, so Position already
    /// names the destination.
    /// </summary>
    private void Park(CoinBarPos side, float distance, Ease ease, Transform? parking)
    {
        if (_coinBarPos == side || _coinContainer is null)
        {
            return;
        }

        _coinBarPos = side;
        var container = _coinContainer;
        container.DOLocalMoveX(container.localPosition.X + distance, 0.75f, true).SetEase(ease).OnComplete(() =>
            CoroutineController.DoAfterGivenTime(0.1f, () =>
            {
                // The slide only approximates the spot; the marker's position settles it. Either
                // object may be destroyed during the wait, hence the check.
                if (parking.IsAlive() && container.IsAlive())
                {
                    container.position = parking.position;
                }
            }));
    }
}

/// <summary>Where the coin counter is parked.</summary>
public enum CoinBarPos
{
    None = 0,
    CoinBarLeft = 1,
    CoinBarRight = 2,
}
