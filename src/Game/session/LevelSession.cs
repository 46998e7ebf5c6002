using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Game.Scripts.Views.Panels;
using Platform;
using QorvexAnalytics;
using QorvexGM;
using QorvexNavigation;
using QorvexUtils;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Scripts.Controllers;

/// <summary>Where a level stands, from its first throw to the load of the next one.</summary>
public enum LevelSessionState
{
    Idle,
    Playing,
    Won,
    Lost,
    Result,
    Payout,
    Box,
    Next,
}

/// <summary>What the end of a level decided: the result, the level it was, the base reward already in the wallet and, with the league on, the climb already stored.</summary>
public sealed record LevelOutcome(bool IsSuccess, StarInfo Stars, int Level, int BaseReward, bool WasTutorial, LeagueClimb? League = null);

/// <summary>
/// The sequence of one level: playing → won or lost → result shown → payout → (surprise box) → next. What a level's
/// end gives is committed to the save the moment the level is decided; the result panel, the gauge, the coin flight
/// and the box only show it, and tell the session when the player has chosen or the flight has landed. Views and
/// controllers follow <see cref="Changed"/> instead of each other's events; every wait of a level's end is here.
/// </summary>
public static class LevelSession
{
    public const float ResultDelay = 1f;
    public const float AfterPayoutDelay = 1f;

    /// <summary>Seconds of game time the "Try again" moment of a lost level lasts before the level starts over.</summary>
    public const float LossMomentSeconds = 1.2f;
    public const int MinReward = 100;
    public const int MaxReward = 200;
    public const int KeysPerBox = 3;
    public const int MaxKeyLevelInterval = 4;

    private static readonly int[] _levelReachedEventLevels = { 2, 3, 5 };
    private static readonly QorLog _log = new("LevelSession", DebugLevels.Debug);
    private static readonly EngineValue<LevelSessionState> _state = new(LevelSessionState.Idle);
    private static readonly EngineValue<LevelOutcome?> _outcome = new(initial: null);
    private static readonly EngineValue<int> _heldKeys = new(initial: 0);
    private static readonly EngineValue<int> _paid = new(initial: 0);
    private static readonly EngineValue<int> _coinsHeldBack = new(initial: 0);
    private static readonly EngineValue<int> _generation = new(initial: 0);
    private static readonly EngineValue<bool> _startBoxChecked = new(initial: false);
    private static readonly EngineValue<bool> _inPlay = new(initial: false);
    private static readonly EngineEvent<LevelSessionState> _changed = new();

    /// <summary>Raised with the new state on every change.</summary>
    public static event Action<LevelSessionState>? Changed
    {
        add => _changed.Add(value);
        remove => _changed.Remove(value);
    }

    public static LevelSessionState State => _state.Value;

    /// <summary>The last level end recorded; null before the first.</summary>
    public static LevelOutcome? Outcome => _outcome.Value;

    /// <summary>Keys popped on the level being played, stored when its end is recorded.</summary>
    public static int HeldKeys => _heldKeys.Value;

    /// <summary>The whole reward of the payout under way: the base, multiplied when the video was watched.</summary>
    public static int Paid => _paid.Value;

    /// <summary>The tutorial level is played: not watched yet and switched on remotely.</summary>
    public static bool IsTutorialLevelPlayed => !PlayerData.TutorialWatched && GameConfig.Instance.IsTutorialLevelActive;

    /// <summary>A level has been loaded and takes the pointer; a box still pending from an earlier run opens over the first one.</summary>
    public static void Begin()
    {
        ReleaseHeldCoins();
        _heldKeys.Value = 0;
        _generation.Value++;
        _inPlay.Value = true;
        Set(LevelSessionState.Playing);
        if (_startBoxChecked.Value)
        {
            return;
        }

        _startBoxChecked.Value = true;
        if (PlayerData.SurpriseBoxPending && GameConfig.Instance.SurpriseBoxEnabled)
        {
            var generation = _generation.Value;
            Set(LevelSessionState.Box);
            WhenPopupsClosed(() =>
            {
                if (generation == _generation.Value && State == LevelSessionState.Box)
                {
                    Set(LevelSessionState.Playing);
                }
            });
        }
    }

    /// <summary>A key balloon popped on the level being played.</summary>
    public static void CollectKey() => _heldKeys.Value++;

