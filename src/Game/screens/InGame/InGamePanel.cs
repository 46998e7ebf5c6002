using System.Globalization;
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Helpers;
using Game.Scripts.Views.Elements;
using Game.Scripts.Views.Map;
using Platform;
using Platform.Tweening;
using Platform.UI;
using QorvexAd;
using QorvexNavigation;

namespace Game.Scripts.Views.Panels;

/// <summary>
/// The heads-up panel while a level is played: level title, restart, rewarded skip, done, map, shop and settings
/// buttons, the star bar and the key slots. The level and the ball switch its elements; the panel only wires its
/// buttons to the controllers.
/// </summary>
public sealed class InGamePanel : PanelView
{
    public MapController? Map;
    public RefreshBehaviour? RefreshBehaviour;
    public RewardedButtonBehaviour? _rewardedButton;
    public Button? _rewardedSkipButton;
    public Button? _doneButton;
    public Button? _mapButton;
    public GameObject? _starProgress;
    public Button? _settingsButton;
    public Button? _restartButton;
    public Text? _levelText;
    public CollectedKeyPanel? _collectedKeyPanel;
    public GameObject? _initializeRequiredElementsRoot;
    public Button? _shopButton;
    public UIShopController? _shopController;

    /// <summary>The rethrow icons, shown only while the rethrow mechanic is on.</summary>
    public GameObject? _rethrowElement;

    /// <summary>Places the elements around the arena for the window's shape.</summary>
    public HudLayout? _hudLayout;

    /// <summary>The player's coins during play.</summary>
    public CurrencyElement? _currencyElement;

    /// <summary>The card of a lost level's "Try again" moment.</summary>
    public GameObject? _tryAgain;

    public const string TryAgainText = "Try again";

    /// <summary>Whether the "Try again" card is on screen.</summary>
    public bool IsTryAgainShown => _tryAgain is not null && _tryAgain.activeSelf;

    private readonly Action<bool> _onConnectionChecked;
    private readonly Action<bool> _onAdResulted;
    private readonly Action<bool> _onMapStateChanged;
    private readonly Action _closeMap;

    public InGamePanel()
    {
        _onConnectionChecked = OnSkipConnectionChecked;
        _onAdResulted = OnSkipAdResulted;
        _onMapStateChanged = OnMapStateChanged;
        _closeMap = () => Map?.Open(false);
    }

    /// <summary>The scene's in-game panel, if the panel layer has one.</summary>
    public static InGamePanel? Find()
    {
        var panels = Nav.Panel;
        return panels is not null && panels.Definitions.TryGetValue(GameContentTypes.InGamePanel, out var view) && view.IsAlive()
            ? view as InGamePanel
            : null;
    }

    public override void Open(PanelParams panelParams)
    {
        _hudLayout?.Apply();
        InitializeElements();
        base.Open(panelParams);
    }

    public override void OnClosed()
    {
        base.OnClosed();
        _shopController?.Close();
    }

    public void InitializeElements()
    {
        if (_levelText is not null)
        {
            _levelText.text = InGameController.IsTutorialLevelDue ? "TUTORIAL" : LevelTitle();
        }

        ToggleRewardedSkipButton(true);
        ToggleDoneButton(false);

        // Before the first throw; a copy of the blade made by a multiplier wakes mid-throw and must not hide them again.
        ToggleStarProgress(false);
        ToggleRestartButton(false);
        ToggleSettingsButton(true);
        _collectedKeyPanel?.SetKeys();
        ToggleMapButton(true);
        ToggleRestartButtonInteractable(true);
        ToggleDoneButtonInteractable(true);
        _collectedKeyPanel?.gameObject.SetActive(false);
        ToggleShopButton(true);
        _initializeRequiredElementsRoot?.SetActive(!InGameController.IsTutorialLevelDue);
        _tryAgain?.SetActive(false);
        _rethrowElement?.SetActive(GameConfig.Instance.IsBallRethrowMechanicActive);
        if (_rewardedSkipButton is not null)
        {
            _rewardedSkipButton.interactable = true;
        }
    }

    /// <summary>A lost level's moment before it starts over: the card pops in over the arena, the buttons wait.</summary>
    public void ShowTryAgain()
    {
        ToggleRestartButtonInteractable(false);
        ToggleDoneButton(false);
        if (_tryAgain is null)
        {
            return;
        }

        _tryAgain.SetActive(true);
        var card = _tryAgain.transform;
        card.DOKill();
        card.localScale = Vector3.One * 0.6f;
        card.DOScale(1f, 0.25f).SetEase(Ease.OutBack);
    }

    public void ChangeLevelText()
    {
        if (_levelText is not null)
        {
            _levelText.text = LevelTitle();
        }
    }

