using Game.Scripts.Behaviours;
using Platform;
using Platform.UI;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Game.Scripts.Views.Builders;

/// <summary>
/// Builds the star progress bar into its holder: a track spanning the star rule's 0–100 %, its fill and the three
/// star marks, driven by a <see cref="StarBehaviour"/> on the holder.
/// </summary>
public static class StarBarBuilder
{
    public static StarBehaviour Build(RectTransform holder)
    {
        const float width = StarBehaviour.BarHalfWidth * 2;
        // On a dark backing, so the bar reads over the walls and over the sky alike.
        var bar = Node("Bar", holder, Centre.Sized(width, 70));
        Panel(Node("Backing", bar, Centre.Sized(width + 130, 90)), Night, 45).raycastTarget = false;
        var track = Node("Track", bar, Centre.Sized(width, 34));
        Panel(track, new Color(1f, 1f, 1f, 0.2f), 17).raycastTarget = false;
        var fill = Panel(Node("Fill", track, Centre.Sized(width - 8, 26)), Gold, 13);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        fill.raycastTarget = false;

        // On the holder, so hiding the bar through ToggleStar keeps the behaviour listening.
        var star = holder.gameObject.AddComponent<StarBehaviour>();
        star._toggleObject = bar.gameObject;
        star._fillImage = fill;
        (star._star1, star._star1Fill) = StarMark(bar, "Star 1", 0);
        (star._star2, star._star2Fill) = StarMark(bar, "Star 2", (0.75f * width) - StarBehaviour.BarHalfWidth);
        (star._star3, star._star3Fill) = StarMark(bar, "Star 3", StarBehaviour.BarHalfWidth);
        return star;
    }

    private static (RectTransform Mark, Image Lit) StarMark(RectTransform bar, string name, float x)
    {
        var mark = Node(name, bar, Centre.Sized(76).Offset(x, 0));
        Picture(mark, GameSprites.Star(), new Color(0.62f, 0.65f, 0.8f)).raycastTarget = false;
        var lit = Picture(Node("Lit", mark, Centre.Sized(66), active: false), GameSprites.Star(), Gold);
        lit.raycastTarget = false;
        return (mark, lit);
    }
}
