using Game.Scripts.Views.Popups;
using Platform;
using Platform.UI;
using QorvexAd;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Game.Scripts.Views.Builders;

/// <summary>Builds the power-up popup, inactive, under a popup layer.</summary>
public static class PowerupPopupBuilder
{
    public static PowerupPopup Build(Transform parent)
    {
        var root = Node(GameContentTypes.PowerupPopup, parent, Centre.Sized(820, 880));
        root.gameObject.SetActive(false);
        Panel(root, Card, 56);
        var header = Node("Header", root, Top.Sized(820, 170));
        Panel(header, Purple, 56);
        Label("Title", header, "POWER-UP!", 76, Centre.Sized(660, 150), White);
        var popup = root.gameObject.AddComponent<PowerupPopup>();
        popup.CloseButton = IconButton("Close", root, GameSprites.Close(), TopRight.Sized(110).Offset(-30, -30), Red, White);

        Icon("Glow", root, SpriteGenerator.Glow(), Centre.Sized(380).Offset(0, 110), new Color(1f, 0.8f, 0.3f, 0.8f));
        Icon("Star", root, GameSprites.Star(), Centre.Sized(230).Offset(0, 110), Gold);
        Label("Text", root, "Watch a video for a\nrandom power-up!", 48, Centre.Sized(720, 150).Offset(0, -140), Ink, bold: false);

        var claim = Node("Claim", root, Centre.Sized(520, 150).Offset(0, -320));
        var button = claim.gameObject.AddComponent<Button>();
        button.targetGraphic = Panel(claim, Green, 50);
        Icon("Video", claim, GameSprites.Play(), Centre.Sized(70).Offset(-160, 0), White);
        Label("Label", claim, "GET IT", 64, Centre.Sized(300, 130).Offset(40, 0), White);
        var rewarded = claim.gameObject.AddComponent<RewardedButtonBehaviour>();
        rewarded.RewardedButton = button;
        rewarded.Reason = "Powerup";
        popup._claimButton = button;
        popup._rewardedButtonBehaviour = rewarded;
        return popup;
    }
}
