/*
 * Answers size queries by scanning the object's components afresh on each call; nothing is cached.
 * The three size methods differ in the Kind they pass to Get, which looks first for a set value on
 * a LayoutElement and then for a layout group, text or image. IgnoresLayout is a separate test
 * that a caller has to make itself, since the size methods do not consult it.
 */
namespace Platform.UI;

/// <summary>
/// The minimum, preferred and flexible sizes of an object along one axis (0 horizontal, 1 vertical): a
/// <see cref="LayoutElement"/>'s set values win over what a layout group, text or image on the object
/// reports; an object with none of them reports zero.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, Kind.Min);

    /// <summary>
    /// Never below the minimum: a minimum of 80 with a preferred size of 50 gives 80.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => MathF.Max(Get(rt, axis, Kind.Min), Get(rt, axis, Kind.Preferred));

    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, axis, Kind.Flexible);

    /// <summary>Kept out of layout groups (inactive, or a layout element says so).</summary>
    public static bool IgnoresLayout(RectTransform rt)
    {
        if (!rt.gameObject.activeInHierarchy)
        {
            return true;
        }

        var element = rt.gameObject.GetComponent<LayoutElement>();
        return element is not null && element.isActiveAndEnabled && element.ignoreLayout;
    }

    private enum Kind
    {
        Min,
        Preferred,
        Flexible,
    }

    private static float Get(RectTransform rt, int axis, Kind kind)
    {
        var components = rt.gameObject.Components;
        var value = 0f;
        var found = false;
        // Overrides get a full pass of their own, so they win wherever they stand among the
        // components. A negative value counts as unset and the search goes on, while 0 is a real
        // override.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutElement element && element.isActiveAndEnabled)
            {
                var v = kind switch
                {
                    Kind.Min => axis == 0 ? element.minWidth : element.minHeight,
                    Kind.Preferred => axis == 0 ? element.preferredWidth : element.preferredHeight,
                    _ => axis == 0 ? element.flexibleWidth : element.flexibleHeight,
                };
                if (v >= 0)
                {
                    return v;
                }
            }
        }

        // The first enabled group, text or image in component order decides alone; later ones are
        // neither added nor compared. Text and images report only a preferred size, and a flexible
        // size above zero can come only from a LayoutElement.
        for (var i = 0; i < components.Count && !found; i++)
        {
            switch (components[i])
            {
                case LayoutGroup group when group.isActiveAndEnabled:
                    value = kind switch
                    {
                        Kind.Min => group.GetMin(axis),
                        Kind.Preferred => group.GetPreferred(axis),
                        _ => 0,
                    };
                    found = true;
                    break;
                case Text text when text.isActiveAndEnabled:
                    value = kind == Kind.Preferred ? (axis == 0 ? text.preferredWidth : text.preferredHeight) : 0;
                    found = true;
                    break;
                case Image image when image.isActiveAndEnabled:
                    value = kind == Kind.Preferred ? (axis == 0 ? image.preferredWidth : image.preferredHeight) : 0;
                    found = true;
                    break;
            }
        }

        return value;
    }
}
