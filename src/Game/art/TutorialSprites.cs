using System.Numerics;
using Platform;
using Platform.UI;
using static Platform.UI.SignedDistance;

namespace Game.Scripts.Views;

/// <summary>The tutorials' pointing hand, drawn in code: its fingertip is at the top of the picture, a little left of centre.</summary>
public static class TutorialSprites
{
    /// <summary>Where the fingertip is, in the picture's -1..1 square.</summary>
    public static readonly Vector2 FingerTip = new(-0.2f, 0.92f);

    /// <summary>The hand as a white shape.</summary>
    public static Sprite Hand(int size = 192) => SpriteGenerator.Shape($"hand{size}", size, p => HandSdf(p));

    /// <summary>The hand grown by a rim, drawn behind it as its outline.</summary>
    public static Sprite HandOutline(int size = 192) => SpriteGenerator.Shape($"handoutline{size}", size, p => HandSdf(p) - 0.07f);

    /// <summary>The hand in colour for the scene: a white glove in a dark outline, a little shade along its lower side.</summary>
    public static Sprite HandPicture(int size = 192)
    {
        var ink = new Color(0.13f, 0.15f, 0.28f);
        var shade = new Color(0.84f, 0.87f, 0.95f);
        return SpriteGenerator.Painted($"handpicture{size}", size, p =>
        {
            var d = HandSdf(p);
            var outline = SpriteGenerator.Coverage(d - 0.07f, size);
            var fill = SpriteGenerator.Coverage(d, size);
            var glove = Color.Lerp(Color.white, shade, Mathf.Clamp01((-p.X * 0.6f) - (p.Y * 0.4f)));
            var c = Color.Lerp(ink, glove, fill);
            return c.WithAlpha(outline);
        });
    }

    private static float HandSdf(Vector2 p)
    {
        var finger = Segment(p, new Vector2(-0.2f, 0.78f), new Vector2(-0.2f, -0.1f)) - 0.14f;
        var palm = RoundedBox(p - new Vector2(0.08f, -0.42f), new Vector2(0.42f, 0.36f), 0.16f);
        var knuckles = MathF.Min(
            MathF.Min(Segment(p, new Vector2(0.08f, 0.02f), new Vector2(0.08f, -0.2f)) - 0.13f, Segment(p, new Vector2(0.32f, -0.02f), new Vector2(0.32f, -0.2f)) - 0.12f),
            Segment(p, new Vector2(0.52f, -0.08f), new Vector2(0.52f, -0.25f)) - 0.1f);
        var thumb = Segment(p, new Vector2(-0.28f, -0.4f), new Vector2(-0.62f, -0.1f)) - 0.12f;
        return MathF.Min(MathF.Min(finger, palm), MathF.Min(knuckles, thumb));
    }
}
