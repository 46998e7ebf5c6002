/*
 * Copies the skin's colours and start width to a TrailRenderer once, in Awake, adding the renderer
 * if absent; Skin must be set by then, or nothing is applied.
 */
using Game.Scripts.Data;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>Gives its trail renderer a trail skin's colours and width.</summary>
public sealed class TrailSkinModel : Behaviour
{
    public TrailSkinData? Skin;

    protected override void Awake()
    {
        if (Skin is null)
        {
            return;
        }

        var trail = GetComponent<TrailRenderer>() ?? gameObject.AddComponent<TrailRenderer>();
        trail.startColor = Skin.StartColor;
        trail.endColor = Skin.EndColor;
        trail.startWidth = Skin.Width;
        trail.endWidth = 0;
    }
}