    /// <summary>
    /// The level is decided with the result panel to follow: the stars, the level advance, the base reward, the keys,
    /// the box earned and the reports reach the save as one, now. The panel opens a second later.
    /// </summary>
    public static void RecordEnd(bool isSuccess, StarInfo stars)
    {
        if (!_inPlay.Value)
        {
            return;
        }

        _inPlay.Value = false;
        var inGame = InGameController.Instance;
        var level = inGame?.ChosenCurrentLevel ?? 0;
        var tutorial = IsTutorialLevelPlayed;
        var reward = Random.Range(MinReward, MaxReward);
        LeagueClimb? climb = null;
        using (Wallet.Transaction())
        {
            if (League.IsActive)
            {
                climb = League.Climb(League.Table);
            }

            if (isSuccess)
            {
                StoreStars(level, stars);
                PlayerData.KeyLevelCounter += 1;
            }

            StoreHeldKeys(level);
            if (isSuccess)
            {
                EarnBoxIfDue();
            }

            Wallet.AddCoins(reward);
            ReportLevelEnd(isSuccess ? 1 : 0, tutorial);
            if (isSuccess && inGame is not null)
            {
                Advance(inGame, level, tutorial);
            }
        }

        // Stored now, shown by the coin flight: the counter keeps them back until they land.
        HoldBackCoins(reward);
        _outcome.Value = new LevelOutcome(isSuccess, stars, level, reward, tutorial, climb);
        var generation = ++_generation.Value;
        Set(isSuccess ? LevelSessionState.Won : LevelSessionState.Lost);
        CoroutineController.DoAfterGivenTime(ResultDelay, () =>
        {
            if (generation == _generation.Value && _outcome.Value is { } outcome)
            {
                ShowResult(outcome);
            }
        }, ignoreTimeScale: false);
    }

    /// <summary>
    /// The last ball is lost without a star: recorded as a loss at once; after the "Try again" moment
    /// <paramref name="restart"/> plays the level again.
    /// </summary>
    public static void RecordLoss(Action? restart = null)
    {
        if (!_inPlay.Value)
        {
            return;
        }

        _inPlay.Value = false;
        var tutorial = IsTutorialLevelPlayed;
        using (Wallet.Transaction())
        {
            StoreHeldKeys(InGameController.Instance?.ChosenCurrentLevel ?? 0);
            ReportLevelEnd(0, tutorial);
        }

        var generation = ++_generation.Value;
        Set(LevelSessionState.Lost);
        CoroutineController.DoAfterGivenTime(LossMomentSeconds, () =>
        {
            if (generation == _generation.Value && State == LevelSessionState.Lost)
            {
                Set(LevelSessionState.Next);
                restart?.Invoke();
            }
        }, ignoreTimeScale: false);
    }

    /// <summary>Another level picked on the map: the running one ends without a result or a progress report.</summary>
    public static void LeaveForMap()
    {
        _inPlay.Value = false;
        using (Wallet.Transaction())
        {
            StoreHeldKeys(InGameController.Instance?.ChosenCurrentLevel ?? 0);
            ReportFirstLevelEnd();
        }

        _generation.Value++;
        ReleaseHeldCoins();
        Set(LevelSessionState.Next);
    }

    /// <summary>The restart button: the keys popped so far are kept, the level is loaded again.</summary>
    public static void Restart()
    {
        _inPlay.Value = false;
        using (Wallet.Transaction())
        {
            StoreHeldKeys(InGameController.Instance?.ChosenCurrentLevel ?? 0);
        }

        _generation.Value++;
        Set(LevelSessionState.Idle);
    }

    /// <summary>Shows the result of <paramref name="outcome"/>, already in the save, in the result panel.</summary>
    public static void ShowResult(LevelOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        _outcome.Value = outcome;
        _generation.Value++;
        Set(LevelSessionState.Result);
        Nav.Panel?.ChangePanel(new GameOverPanelParams(outcome));
    }

    /// <summary>
    /// The player's choice on the result panel: <paramref name="multiplier"/> 1 takes the base reward, which is stored
    /// already; a watched video's multiplier adds the rest. False when no result waits for a choice.
    /// </summary>
    public static bool Choose(int multiplier)
    {
        if (State != LevelSessionState.Result || _outcome.Value is not { } outcome)
        {
            return false;
        }

        var extra = (long)Math.Max(0, multiplier - 1) * outcome.BaseReward;
        var added = (int)Math.Min(int.MaxValue - outcome.BaseReward, extra);
        if (added > 0)
        {
            Wallet.AddCoins(added);
            HoldBackCoins(added);
        }

        _paid.Value = outcome.BaseReward + added;
        Set(LevelSessionState.Payout);
        return true;
    }

    /// <summary>The coins of the payout start their flight: from now the coin animator holds them back.</summary>
    public static void ReleaseHeldCoins()
    {
        var held = _coinsHeldBack.Value;
        _coinsHeldBack.Value = 0;
        CoinsInFlight.Land(held);
    }

