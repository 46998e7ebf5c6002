namespace Platform.UI;

/// <summary>Clips the children to this object's rectangle; its own graphic may be hidden.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;

    public RectTransform rectTransform => Graphic.RectTransformOf(this);
}

/// <summary>Clips the children to this object's rectangle.</summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => Graphic.RectTransformOf(this);
}
