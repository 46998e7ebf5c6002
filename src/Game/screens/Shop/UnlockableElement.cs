using Game.Scripts.Data;
using Platform;
using Platform.UI;
using VoskStats;

namespace Game.Scripts.Views.Elements;

/// <summary>One skin cell of a shop page: the skin's picture, a lock while it is locked, a frame while it is equipped.</summary>
public sealed class UnlockableElement : Behaviour
{
    public GameObject? _frameGo;
    public GameObject? _lockedGo;
    public GameObject? _unlockedGo;
    public RawImage? _unlockedImage;

    /// <summary>The skin's picture as a dark silhouette behind the lock: the player sees the shape still to win.</summary>
    public RawImage? _lockedImage;
    public GameObject? _shadowGo;
    public Button? _btnEquip;
    public ShopEquipButtonElement? _equipButtonElement;

    /// <summary>The cell's card, tinted by the skin's rarity.</summary>
    public Image? _cardImage;
    public Color _commonCardColor = Color.white;
    public Color _legendaryCardColor = Color.white;

    private readonly Action<PointerEventData> _onDown;
    private readonly Action<PointerEventData> _onDrag;
    private readonly Action<PointerEventData> _onUp;
    private readonly Action<int> _onEquippedChanged;
    private SkinBaseData? _skinData;
    private bool _listening;
    private bool _concealed;

    public UnlockableElement()
    {
        _onDown = e => DragBegin?.Invoke(e);
        _onDrag = e => Drag?.Invoke(e);
        _onUp = e => DragEnd?.Invoke(e);
        _onEquippedChanged = _ => UpdateElements();
    }

    public event Action<PointerEventData>? DragBegin;

    public event Action<PointerEventData>? Drag;

    public event Action<PointerEventData>? DragEnd;

    public SkinBaseData? SkinData => _skinData;

    public bool IsFramed => _frameGo is not null && _frameGo.activeSelf;

    public void Initialize(SkinBaseData skinData)
    {
        _skinData = skinData;
        _btnEquip?.onClick.AddListener(Equip);
        if (_equipButtonElement is not null)
        {
            _equipButtonElement.DragBegin += _onDown;
            _equipButtonElement.Drag += _onDrag;
            _equipButtonElement.DragEnd += _onUp;
        }

        if (SkinPortraits.Instance is { } portraits)
        {
            var picture = portraits.For(skinData);
            if (_unlockedImage is not null)
            {
                _unlockedImage.texture = picture;
            }

            if (_lockedImage is not null)
            {
                _lockedImage.texture = picture;
            }
        }

        if (_cardImage is not null)
        {
            _cardImage.color = skinData.SkinRarityType == SkinRarityType.Legendary ? _legendaryCardColor : _commonCardColor;
        }

        ToggleFrame(false);
        UpdateElements();
        if (skinData is TrailSkinData)
        {
            _shadowGo?.SetActive(false);
        }

        Listen(true);
    }

    public bool IsUnlocked() => _skinData is not null && _skinData.IsUnlocked();

    public bool IsEquipped() => _skinData is not null && _skinData.IsEquipped();

    public void UpdateElements()
    {
        var unlocked = IsUnlocked() && !_concealed;
        _lockedGo?.SetActive(!unlocked);
        _unlockedGo?.SetActive(unlocked);
        ToggleFrame(unlocked && IsEquipped());
    }

    /// <summary>
    /// While a bought skin waits for its reveal the cell still looks locked, whatever the save says; the end of the
    /// reveal shows it as it is stored.
    /// </summary>
    public void Conceal(bool on)
    {
        _concealed = on;
        UpdateElements();
    }

    /// <summary>The equip button: a tap that ended a drag does nothing.</summary>
    public void Equip()
    {
        if (UIShopController.IsDragging)
        {
            UIShopController.IsDragging = false;
            return;
        }

        EquipSkin();
    }

    public void ToggleFrame(bool on) => _frameGo?.SetActive(on);

    protected override void OnDestroy() => Listen(false);

    private void EquipSkin()
    {
        // The player's choice is in the save at once, not at the next periodic save.
        using (StatsCommit.Begin())
        {
            _skinData?.Equip();
        }

        UpdateElements();
    }

    private void Listen(bool on)
    {
        if (on == _listening || _skinData is null)
        {
            return;
        }

        _listening = on;
        switch (_skinData)
        {
            case BallSkinData when on:
                PlayerData.OnBallSkinChanged += _onEquippedChanged;
                break;
            case BallSkinData:
                PlayerData.OnBallSkinChanged -= _onEquippedChanged;
                break;
            case BalloonSkinData when on:
                PlayerData.OnBalloonSkinChanged += _onEquippedChanged;
                break;
            case BalloonSkinData:
                PlayerData.OnBalloonSkinChanged -= _onEquippedChanged;
                break;
            case TrailSkinData when on:
                PlayerData.OnTrailSkinChanged += _onEquippedChanged;
                break;
            case TrailSkinData:
                PlayerData.OnTrailSkinChanged -= _onEquippedChanged;
                break;
        }
    }
}
