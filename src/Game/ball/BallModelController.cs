/*
 * Keeps one list of skin and model pairs in step with the selected ball skin. Waking first grants
 * the default skins still locked, then applies the saved selection; while enabled, each skin
 * change event runs the same switch. The spin is an endless tween on the shared parent transform,
 * so it has to be killed on a switch and on destruction.
 */
using System.Numerics;
using Game.Scripts.Data;
using Platform;
using Platform.Tweening;
using QorvexUtils;

namespace Game.Scripts.Behaviours;

/// <summary>Shows the equipped ball skin's model and keeps it spinning at that skin's pace.</summary>
public sealed class BallModelController : Behaviour
{
    public List<BallModelData> _ballModelDatas = new();

    /// <summary>The skins every player owns from the start, of every kind.</summary>
    public List<SkinBaseData> _defaultSkinDatas = new();

    public Transform? _model;

    private readonly QorLog _log = new("BallModelController", DebugLevels.Debug);
    private readonly Action<int> _onSkinChanged;

    public BallModelController()
    {
        _onSkinChanged = ChangeBallModel;
    }

    public Transform? Model => _model;

    /// <summary>The model shown now, or null.</summary>
    public GameObject? ActiveModel
    {
        get
        {
            for (var i = 0; i < _ballModelDatas.Count; i++)
            {
                if (_ballModelDatas[i].Model is { activeSelf: true } model)
                {
                    return model;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Entries without skin data count as not matching, so an id that no entry has hides all the
    /// models and leaves the running spin as it was.
    /// </summary>
    public void ChangeBallModel(int id)
    {
        _log.Debug("new ID : " + id, nameof(ChangeBallModel));
        for (var i = 0; i < _ballModelDatas.Count; i++)
        {
            var data = _ballModelDatas[i];
            if (data.BallSkinData is not null && data.BallSkinData.ID == id)
            {
                data.Model?.SetActive(true);
                if (_model is not null)
                {
                    // Without this, the endless tween of the previous skin would go on turning the
                    // same transform alongside the new one.
                    _model.DOKill();
                    // FastBeyond360 keeps the full turn, which a shortest-path rotation would
                    // reduce to nothing. A RotateDuration of 2 gives 180 degrees per second.
                    _model.DOLocalRotate(new Vector3(0, 0, -360), data.BallSkinData.RotateDuration, RotateMode.FastBeyond360)
                        .SetRelative()
                        .SetEase(Ease.Linear)
                        .SetLoops(-1, LoopType.Restart);
                }
            }
            else
            {
                data.Model?.SetActive(false);
            }
        }
    }

    protected override void Awake()
    {
        for (var i = 0; i < _defaultSkinDatas.Count; i++)
        {
            if (!_defaultSkinDatas[i].IsUnlocked())
            {
                Wallet.GrantSkin(_defaultSkinDatas[i], equip: false);
            }
        }

        ChangeBallModel(PlayerData.SelectedBallSkin);
    }

    protected override void OnEnable() => PlayerData.OnBallSkinChanged += _onSkinChanged;

    protected override void OnDisable() => PlayerData.OnBallSkinChanged -= _onSkinChanged;

    protected override void OnDestroy() => _model?.DOKill();
}
