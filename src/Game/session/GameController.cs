using System.Collections;
using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Game.Scripts.Views.Elements;
using Platform;
using Platform.App;
using Platform.Coroutines;
using Platform.Storage;
using Platform.Tweening;
using QorvexAd;
using QorvexAnalytics;
using QorvexGM;
using QorvexNavigation;
using QorvexUtils;
using VoskStats;

namespace Game.Scripts.Controllers;

/// <summary>
/// The session loop: starts the services, waits for the backend client, then loads level after level behind
/// the cross-fade, starts each level's progress step and shows the interstitial at each level's end.
/// </summary>
public sealed class GameController : SingletonBehaviour<GameController>
{
    public GameObject? _confettiCam;

    private bool _isInitialized;
    private bool _isGameRefreshed;
    private bool _listensToStarted;
    private bool _listensToEnded;
    private bool _listensToRefresh;
    private readonly Action _onGameStarted;
    private readonly Action<bool, bool> _onGameEnded;
    private readonly Action _onGameRefresh;
    private readonly Action _disposeLevel = DisposeLevel;
    private readonly Action<SaveFault> _onSaveFault = SaveFaultNotice.Show;
    private static readonly EngineEvent _insufficientFundOccured = new();
    private static readonly EngineEvent<bool> _initialized = new();

    public GameController()
    {
        _onGameStarted = OnGameStarted;
        _onGameEnded = OnGameEnded;
        _onGameRefresh = OnGameRefresh;
    }

    /// <summary>Nothing raises it through the game; kept for the shop's funds check.</summary>
    public static event Action? InsufficientFundOccured
    {
        add => _insufficientFundOccured.Add(value);
        remove => _insufficientFundOccured.Remove(value);
    }

    public static event Action<bool>? Initialized
    {
        add => _initialized.Add(value);
        remove => _initialized.Remove(value);
    }

    public GameObject? ConfettiCam
    {
        get => _confettiCam;
        set => _confettiCam = value;
    }

    public bool IsInitialized
    {
        get => _isInitialized;
        set
        {
            if (_isInitialized == value)
            {
                return;
            }

            _isInitialized = value;
            _initialized.Raise(value);
        }
    }

