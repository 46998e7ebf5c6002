using Game.Scripts.Views.Elements;
using Platform;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Game.Scripts.Views.Builders;

/// <summary>Builds the notice banner on its own canvas above the cross-fade cover, hidden until a notice comes.</summary>
public static class NoticeBannerBuilder
{
    public const int CanvasOrder = 200;

    public static NoticeBanner Build()
    {
        var canvas = Canvas("Notice Canvas", CanvasOrder);
        // Inactive until wired, so the banner wakes with its fields set.
        var holder = GameObject.Create("Notice", canvas.transform);
        holder.SetActive(false);
        // The area above the ad banner, so a notice never lies under it.
        var area = Node("Notice Area", canvas.transform, Stretched);
        area.gameObject.AddComponent<BannerInset>();
        var root = Node("Banner", area, Bottom.Sized(980, 300).Offset(0, 60), active: false);
        Panel(root, Card, 48);
        var message = Label("Message", root, string.Empty, 46, Stretched.Inset(40), Ink);
        var dismiss = root.gameObject.AddComponent<Platform.UI.Button>();
        dismiss.targetGraphic = root.GetComponent<Platform.UI.Image>();
        var banner = holder.AddComponent<NoticeBanner>();
        banner._root = root.gameObject;
        banner._message = message;
        banner._dismissButton = dismiss;
        holder.SetActive(true);
        return banner;
    }
}
