using Game.Scripts.Data;
using Platform;
using Platform.UI;

namespace Game.Scripts.Views.Elements;

/// <summary>Shows what this box's best prize is: the skin to win, or the coin prize's picture when no skin is left.</summary>
public sealed class BestPrizeElement : Behaviour
{
    public RawImage? _thumbnailImage;
    public GameObject? _defaultThumbnailImage;

    public void Show(SkinBaseData? skin)
    {
        var hasSkin = skin is not null && SkinPortraits.Instance is not null;
        if (hasSkin && _thumbnailImage is not null)
        {
            _thumbnailImage.texture = SkinPortraits.Instance!.For(skin!);
        }

        _thumbnailImage?.gameObject.SetActive(hasSkin);
        _defaultThumbnailImage?.SetActive(!hasSkin);
        gameObject.SetActive(true);
    }
}
