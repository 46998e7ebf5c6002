using Platform;
using Platform.UI;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// Places a tutorial caption for the window's shape, as the in-game panel places its own elements: over the top of
/// the arena in a tall window, in the column beside it in a wide one.
/// </summary>
public sealed class CaptionPlacement : Behaviour
{
    public Placement Tall;

    public Placement Wide;

    private RectTransform? _rect;
    private RectTransform? _panel;
    private bool _placed;
    private bool _wide;

    public void Apply()
    {
        _rect ??= transform as RectTransform;
        _panel ??= GetComponentInParent<HudLayout>(true)?.transform as RectTransform;
        if (_rect is null || _panel is null)
        {
            return;
        }

        var wide = HudLayout.IsWideCanvas(_panel.rect.size);
        if (_placed && wide == _wide)
        {
            return;
        }

        _placed = true;
        _wide = wide;
        _rect.Place(wide ? Wide : Tall);
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();
}
