using System.Numerics;
using Platform;

namespace Game.Scripts.Views.Elements;

/// <summary>Narrows a caption to the arena it lies over, giving it room for a second line when it is narrowed.</summary>
public sealed class CaptionWidth : Behaviour
{
    public const float Widest = 900f;
    public const float OneLine = 110f;
    public const float TwoLines = 170f;
    public const float Margin = 30f;

    private RectTransform? _rect;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        _rect ??= transform as RectTransform;
        if (_rect is null || _rect.parent is not RectTransform parent)
        {
            return;
        }

        var width = MathF.Min(Widest, parent.rect.width - (2 * Margin));
        _rect.sizeDelta = new Vector2(width, width < Widest ? TwoLines : OneLine);
    }
}
