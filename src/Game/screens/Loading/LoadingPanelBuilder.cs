using System.Numerics;
using Game.Scripts.Views.Panels;
using Platform;
using Platform.Tweening;
using Platform.UI;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Game.Scripts.Views.Builders;

/// <summary>
/// Builds the start-up loading panel, inactive, under a panel layer: over the sky, the logo (the game's blade
/// cutting into a balloon with a pop, the blade turning while the game loads) and the title.
/// </summary>
public static class LoadingPanelBuilder
{
    public static LoadingPanel Build(Transform parent)
    {
        var root = InactiveFill(GameContentTypes.LoadingPanel, parent);
        Plain(root, Sky, raycastTarget: true);
        var shade = Fill("Shade", root).gameObject.AddComponent<Image>();
        shade.sprite = SpriteGenerator.VerticalGradient();

        // Deep enough that the white title and "LOADING..." read at 4.5 : 1 over the middle of the sky.
        shade.color = new Color(0.1f, 0.15f, 0.45f, 0.8f);
        shade.raycastTarget = false;
        var panel = root.gameObject.AddComponent<LoadingPanel>();
        BuildLogo(Node("Logo", root, Centre.Sized(640).Offset(0, 470)));
        Label("Title", root, "BLADE POP", 150, Centre.Sized(1000, 220).Offset(0, 70), White);
        Label("Loading", root, "LOADING...", 56, Centre.Sized(600, 100).Offset(0, -110), White);
        return panel;
    }

    private static void BuildLogo(RectTransform logo)
    {
        var balloon = Node("Balloon", logo, Centre.Sized(380).Offset(-90, 20));
        balloon.localEulerAngles = new Vector3(0, 0, 8);
        // Stretched to its long, thin box, hanging from the knot.
        Icon("String", balloon, GameSprites.BalloonString(), Centre.Sized(40, 150).Offset(0, -250), Paper).preserveAspect = false;
        Icon("Body", balloon, GameSprites.Balloon(), Stretched, Red);
        Icon("Shine", balloon, SpriteGenerator.Circle(), Centre.Sized(70, 110).Offset(-70, 80), new Color(1f, 1f, 1f, 0.45f));

        // Where the blade meets the balloon, it pops.
        Icon("Pop", logo, GameSprites.Star(), Centre.Sized(230).Offset(70, 120), Yellow);

        var blade = Node("Blade", logo, Centre.Sized(270).Offset(150, 150));
        Icon("Teeth", blade, GameSprites.Blade(), Stretched, new Color(0.86f, 0.9f, 0.96f));
        Icon("Hub", blade, SpriteGenerator.Circle(), Centre.Sized(96), new Color(0.42f, 0.48f, 0.6f));
        Icon("Hole", blade, SpriteGenerator.Circle(), Centre.Sized(40), Ink);
        blade.DOLocalRotate(new Vector3(0, 0, -360), 1.2f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true);
    }
}
