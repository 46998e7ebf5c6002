using static Game.Scripts.Views.ScreenKit;

namespace Game.Scripts.Behaviours;

/// <summary>Builds the full-screen cover that hides each level change, on a canvas above every screen.</summary>
public static class CrossfadeBuilder
{
    public const int CanvasOrder = 100;

    public static CrossfadeBehaviour Build()
    {
        var canvas = Canvas("Crossfade Canvas", CanvasOrder);
        var cover = Fill("Crossfade", canvas.transform);
        Plain(cover, Ink, raycastTarget: true);
        var crossfade = cover.gameObject.AddComponent<CrossfadeBehaviour>();
        crossfade.CrossfadeIn = 0.3f;
        crossfade.CrossfadeOut = 0.4f;
        return crossfade;
    }
}
