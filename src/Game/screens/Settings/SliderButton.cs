using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Platform;
using Platform.Tweening;
using Platform.UI;
using VoskStats;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// A two-state switch of the settings: a knob that slides between an off and an on position over a filling
/// track. A click applies the opposite of the stored setting; the setting is written at once.
/// </summary>
public sealed class SliderButton : Behaviour
{
    public const float KnobSeconds = 0.5f;
    /// <summary>
    /// Slightly longer than the knob's slide, so the fill settles 0.08 seconds after the knob
    /// stops.
    /// </summary>
    public const float FillSeconds = 0.58f;

    public Button? _button;
    public Image? _activeImage;
    public Transform? _negativeTarget;
    public Transform? _activeTarget;
    public GameObject? _positivePoint;
    public GameObject? _negativePoint;
    public SliderButtonType _buttonType;

    /// <summary>
    /// Kept in a field so that Awake and OnDestroy add and remove the same delegate.
    /// </summary>
    private readonly Action _onClick;

    public SliderButton()
    {
        _onClick = OnClick;
    }

    public SliderButtonType ButtonType => _buttonType;

    /// <summary>The stored setting this switch shows.</summary>
    public bool IsOn => _buttonType switch
    {
        SliderButtonType.Sound => PlayerData.SoundEnabled,
        SliderButtonType.Music => PlayerData.MusicEnabled,
        _ => PlayerData.HapticEnabled,
    };

    public void OnClick() => Apply(!IsOn, true);

    protected override void Awake()
    {
        _button?.onClick.AddListener(_onClick);
    }

    /// <summary>
    /// Goes through Apply as well, so the stored value's effect, such as the listener volume, is
    /// applied and not just drawn.
    /// </summary>
    protected override void Start() => Apply(IsOn, false);

    protected override void OnDestroy()
    {
        _button?.onClick.RemoveListener(_onClick);
    }

    private void Apply(bool on, bool animate)
    {
        // A switch the player flips is in the save at once, not at the next periodic save.
        using var commit = StatsCommit.Begin();
        if (_buttonType == SliderButtonType.Haptic)
        {
            PlayerData.HapticEnabled = on;
            if (on)
            {
                HapticController.StartSoftHaptic();
            }
        }
        else if (_buttonType == SliderButtonType.Music)
        {
            PlayerData.MusicEnabled = on;
            SoundController.ApplyMusicSetting();
        }
        else
        {
            PlayerData.SoundEnabled = on;
            AudioListener.volume = on ? 1f : 0f;
        }

        _positivePoint?.SetActive(on);
        _negativePoint?.SetActive(!on);
        var target = on ? _activeTarget : _negativeTarget;
        var fill = on ? 1f : 0f;
        if (target is null)
        {
            return;
        }

        var x = target.position.X;
        if (!animate)
        {
            Place(_positivePoint, x);
            Place(_negativePoint, x);
            if (_activeImage is not null)
            {
                _activeImage.DOKill();
                _activeImage.fillAmount = fill;
            }

            return;
        }

        Slide(_positivePoint, x);
        Slide(_negativePoint, x);
        if (_activeImage is not null)
        {
            _activeImage.DOKill();
            _activeImage.DOFillAmount(fill, FillSeconds).SetUpdate(true);
        }
    }

    private static void Place(GameObject? face, float x)
    {
        if (face is not null)
        {
            // A slide still running would go on overwriting the position set here.
            face.transform.DOKill();
            face.transform.position = face.transform.position with { X = x };
        }
    }

    private static void Slide(GameObject? face, float x)
    {
        if (face is not null)
        {
            face.transform.DOKill();
            // SetUpdate(true) runs the tween on unscaled time, so the switch still moves while the
            // game's time scale is zero.
            face.transform.DOMoveX(x, KnobSeconds).SetUpdate(true);
        }
    }
}

/// <summary>The setting a <see cref="SliderButton"/> switches.</summary>
public enum SliderButtonType
{
    Haptic = 0,
    Sound = 1,

    /// <summary>The music loop; the sound switch still silences everything.</summary>
    Music = 2,
}