    public void ToggleRewardedSkipButton(bool on) => SetActive(_rewardedSkipButton, on && QorAdController.AreVideosOffered);

    public void ToggleDoneButton(bool on) => SetActive(_doneButton, on);

    public void ToggleMapButton(bool on) => SetActive(_mapButton, on && GameConfig.Instance.IsMapActive && PlayerData.PlayerLevel > 3);

    public void ToggleRestartButton(bool on) => SetActive(_restartButton, on);

    public void ToggleRestartButtonInteractable(bool on) => SetInteractable(_restartButton, on);

    public void ToggleDoneButtonInteractable(bool on) => SetInteractable(_doneButton, on);

    public void ToggleKeyPanelInteractable(bool on) => SetActive(_collectedKeyPanel, on && GameConfig.Instance.SurpriseBoxEnabled);

    public void ToggleShopButton(bool on) => SetActive(_shopButton, on && GameConfig.Instance.IsShopButtonActive);

    public void ToggleStarProgress(bool on) => _starProgress?.SetActive(on && GameConfig.Instance.StarProgressVisibility);

    public void ToggleSettingsButton(bool on) => SetActive(_settingsButton, on);

    /// <summary>
    /// While the ball can be launched the launch hints and the shop button show; during a throw they hide. The
    /// tutorial level teaches the throw with its own hand and caption, so the hints stay away there.
    /// </summary>
    public void OnBallInput(bool active)
    {
        _initializeRequiredElementsRoot?.SetActive(active && !InGameController.IsTutorialLevelDue);
        ToggleShopButton(active);
    }

    /// <summary>Skips the level for a watched rewarded video.</summary>
    public void OnRewardedSkipClicked()
    {
        SetInteractable(_rewardedSkipButton, false);
        if (_rewardedButton is null)
        {
            SetInteractable(_rewardedSkipButton, true);
            return;
        }

        _rewardedButton.StartRewarded(_onConnectionChecked, null);
    }

    public void OnDoneButtonClicked()
    {
        ToggleDoneButtonInteractable(false);
        ToggleRestartButtonInteractable(false);
        InGameController.Instance?.CurrentLevel?.CompleteLevel(true);
    }

    public void OpenSettingsPopup() => Nav.Popup?.Open(GameContentTypes.SettingsPopup, NavigationType.Stack);

    public void OpenMap() => Map?.Open(true);

    /// <summary>Opens or closes the shop sheet.</summary>
    public void ToggleShopUI(bool on) => _shopController?.ToggleUI(on);

    /// <summary>Where a collected key flies to, in the world.</summary>
    public Vector3 GetKeyDestination() =>
        _collectedKeyPanel?.GetKeyDestination() is RectTransform slot ? GameHelper.GetWorldPosition(slot) : Vector3.Zero;

    public void OnKeyMoved() => _collectedKeyPanel?.ChangeKeyColor();

    protected override void Awake()
    {
        _doneButton?.onClick.AddListener(OnDoneButtonClicked);
        _rewardedSkipButton?.onClick.AddListener(OnRewardedSkipClicked);
        _mapButton?.onClick.AddListener(OpenMap);
        _settingsButton?.onClick.AddListener(OpenSettingsPopup);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        MapController.MapStateChanged += _onMapStateChanged;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        MapController.MapStateChanged -= _onMapStateChanged;
        Nav.RemoveBackTarget(this);
    }

    // The open map is closed by the back key like a popup.
    private void OnMapStateChanged(bool open)
    {
        if (open)
        {
            Nav.AddBackTarget(this, _closeMap);
        }
        else
        {
            Nav.RemoveBackTarget(this);
        }
    }

    private static string LevelTitle() =>
        "LEVEL " + (InGameController.Instance?.ChosenCurrentLevel ?? 1).ToString(CultureInfo.InvariantCulture);

    private static void SetActive(Component? component, bool on) => component?.gameObject.SetActive(on);

    private static void SetInteractable(Selectable? selectable, bool on)
    {
        if (selectable is not null)
        {
            selectable.interactable = on;
        }
    }

    private void OnSkipConnectionChecked(bool connected)
    {
        if (!connected)
        {
            SetInteractable(_rewardedSkipButton, true);
            return;
        }

        if (_rewardedButton is not null)
        {
            _rewardedButton.AdResulted -= _onAdResulted;
            _rewardedButton.AdResulted += _onAdResulted;
        }
    }

    private void OnSkipAdResulted(bool watched)
    {
        if (_rewardedButton is not null)
        {
            _rewardedButton.AdResulted -= _onAdResulted;
        }

        if (watched)
        {
            InGameController.Instance?.CurrentLevel?.CompleteLevelWithSkip();
        }
        else
        {
            NoRewardNotice.Show(_rewardedButton);
            SetInteractable(_rewardedSkipButton, true);
        }
    }
}
