using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Helpers;
using Game.Scripts.Views.Panels;
using Platform;
using Platform.Tweening;
using QorvexAd;
using QorvexNavigation;
using QorvexUtils;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Scripts.Behaviours;

/// <summary>
/// The root of a level: counts its balloons, decides when the level is won and with how many stars, places
/// and collects the surprise-box key, opens the map on some levels, and announces the completion.
/// </summary>
public class LevelBehaviour : Behaviour
{
    // The key turns to face the player a little askew and grows to about three units before it flies to its slot.
    private const float KeyFlightGrowth = 4f;

    private static readonly Vector3 _keyFlightAngles = new(12, 28, -30);

    public Material? _skybox;

    public Difficulty difficulty;

    private int _balloonCount;
    private int _totalBalloonCount;
    private bool _isFinished;
    private float _sinceProgress;
    private readonly List<BalloonBehaviour> _balloons = new();
    private readonly Action<BalloonBehaviour> _onBalloonPopped;
    private readonly Action _onBallReleased;
    private static readonly EngineEvent _started = new();
    private static readonly EngineEvent<bool> _levelCompleted = new();
    private static readonly EngineEvent<bool, StarInfo> _completed = new();
    private static readonly EngineEvent<int, int> _onStarChanged = new();
    private static readonly EngineValue<Material?> _daySky = new(() => RenderSettings.skybox);

    public LevelBehaviour()
    {
        _onBalloonPopped = OnBalloonPopped;
        _onBallReleased = OnBallReleased;
    }

    /// <summary>A level has initialized.</summary>
    public static event Action? Started
    {
        add => _started.Add(value);
        remove => _started.Remove(value);
    }

    /// <summary>Raised at once when the level ends.</summary>
    public static event Action<bool>? LevelCompleted
    {
        add => _levelCompleted.Add(value);
        remove => _levelCompleted.Remove(value);
    }

    /// <summary>Raised after the completion delay, with the stars.</summary>
    public static event Action<bool, StarInfo>? Completed
    {
        add => _completed.Add(value);
        remove => _completed.Remove(value);
    }

    /// <summary>Balloons left and balloons at start, after every pop.</summary>
    public static event Action<int, int>? OnStarChanged
    {
        add => _onStarChanged.Add(value);
        remove => _onStarChanged.Remove(value);
    }

    public bool IsCompleted { get; set; }

    public bool HasKeyBalloon { get; private set; }

    public int BalloonCount => _balloonCount;

    public int TotalBalloonCount => _totalBalloonCount;

    public Material? Skybox
    {
        get => _skybox;
        set => _skybox = value;
    }

    /// <summary>The level number being played.</summary>
    private static int Level => InGameController.Instance?.ChosenCurrentLevel ?? 0;

    public virtual void Initialize(Action? onInitialized)
    {
        _started.Raise();

        // A level without a sky of its own shows the scene's first sky, not the last level's.
        var daySky = _daySky.Value;
        RenderSettings.skybox = _skybox ?? daySky;

        GameController.Instance?.ToggleConfettiCam(false);

        _balloons.Clear();
        gameObject.GetComponentsInChildren(false, _balloons);
        _balloonCount = _totalBalloonCount = _balloons.Count;

        var config = GameConfig.Instance;
        if ((!config.IsTutorialLevelActive || PlayerData.TutorialWatched) && PlayerData.PlayerLevel == 1 && !PlayerData.IsFirstLevelTutorialWatched)
        {
            TutorialController.Instance?.Play(TutorialType.Drag, null, "Drag & Release to Throw", 1);
            if (!config.IsSlowMechanicActive)
            {
                PlayerData.IsFirstLevelTutorialWatched = true;
            }
        }

        QorAdController.Instance?.StartBanner();
        onInitialized?.Invoke();

        if (config.SurpriseBoxEnabled)
        {
            PlaceKey();
        }

        OpenMapIfDue();
    }

    /// <summary>The first-level hold hint after the first throw.</summary>
    public virtual void OnBallReleased()
    {
        _sinceProgress = 0f;
        var config = GameConfig.Instance;
        if ((config.IsTutorialLevelActive && !PlayerData.TutorialWatched) || PlayerData.PlayerLevel != 1 || PlayerData.IsFirstLevelTutorialWatched)
        {
            return;
        }

        TutorialController.Instance?.Play(TutorialType.Hold, null, "Hold to Slow", 1);
        PlayerData.IsFirstLevelTutorialWatched = true;
    }

    /// <summary>Tidies up before the level object is destroyed; a plain level has nothing to tidy.</summary>
    public virtual void Dispose()
    {
    }

    /// <summary>
    /// Seconds of game time a flight may go on without popping anything before it ends as if the blade were lost:
    /// won with the stars earned, or the "Try again" moment without one. Counted in physics steps.
    /// </summary>
    public const float IdleFlightSeconds = 12f;

    /// <summary>Seconds of the current flight since the last release or pop.</summary>
    public float SinceProgress => _sinceProgress;

    public StarInfo GetCurrentStarInformation() => StarBehaviour.GetInfo(_balloonCount, _totalBalloonCount);

    /// <summary>Balloons left in percent of the balloons at start (0 without balloons).</summary>
    public int GetRemainBalloonPercentage() => _totalBalloonCount == 0 ? 0 : _balloonCount * 100 / _totalBalloonCount;

    public void CompleteLevel(bool isSuccess)
    {
        if (_isFinished)
        {
            return;
        }

        if (InGamePanel.Find() is { } panel)
        {
            panel.ToggleDoneButtonInteractable(false);
            panel.ToggleRestartButtonInteractable(false);
        }

        Complete(isSuccess, StarBehaviour.GetInfo(_balloonCount, _totalBalloonCount), 0);
    }

