using System.Numerics;
using Game.Scripts.Views.Popups;
using Platform;
using Platform.UI;
using QorvexAd;
using static Game.Scripts.Views.ScreenKit;

namespace Game.Scripts.Views.Builders;

/// <summary>Builds the power-up popup, inactive, under a popup layer.</summary>
public static class PowerupPopupBuilder
{
    public static PowerupPopup Build(Transform parent)
    {
        var root = Node(GameContentTypes.PowerupPopup, parent, new Vector2(820, 880), Vector2.Zero);
        root.gameObject.SetActive(false);
        Panel(root, Card, 56);
        var header = Node("Header", root, new Vector2(820, 170), Vector2.Zero, Top);
        Panel(header, Purple, 56);
        Label("Title", header, "POWER-UP!", 76, new Vector2(660, 150), Vector2.Zero, White);
        var popup = root.gameObject.AddComponent<PowerupPopup>();
        popup.CloseButton = IconButton("Close", root, GameSprites.Close(), 110, new Vector2(-30, -30), Red, White, TopRight);

        Icon("Glow", root, SpriteGenerator.Glow(), new Vector2(380), new Vector2(0, 110), new Color(1f, 0.8f, 0.3f, 0.8f));
        Icon("Star", root, GameSprites.Star(), new Vector2(230), new Vector2(0, 110), Gold);
        Label("Text", root, "Watch a video for a\nrandom power-up!", 48, new Vector2(720, 150), new Vector2(0, -140), Ink, bold: false);

        var claim = Node("Claim", root, new Vector2(520, 150), new Vector2(0, -320));
        var button = claim.gameObject.AddComponent<Button>();
        button.targetGraphic = Panel(claim, Green, 50);
        Icon("Video", claim, GameSprites.Play(), new Vector2(70), new Vector2(-160, 0), White);
        Label("Label", claim, "GET IT", 64, new Vector2(300, 130), new Vector2(40, 0), White);
        var rewarded = claim.gameObject.AddComponent<RewardedButtonBehaviour>();
        rewarded.RewardedButton = button;
        rewarded.Reason = "Powerup";
        popup._claimButton = button;
        popup._rewardedButtonBehaviour = rewarded;
        return popup;
    }
}