    public void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action();
            return;
        }

        void OnInitialized(bool isInitialized)
        {
            if (!IsInitialized)
            {
                return;
            }

            Initialized -= OnInitialized;
            action();
        }

        Initialized += OnInitialized;
    }

    public void InsufficientFunds() => _insufficientFundOccured.Raise();

    /// <summary>The player replays a level already passed.</summary>
    public bool IsPlayedOldLevel() => InGameController.Instance!.ChosenCurrentLevel < PlayerData.PlayerLevel;

    public void ToggleConfettiCam(bool isActive)
    {
        if (_confettiCam.IsAlive())
        {
            _confettiCam.SetActive(isActive);
        }
    }

    public void OnGameStarted()
    {
        Unsubscribe(started: true, ended: false, refresh: false);
        if (LevelSession.IsTutorialLevelPlayed)
        {
            return;
        }

        if (!_isGameRefreshed)
        {
            QorGm.PlayerProgress.StartProgress();
        }
        else
        {
            // A restarted level continues the step that is already running.
            _isGameRefreshed = false;
        }
    }

    public void OnGameRefresh()
    {
        Unsubscribe(started: true, ended: true, refresh: true);
        _isGameRefreshed = true;
        LoadMiniGame(_disposeLevel);
    }

    /// <summary>
    /// The level's end is recorded by the session already: the interstitial, then the next level. A level picked on
    /// the map goes straight to it: the player chose to play, an ad there would stand in the way.
    /// </summary>
    public void OnGameEnded(bool success, bool isExitFromMap)
    {
        Unsubscribe(started: false, ended: true, refresh: true);
        if (!isExitFromMap)
        {
            QorAdController.Instance?.StartInterstitial();
        }

        LoadMiniGame(_disposeLevel);
    }

    /// <summary>Loads the level named by the chosen current level behind the cross-fade.</summary>
    public void LoadMiniGame() => LoadMiniGame(null);

    // The old level leaves only once the cover is up: the player never sees the swap, its bare sky or its last
    // effects. Its events are no longer heard while the cover fades in.
    private void LoadMiniGame(Action? underCover)
    {
        CrossfadeBehaviour.Instance!.BeginTransition(() =>
        {
            underCover?.Invoke();
            ListenToLevel();
            InGameController.Instance!.Initialize(() => CrossfadeBehaviour.Instance!.EndTransition(null));
        });
    }

    // Under the cover: the level, its panel, every tween, the haptics and the pooled effects still playing.
    private static void DisposeLevel()
    {
        InGameController.Instance!.Dispose();
        Nav.Panel?.Close();
        DOTween.KillAll(false);
        HapticController.StopCustomEndlessHaptic();
        HapticController.ResetHaptics();
        ObjectPoolController.Instance?.DisableAllPooledObjects();
    }

    /// <summary>
    /// Loads the first level at once: the loading panel already hides the screen, so no cover fades in first, and
    /// the cover fades out while the level already takes input.
    /// </summary>
    private void LoadFirstLevel()
    {
        // Before the load: the level may start within it.
        ListenToLevel();
        InGameController.Instance!.Initialize(() =>
        {
            CrossfadeBehaviour.Instance!.RevealFromLoading(null);
            StartCoroutine(ReportStartupWhenDrawn());
        });
    }

    // The level takes input from the frame after the one that first shows it.
    private static IEnumerator ReportStartupWhenDrawn()
    {
        yield return new WaitForEndOfFrame();
        StartupReport.LevelTakesInput();
    }

    private void ListenToLevel()
    {
        if (!_listensToStarted)
        {
            InGameController.GameStarted += _onGameStarted;
            _listensToStarted = true;
        }

        if (!_listensToEnded)
        {
            InGameController.GameEnded += _onGameEnded;
            _listensToEnded = true;
        }

        if (!_listensToRefresh)
        {
            InGameController.GameRefresh += _onGameRefresh;
            _listensToRefresh = true;
        }
    }

    protected override void OnAwake()
    {
        Application.targetFrameRate = 60;
        PlayerStats.Initialize(PlayerData.Stats);
        PlayerPrefs.FaultChanged += _onSaveFault;
        if (PlayerPrefs.Fault != SaveFault.None)
        {
            SaveFaultNotice.Show(PlayerPrefs.Fault);
        }

        Input.multiTouchEnabled = false;
        QorFirebaseController.Initialize();
        Nav.Panel?.Open(GameContentTypes.LoadingPanel);
        QorGmControllerBase.DoAfterInitialized(InitializeGame);
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            PlayerStats.SaveDirtyStats();
        }
    }

    protected override void OnApplicationQuit()
    {
        PlayerStats.SaveDirtyStats();
    }

    protected override void OnDestroy()
    {
        PlayerPrefs.FaultChanged -= _onSaveFault;
        Unsubscribe(started: true, ended: true, refresh: true);
    }

    private void InitializeGame()
    {
        if (!this.IsAlive())
        {
            return;
        }

        IsInitialized = true;
        LevelInitializer.Instance!.Initialize();
        LoadFirstLevel();
    }

    private void Unsubscribe(bool started, bool ended, bool refresh)
    {
        if (started && _listensToStarted)
        {
            InGameController.GameStarted -= _onGameStarted;
            _listensToStarted = false;
        }

        if (ended && _listensToEnded)
        {
            InGameController.GameEnded -= _onGameEnded;
            _listensToEnded = false;
        }

        if (refresh && _listensToRefresh)
        {
            InGameController.GameRefresh -= _onGameRefresh;
            _listensToRefresh = false;
        }
    }
}