    /// <summary>The rewarded skip: the level counts as won with one star.</summary>
    public void CompleteLevelWithSkip()
    {
        if (_isFinished)
        {
            return;
        }

        Complete(true, StarInfo.One, 0);
    }

    protected override void OnEnable()
    {
        BalloonBehaviour.BalloonPopped += _onBalloonPopped;
        BallInputController.OnBallReleased += _onBallReleased;
    }

    protected override void OnDisable()
    {
        BalloonBehaviour.BalloonPopped -= _onBalloonPopped;
        BallInputController.OnBallReleased -= _onBallReleased;
    }

    private void Complete(bool isSuccess, StarInfo starInfo, float delayTime)
    {
        // A level ends once, whichever ways reach it (the last pop during the goal's delay, done twice).
        if (_isFinished)
        {
            return;
        }

        _isFinished = true;

        // The result is in the save before anything shows it.
        LevelSession.RecordEnd(isSuccess, starInfo);
        _levelCompleted.Raise(isSuccess);
        if (isSuccess)
        {
            GameController.Instance?.ToggleConfettiCam(true);
            ConfettiBehaviour.Launch();
        }

        IsCompleted = true;
        CoroutineController.DoAfterGivenTime(delayTime, () => _completed.Raise(isSuccess, starInfo));
    }

    protected override void FixedUpdate()
    {
        var flying = FlyingBall();
        if (_isFinished || flying is null)
        {
            _sinceProgress = 0f;
            return;
        }

        _sinceProgress += Time.fixedDeltaTime;
        if (_sinceProgress >= IdleFlightSeconds)
        {
            _sinceProgress = 0f;
            flying.Fail();
        }
    }

    private static BallController? FlyingBall()
    {
        if (BallManager.Instance is not { } manager)
        {
            return null;
        }

        var balls = manager.Balls;
        for (var i = 0; i < balls.Count; i++)
        {
            if (balls[i].IsReleased && !balls[i].IsLost)
            {
                return balls[i];
            }
        }

        return null;
    }

    private void OnBalloonPopped(BalloonBehaviour balloon)
    {
        // Balloons of other levels, and a balloon popped twice, do not count.
        if (!_balloons.Remove(balloon))
        {
            return;
        }

        if (balloon.HasKey)
        {
            CollectKey(balloon);
        }

        _sinceProgress = 0f;
        _balloonCount -= 1;
        _onStarChanged.Raise(_balloonCount, _totalBalloonCount);
        if (_balloonCount <= 0)
        {
            CompleteLevel(true);
        }
    }

    private void PlaceKey()
    {
        var counter = PlayerData.KeyLevelCounter;
        if (counter != 0 && counter != PlayerData.KeyLevelInterval)
        {
            HasKeyBalloon = false;
            return;
        }

        var level = Level;
        if (level == 1 || level == PlayerData.LastKeyLevel || _balloonCount == 0)
        {
            return;
        }

        PlayerData.KeyLevelCounter = 0;
        _balloons[Random.Range(0, _balloonCount)].AddKeyInside();
        HasKeyBalloon = true;
    }

    private void CollectKey(BalloonBehaviour balloon)
    {
        // Held by the session and stored with the level's end, whichever way it ends.
        LevelSession.CollectKey();

        var key = balloon.KeyObject;
        if (key is null || InGamePanel.Find() is not { } panel || !panel.gameObject.activeInHierarchy)
        {
            return;
        }

        // The balloon disappears when it pops: the key flies on as a part of the level.
        key.transform.SetParent(transform, worldPositionStays: true);
        key.SetActive(true);
        FlyKey(key.transform, panel);
    }

    private static void FlyKey(Transform key, InGamePanel panel)
    {
        var startScale = key.localScale;
        var centreX = ScreenCentreWorldX();
        key.DOMove(new Vector3(centreX, 5, -1), 0.3f).OnComplete(() =>
        {
            key.DORotate(_keyFlightAngles, 0.5f);
            key.DOScale(startScale * KeyFlightGrowth, 0.5f).OnComplete(() =>
            {
                key.gameObject.GetComponentInChildren<ParticleSystem>()?.Play();
                CoroutineController.DoAfterGivenTime(0.5f, () =>
                {
                    if (!key.IsAlive())
                    {
                        return;
                    }

                    key.DOScale(startScale, 0.5f);
                    key.DOMove(panel.GetKeyDestination(), 0.5f).OnComplete(() =>
                    {
                        panel.OnKeyMoved();
                        key.DOKill();
                        Destroy(key.gameObject);
                    });
                });
            });
        });
    }

    private static float ScreenCentreWorldX()
    {
        var camera = GameHelper.MainCamera;
        if (camera is null)
        {
            return 0;
        }

        var depth = -1 - camera.transform.position.Z;
        return camera.ScreenToWorldPoint(new Vector3(Screen.width / 2f, Screen.height / 2f, depth)).X;
    }

    private void OpenMapIfDue()
    {
        var level = Level;
        var mapActive = GameConfig.Instance.IsMapActive;
        if (!PlayerData.IsFirstAutoMapShown && level == 4)
        {
            if (mapActive)
            {
                InGamePanel.Find()?.Map?.Open(true);
            }

            PlayerData.IsFirstAutoMapShown = true;
        }
        else if (PlayerData.MapShowedCount < level / 15 && level % 15 == 1)
        {
            if (mapActive)
            {
                InGamePanel.Find()?.Map?.Open(true);
            }

            PlayerData.MapShowedCount += 1;
        }
    }
}
