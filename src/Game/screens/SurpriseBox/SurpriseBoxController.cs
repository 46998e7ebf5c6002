using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Game.Scripts.Views.Elements;
using Game.Scripts.Views.Panels;
using Platform;
using QorvexNavigation;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Scripts.Controllers;

/// <summary>
/// Opens the surprise box when the level session gets to it (after the payout of the win that earned it, or over
/// the first level of a run while one earned is not finished), and decides what its nine chests hold: coins in
/// each, and one best prize (a skin still locked, or coins when none is left).
/// </summary>
public sealed class SurpriseBoxController : Behaviour
{
    public const int BoxCount = 9;
    public const int MinChestCoins = 15;
    public const int MaxChestCoins = 84;
    public const float MoneyPrize = 2000;

    private readonly List<SkinBaseData> _skins = new();
    private readonly List<SkinBaseData> _stillLocked = new();
    private readonly Action<LevelSessionState> _onSessionChanged;
    private bool _subscribed;

    public SurpriseBoxController()
    {
        _onSessionChanged = OnSessionChanged;
    }

    /// <summary>Takes the skins locked now, in an order drawn once for the run, and starts following the level session.</summary>
    public void Initialize()
    {
        _skins.Clear();
        if (SkinController.Instance is { } skins)
        {
            var all = skins.GetAllSkins();
            for (var i = 0; i < all.Count; i++)
            {
                if (all[i].IsLocked())
                {
                    _skins.Add(all[i]);
                }
            }

            for (var i = _skins.Count - 1; i > 0; i--)
            {
                var j = Platform.Random.Range(0, i + 1);
                (_skins[i], _skins[j]) = (_skins[j], _skins[i]);
            }
        }

        if (GameConfig.Instance.SurpriseBoxEnabled && !_subscribed)
        {
            LevelSession.Changed += _onSessionChanged;
            _subscribed = true;
        }
    }

    /// <summary>Shows the box earned; the keys it holds are spent chest by chest as the player opens them.</summary>
    public void OpenPopup() => Nav.Popup?.Register(PreparePopupParams());

    public SurpriseBoxPopupParams PreparePopupParams()
    {
        var chests = new List<SurpriseBoxData>(BoxCount);
        SetRewards(chests);
        return new SurpriseBoxPopupParams(chests, this);
    }

    /// <summary>The still-locked skin this box offers: the run's order, moved on by one each time a box closes.</summary>
    public bool TryGetBestPrize(out SkinBaseData? skin)
    {
        _stillLocked.Clear();
        for (var i = 0; i < _skins.Count; i++)
        {
            if (_skins[i].IsLocked())
            {
                _stillLocked.Add(_skins[i]);
            }
        }

        if (_stillLocked.Count == 0)
        {
            skin = null;
            return false;
        }

        skin = _stillLocked[PlayerData.SurpriseBoxPremiumItemIndex % _stillLocked.Count];
        return true;
    }

    public void SetRewards(List<SurpriseBoxData> chests)
    {
        chests.Clear();
        var hasPrize = TryGetBestPrize(out var prize);
        for (var i = 0; i < BoxCount; i++)
        {
            chests.Add(new SurpriseBoxData
            {
                RewardAmount = Platform.Random.Range(MinChestCoins, MaxChestCoins + 1),
                SkinData = prize,
                IsMoneyPrize = !hasPrize,
                IsRewarded = false,
                MaxRewardAmount = MoneyPrize,
            });
        }
    }

    // The skins' lock flags are read once the session has loaded the save.
    protected override void Start()
    {
        if (GameController.Instance is { } game)
        {
            game.DoAfterInitialized(Initialize);
            return;
        }

        Initialize();
    }

    // A debugging aid: in debug mode the key A opens a box at once.
    protected override void Update()
    {
        if (Platform.Logging.Log.DebugMode && Input.GetKeyDown(KeyCode.A))
        {
            using (Wallet.Transaction())
            {
                PlayerData.SurpriseBoxPending = true;
            }

            OpenPopup();
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            LevelSession.Changed -= _onSessionChanged;
            _subscribed = false;
        }
    }

    private void OnSessionChanged(LevelSessionState state)
    {
        if (state == LevelSessionState.Box)
        {
            OpenPopup();
        }
    }
}
