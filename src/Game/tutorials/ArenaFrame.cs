using Platform;

namespace Game.Scripts.Views.Elements;

/// <summary>Keeps its rectangle over the part of the panel left to the arena, so what it holds stays over the play field.</summary>
public sealed class ArenaFrame : Behaviour
{
    private RectTransform? _rect;

    public void Apply()
    {
        _rect ??= transform as RectTransform;
        if (_rect is null || _rect.parent is not RectTransform parent)
        {
            return;
        }

        var viewport = HudLayout.ArenaViewport(parent.rect.size);
        _rect.anchorMin = viewport.min;
        _rect.anchorMax = viewport.max;
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();
}
