/*
 * Takes one chest from closed to opened. Initialize stores the chest's data and sets the
 * background and button that fit it; a click on either button raises BoxSelected, and the listener
 * answers with OpenBox or Shake. OpenBox marks the chest opened at once, while Reveal shows the
 * contents RevealDelay seconds later. The idle shake, the tap wobble and the reveal all turn the
 * same _chestImage.
 */
using System.Numerics;
using Game.Scripts.Controllers;
using Platform;
using Platform.Tweening;
using Platform.UI;
using QorvexUtils;

namespace Game.Scripts.Views.Elements;

/// <summary>One chest of the surprise box: shakes now and then while closed, opens with a glow to its coins or the best prize.</summary>
public sealed class SurpriseBoxElement : Behaviour
{
    public const float RevealDelay = 0.25f;

    public Image? _backgroundImage;
    public Sprite? _regularBgSprite;
    public Sprite? _rewardedBgSprite;
    public Transform? _chestImage;
    public GameObject? _adImage;
    public ParticleSystem? _glowParticle;
    public Button? _regularButton;
    public Button? _rewardedButton;
    public int _shakeWaitTime = 1;
    public SurpriseBoxVisualsElement? _visualsContainer;

    private SurpriseBoxData? _boxData;
    private Sequence? _shakeRotationSequence;
    private Tween? _tapShake;

    public event Action<SurpriseBoxElement, bool>? BoxSelected;

    public bool IsOpened { get; private set; }

    public SurpriseBoxData? Data => _boxData;

    public void Initialize(SurpriseBoxData data)
    {
        _boxData = data;
        IsOpened = false;
        _visualsContainer?.SetVisuals(data);
        if (_backgroundImage is not null)
        {
            _backgroundImage.sprite = data.IsRewarded ? _rewardedBgSprite : _regularBgSprite;
        }

        _regularButton?.gameObject.SetActive(!data.IsRewarded);
        _rewardedButton?.gameObject.SetActive(data.IsRewarded);
        _adImage?.SetActive(data.IsRewarded);
    }

    public void OpenBox(bool showItem)
    {
        // Set before the delayed reveal, so a second tap during the wait already finds the chest
        // opened.
        IsOpened = true;
        HapticController.StartSoftHaptic();
        _glowParticle?.Play();
        _shakeRotationSequence.Kill();
        _chestImage?.DOKill();
        CoroutineController.DoAfterGivenTime(RevealDelay, () => Reveal(showItem));
    }

    /// <summary>The chest tapped without a key: a quick wobble.</summary>
    public void Shake()
    {
        if (IsOpened || _chestImage is null)
        {
            return;
        }

        // Completing the previous wobble runs its OnComplete, so the chest is upright before the
        // next one starts.
        _tapShake.Kill(true);
        var chest = _chestImage;
        chest.localEulerAngles = new Vector3(0, 0, -7);
        // Four passes of 0.08 seconds take 0.32 seconds and end back at -7 degrees, so OnComplete
        // has to set the chest upright.
        _tapShake = chest.DOLocalRotate(new Vector3(0, 0, 7), 0.08f).SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo).SetUpdate(true)
            .OnComplete(() => chest.localEulerAngles = Vector3.Zero);
    }

    protected override void Awake()
    {
        _visualsContainer?.ResetVisuals();
        _regularButton?.onClick.AddListener(() => BoxSelected?.Invoke(this, false));
        _rewardedButton?.onClick.AddListener(() => BoxSelected?.Invoke(this, true));
        CoroutineController.DoAfterGivenTime(_shakeWaitTime, StartIdleShake);
    }

    protected override void OnDestroy()
    {
        _shakeRotationSequence.Kill();
        _tapShake.Kill();
    }

    private void StartIdleShake()
    {
        // The wait begun in Awake can end after the chest was opened or destroyed.
        if (IsOpened || !this.IsAlive() || _chestImage is null)
        {
            return;
        }

        // Each round is 2.8 seconds of rest and 0.8 of shaking, repeated until killed. The
        // explicit target lets DOKill on the chest image find the whole sequence.
        _shakeRotationSequence = DOTween.Sequence()
            .AppendInterval(2.8f)
            .Append(_chestImage.DOShakeRotation(0.8f, new Vector3(0, 0, 10), 10, 90f, true))
            .SetLoops(-1)
            .SetUpdate(true)
            .SetTarget(_chestImage);
    }

    private void Reveal(bool showItem)
    {
        if (!this.IsAlive())
        {
            return;
        }

        HapticController.StartSoftHaptic();
        if (_chestImage is not null)
        {
            // OpenBox kills the shakes without completing them, so the chest may still be tilted
            // here.
            _chestImage.localEulerAngles = Vector3.Zero;
        }

        if (showItem)
        {
            _visualsContainer?.ShowPrize();
        }
        else
        {
            _visualsContainer?.ShowCoins();
        }

        _adImage?.SetActive(false);
    }
}
