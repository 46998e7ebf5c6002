/*
 * Activates the trail models whose skin ID matches the selected one and deactivates the rest,
 * first in Awake from the stored selection, then on change events while the component is enabled.
 */
using Game.Scripts.Data;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>Shows the equipped trail skin's trail on the ball and hides the others.</summary>
public sealed class TrailSkinController : Behaviour
{
    public List<TrailData> _trailDatas = new();

    private readonly Action<int> _onSkinChanged;

    public TrailSkinController()
    {
        _onSkinChanged = ApplyTrail;
    }

    public void ApplyTrail(int id)
    {
        for (var i = 0; i < _trailDatas.Count; i++)
        {
            var data = _trailDatas[i];
            // An entry without skin data is hidden whatever the id.
            data.Model?.SetActive(data.TrailSkinData is not null && data.TrailSkinData.ID == id);
        }
    }

    protected override void Awake() => ApplyTrail(PlayerData.SelectedTrailSkin);

    protected override void OnEnable() => PlayerData.OnTrailSkinChanged += _onSkinChanged;

    protected override void OnDisable() => PlayerData.OnTrailSkinChanged -= _onSkinChanged;
}
