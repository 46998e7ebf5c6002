using System.Numerics;
using Game.Scripts.Views.Panels;
using Platform;
using Platform.Tweening;
using Platform.UI;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Game.Scripts.Views.Builders;

/// <summary>Builds the start-up loading panel, inactive, under a panel layer: the title over the sky and a turning ring.</summary>
public static class LoadingPanelBuilder
{
    public static LoadingPanel Build(Transform parent)
    {
        var root = InactiveFill(GameContentTypes.LoadingPanel, parent);
        Plain(root, Sky, raycastTarget: true);
        var shade = Fill("Shade", root).gameObject.AddComponent<Image>();
        shade.sprite = SpriteGenerator.VerticalGradient();
        shade.color = new Color(0.1f, 0.15f, 0.45f, 0.6f);
        shade.raycastTarget = false;
        var panel = root.gameObject.AddComponent<LoadingPanel>();
        Label("Title", root, "BLADE POP", 150, Centre.Sized(1000, 220).Offset(0, 260), White);
        Icon("Balloon", root, SpriteGenerator.Circle(), Centre.Sized(160).Offset(0, 520), Red);
        var ring = Icon("Spinner", root, SpriteGenerator.Ring(), Centre.Sized(150).Offset(0, -160), White);
        Icon("Spinner Gap", ring.transform, SpriteGenerator.Circle(), Centre.Sized(46).Offset(0, 62), Sky);
        ring.transform.DOLocalRotate(new Vector3(0, 0, -360), 1.2f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true);
        Label("Loading", root, "LOADING...", 56, Centre.Sized(600, 100).Offset(0, -300), White);
        return panel;
    }
}
