using System.Numerics;
using Platform;
using Platform.UI;
using static Platform.UI.SignedDistance;

namespace Game.Scripts.Views;

/// <summary>The recording tools' cursor pictures: an arrow whose tip is the picture's top-left corner, and a touch spot.</summary>
public static class CaptureSprites
{
    public static Sprite Arrow(int size = 128) => SpriteGenerator.Shape($"arrow{size}", size, ArrowSdf);

    public static Sprite ArrowOutline(int size = 128) => SpriteGenerator.Shape($"arrowoutline{size}", size, p => ArrowSdf(p) - 0.08f);

    private static float ArrowSdf(Vector2 p)
    {
        var head = Triangle(p, new Vector2(-0.85f, 0.9f), new Vector2(-0.85f, -0.35f), new Vector2(0.15f, 0.05f));
        var tail = Segment(p, new Vector2(-0.45f, 0.1f), new Vector2(0.05f, -0.75f)) - 0.13f;
        return MathF.Min(head, tail);
    }
}
