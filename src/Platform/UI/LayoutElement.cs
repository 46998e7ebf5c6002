namespace Platform.UI;

/// <summary>Overrides the sizes a layout group reads for this object (negative: not set), or keeps it out of layout.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    public float minWidth = -1;
    public float minHeight = -1;
    public float preferredWidth = -1;
    public float preferredHeight = -1;
    public float flexibleWidth = -1;
    public float flexibleHeight = -1;
}

/// <summary>Sizes its rectangle to its content (a layout group or a text on the same object).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    internal void Apply()
    {
        if (transform is not RectTransform rt)
        {
            return;
        }

        if (horizontalFit != FitMode.Unconstrained)
        {
            var size = horizontalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 0) : LayoutUtility.GetPreferredSize(rt, 0);
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size);
        }

        if (verticalFit != FitMode.Unconstrained)
        {
            var size = verticalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 1) : LayoutUtility.GetPreferredSize(rt, 1);
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size);
        }
    }
}