    /// <summary>The payout's coins have landed: a second later the box earned opens, or the level ends.</summary>
    public static void PayoutShown()
    {
        if (State != LevelSessionState.Payout)
        {
            return;
        }

        var generation = _generation.Value;
        CoroutineController.DoAfterGivenTime(AfterPayoutDelay, () =>
        {
            if (generation == _generation.Value && State == LevelSessionState.Payout)
            {
                AfterPayout();
            }
        }, ignoreTimeScale: false);
    }

    private static void AfterPayout()
    {
        var success = _outcome.Value?.IsSuccess ?? false;
        if (success && PlayerData.SurpriseBoxPending && GameConfig.Instance.SurpriseBoxEnabled)
        {
            Set(LevelSessionState.Box);
        }

        // The level ends only when no popup (the box) waits or is open.
        var generation = _generation.Value;
        WhenPopupsClosed(() =>
        {
            if (generation != _generation.Value)
            {
                return;
            }

            Set(LevelSessionState.Next);
            InGameController.Instance?.InvokeGameEnded(success);
        });
    }

    private static void StoreStars(int level, StarInfo stars)
    {
        // Results never decrease.
        var stored = PlayerData.LevelStarInfo;
        if (!stored.TryGetValue(level, out var best) || best < stars)
        {
            stored[level] = stars;
        }
    }

    private static void StoreHeldKeys(int level)
    {
        for (var i = 0; i < _heldKeys.Value; i++)
        {
            Wallet.AddKey(level);
        }

        _heldKeys.Value = 0;
    }

    private static void EarnBoxIfDue()
    {
        if (PlayerData.SurpriseBoxPending || Wallet.Keys < KeysPerBox || !GameConfig.Instance.SurpriseBoxEnabled)
        {
            return;
        }

        PlayerData.SurpriseBoxPending = true;

        // The gap between key levels grows with each box earned: 2, 3, then 4 for good.
        PlayerData.KeyLevelInterval = Math.Min(MaxKeyLevelInterval, PlayerData.KeyLevelInterval + 1);
    }

    private static void ReportLevelEnd(int status, bool tutorial)
    {
        ReportFirstLevelEnd();
        if (!tutorial)
        {
            QorGm.PlayerProgress.StopProgress(status);
        }
    }

    private static void ReportFirstLevelEnd()
    {
        if (!PlayerData.FirstLevelCompleted)
        {
            QorAnalyticsController.ReportFirstLevelCompleted();
            PlayerData.FirstLevelCompleted = true;
        }
    }

    private static void Advance(InGameController inGame, int level, bool tutorial)
    {
        if (PlayerData.PlayerLevel > level)
        {
            // A replayed older level: the player goes back to the furthest level reached, which stays.
            inGame.ChosenCurrentLevel = PlayerData.PlayerLevel;
            return;
        }

        inGame.ChosenCurrentLevel = level + 1;

        if (!tutorial || PlayerData.PlayerLevel > 1)
        {
            PlayerData.PlayerLevel += 1;
            var count = inGame.Levels.Count;
            if (count < PlayerData.PlayerLevel)
            {
                // The last level of the list is won: replay the levels that lack three stars.
                var lowest = LevelInitializer.Instance!.GetLowestStarLevel();
                inGame.ChosenCurrentLevel = lowest == -1 ? 1 : lowest;

                // A list cut short by missing or broken level files never takes back a level already reached.
                PlayerData.PlayerLevel = Math.Max(count, PlayerData.PlayerLevel - 1);
            }
        }
        else
        {
            inGame.TutorialWatched();
        }

        var reached = PlayerData.PlayerLevel;
        if (Array.IndexOf(_levelReachedEventLevels, reached) >= 0)
        {
            QorFirebaseController.SendLevelReachedEvent(reached);
            QorFacebookController.SendLevelReachedEvent(reached);
            QorGMAppsFlyerController.SendLevelReachedEvent(reached);
        }
    }

    private static void HoldBackCoins(int amount)
    {
        _coinsHeldBack.Value += amount;
        CoinsInFlight.TakeOff(amount);
    }

    private static void WhenPopupsClosed(Action action)
    {
        var popup = Nav.Popup;
        if (popup is null || (popup.IsQueueStackEmpty && popup.ActivePopupView is null))
        {
            action();
            return;
        }

        void OnAllPopupsClosed()
        {
            popup.AllPopupsClosed -= OnAllPopupsClosed;
            action();
        }

        popup.AllPopupsClosed += OnAllPopupsClosed;
    }

    private static void Set(LevelSessionState state)
    {
        _state.Value = state;
        _log.Debug("State: " + state);
        _changed.Raise(state);
    }
}
