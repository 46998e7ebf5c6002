/*
 * Rebuilds a canvas's draw list by walking its hierarchy depth-first, so a parent's item comes
 * before those of its children and siblings keep their order. Canvas.ForceUpdateCanvases calls Run
 * for each canvas in drawing order, after the root canvases are fitted to the screen. Clip, alpha
 * and blocking travel down the recursion by value, so what one branch changes never reaches its
 * siblings.
 */
namespace Platform.UI;

/// <summary>
/// The per-frame pass over one canvas: keeps rectangles in step with their parents, runs size fitters
/// and layout groups top-down, and records each visible widget with its clip rectangle and group alpha.
/// </summary>
internal static class CanvasLayoutPass
{
    public static void Run(Canvas canvas)
    {
        var items = canvas.Items;
        items.Clear();
        Visit(canvas, canvas.transform, default, false, 1f, false);
    }

    private static void Visit(Canvas canvas, Transform t, Rect clip, bool clipped, float alpha, bool blocked)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy)
        {
            return;
        }

        Graphic? graphic = null;
        CanvasGroup? group = null;
        Mask? mask = null;
        RectMask2D? rectMask = null;
        LayoutGroup? layout = null;
        ContentSizeFitter? fitter = null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // The test against the canvas being walked keeps one that itself overrides sorting
                // from ending its own pass at the root.
                case Canvas nested when nested != canvas && nested.isActiveAndEnabled && nested.overrideSorting:
                    // Drawn on its own, by its sort order.
                    return;
                // The first active graphic wins, whereas for the other kinds a later component
                // replaces an earlier one.
                case Graphic g when graphic is null && g.isActiveAndEnabled:
                    graphic = g;
                    break;
                case CanvasGroup cg when cg.isActiveAndEnabled:
                    group = cg;
                    break;
                case Mask m when m.isActiveAndEnabled:
                    mask = m;
                    break;
                case RectMask2D rm when rm.isActiveAndEnabled:
                    rectMask = rm;
                    break;
                case LayoutGroup lg when lg.isActiveAndEnabled:
                    layout = lg;
                    break;
                case ContentSizeFitter f when f.isActiveAndEnabled:
                    fitter = f;
                    break;
            }
        }

        var rt = t as RectTransform;
        if (rt is not null)
        {
            // The object's own rectangle is settled before its clip is measured and before its
            // children are visited.
            rt.Sync();
            fitter?.Apply();
            layout?.Arrange();
        }

        if (group is not null)
        {
            // Under an inherited alpha of 0.5, a group at 0.5 gives 0.25, or 0.5 if it ignores its
            // parents.
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            blocked = group.ignoreParentGroups ? !group.blocksRaycasts : blocked || !group.blocksRaycasts;
        }

        if (graphic is not null && rt is not null)
        {
            // Added before this object's own mask narrows the clip, so a mask's graphic is clipped
            // only by its ancestors. A hidden one still gets an item, with Visible false.
            canvas.Items.Add(new CanvasItem
            {
                Graphic = graphic,
                Clip = clip,
                Clipped = clipped,
                Alpha = alpha,
                RaycastBlocked = blocked,
                Visible = mask is null || mask.showMaskGraphic,
            });
        }

        if ((mask is not null || rectMask is not null) && rt is not null)
        {
            var own = RectTransformUtility.ScreenRect(rt);
            clip = clipped ? Rect.Intersect(clip, own) : own;
            clipped = true;
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(canvas, children[i], clip, clipped, alpha, blocked);
        }
    }
}
