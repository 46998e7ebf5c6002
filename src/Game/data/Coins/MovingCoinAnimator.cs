using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Platform;
using Platform.Tweening;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// Bursts coin images out of its own point and flies them to a target, reporting the arrival of the first and of
/// the last coin so the caller can credit the balance at the right moment. One flight at a time: a new flight
/// takes the coins back and replaces the callbacks.
/// </summary>
public sealed class MovingCoinAnimator : Behaviour
{
    public const float BurstSeconds = 0.5f;
    public const float BurstStagger = 0.05f;
    public const float FlightDelay = 0.2f;
    public const float BurstRadius = 150;

    public List<Transform> _coins = new();
    public Transform? _targetPosition;
    public Vector3 _targetPositionOffset;
    public float duration = 1f;

    private Action? _firstCoinCollected;
    private Action? _lastCoinCollected;
    private int _inFlight;

    public bool hasTarget => _targetPosition.IsAlive();

    public float GetDuration() => duration;

    public void SetTargetPosition(Transform target) => _targetPosition = target;

    /// <summary>Moves the target transform to <paramref name="position"/> (world space).</summary>
    public void SetTargetPosition(Vector3 position)
    {
        if (_targetPosition is not null)
        {
            _targetPosition.position = position;
        }
    }

    /// <summary>
    /// Shows <paramref name="storedAmount"/> coins, already in the wallet, flying to the counter: the counter holds
    /// them back until the first coin lands. <paramref name="onLanded"/> runs when the last one has.
    /// </summary>
    public void Fly(int storedAmount, Action? onLanded)
    {
        LandHeldCoins();
        _inFlight = Math.Max(0, storedAmount);
        CoinsInFlight.TakeOff(_inFlight);
        if (_coins.Count == 0)
        {
            LandHeldCoins();
            onLanded?.Invoke();
            return;
        }

        Move(LandHeldCoins, onLanded);
    }

    public void Move(Action? onFirstCoinCollected, Action? onLastCoinCollected)
    {
        for (var i = 0; i < _coins.Count; i++)
        {
            // A coin still flying from an earlier burst must not finish that flight over this one.
            _coins[i].DOKill();
            _coins[i].localPosition = Vector3.Zero;
            _coins[i].localScale = Vector3.One;
        }

        _firstCoinCollected = () => onFirstCoinCollected?.Invoke();
        _lastCoinCollected = () => onLastCoinCollected?.Invoke();
        var last = _coins.Count - 1;
        for (var i = 0; i < _coins.Count; i++)
        {
            var coin = _coins[i];
            var index = i;
            coin.gameObject.SetActive(true);
            var x = Random.Range(-(int)BurstRadius, (int)BurstRadius);
            var y = Random.Range(-(int)BurstRadius, (int)BurstRadius);
            coin.DOLocalMove(new Vector3(x, y, 0), BurstSeconds).SetDelay(BurstStagger * (i + 1)).OnComplete(() =>
            {
                duration = 1f;
                var target = (_targetPosition?.position ?? coin.position) + _targetPositionOffset;
                coin.DOMove(target, duration).SetEase(Ease.InSine).SetDelay(FlightDelay).OnComplete(() =>
                {
                    coin.gameObject.SetActive(false);
                    coin.DOKill();
                    SoundController.PlayCoin(index);
                    if (index == 0)
                    {
                        _firstCoinCollected?.Invoke();
                    }

                    if (index == last)
                    {
                        _lastCoinCollected?.Invoke();
                    }
                });
            });
        }
    }

    // A flight cut short (the screen closed, the animator destroyed) must not keep the counter behind the wallet.
    protected override void OnDisable() => LandHeldCoins();

    protected override void OnDestroy() => LandHeldCoins();

    private void LandHeldCoins()
    {
        var amount = _inFlight;
        _inFlight = 0;
        CoinsInFlight.Land(amount);
    }

    protected override void Awake()
    {
        for (var i = 0; i < _coins.Count; i++)
        {
            _coins[i].gameObject.SetActive(false);
        }
    }
}
