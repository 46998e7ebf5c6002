using Game.Scripts.Data;
using Platform;
using QorvexUtils;

namespace Game.Scripts.Behaviours;

/// <summary>Dresses every balloon of the scene in the equipped balloon skin, when a level starts and when the choice changes.</summary>
public sealed class BalloonModelController : SingletonBehaviour<BalloonModelController>
{
    private readonly Action _onLevelStarted;
    private readonly Action<int> _onSkinChanged;

    public BalloonModelController()
    {
        _onLevelStarted = OnLevelStarted;
        _onSkinChanged = ChangeBalloonModel;
    }

    /// <summary>Applies the skin to every balloon, inactive ones included, except the key balloon.</summary>
    public void ChangeBalloonModel(int id)
    {
        var skin = SkinController.Instance?.GetBalloonSkinDataByID(id);
        var found = FindObjectsOfType<BalloonBehaviour>(true);
        for (var i = 0; i < found.Count; i++)
        {
            if (!found[i].HasKey)
            {
                found[i].SetBalloonSkin(skin);
            }
        }
    }

    protected override void OnAwake()
    {
    }

    protected override void OnEnable()
    {
        LevelBehaviour.Started += _onLevelStarted;
        PlayerData.OnBalloonSkinChanged += _onSkinChanged;
    }

    protected override void OnDisable()
    {
        LevelBehaviour.Started -= _onLevelStarted;
        PlayerData.OnBalloonSkinChanged -= _onSkinChanged;
    }

    private void OnLevelStarted() => ChangeBalloonModel(PlayerData.SelectedBalloonSkin);
}
