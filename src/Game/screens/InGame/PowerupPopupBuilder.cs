/*
 * Creates three separate things in one call: the popup under the given parent, a camera for the
 * ball's close-up, and the object that decides when to offer the popup. Camera and popup are
 * joined only by a shared render texture, which the camera draws into and the popup's RawImage
 * displays. The claim button and its rewarded behaviour are handed to PowerupPopup, which runs the
 * claim from there.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Views.Elements;
using Game.Scripts.Views.Popups;
using Platform;
using Platform.UI;
using QorvexAd;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Game.Scripts.Views.Builders;

/// <summary>
/// Builds the power-up popup, inactive, under a popup layer, with the camera that shows the ball in it and what
/// offers it to a player stuck on a level.
/// </summary>
public static class PowerupPopupBuilder
{
    /// <summary>Pixels of the close-up the power-up camera draws.</summary>
    public const int CloseUpSize = 384;

    /// <summary>
    /// Call it once per scene: each call also adds a camera and a PowerupOffer, and two offers
    /// would each ask for the popup after the same loss.
    /// </summary>
    public static PowerupPopup Build(Transform parent)
    {
        var closeUp = new RenderTexture(CloseUpSize, CloseUpSize) { name = "Powerup Close-up" };
        BuildCamera(closeUp);
        // Made outside the popup's own tree, so it stays active and keeps counting losses while
        // the popup is inactive.
        new GameObject("Powerup Offer").AddComponent<PowerupOffer>();

        var root = Node(GameContentTypes.PowerupPopup, parent, Centre.Sized(820, 880));
        // Switched off before PowerupPopup is added, because its Awake hooks the claim button,
        // which is assigned only at the end of this method.
        root.gameObject.SetActive(false);
        Panel(root, Card, 56);
        var header = Node("Header", root, Top.Sized(820, 170));
        Panel(header, Purple, 56);
        Label("Title", header, "POWER-UP!", 76, Centre.Sized(660, 150), White);
        var popup = root.gameObject.AddComponent<PowerupPopup>();
        popup.CloseButton = IconButton("Close", root, GameSprites.Close(), TopRight.Sized(110).Offset(-30, -30), Red, White);

        Icon("Glow", root, SpriteGenerator.Glow(), Centre.Sized(400).Offset(0, 120), new Color(1f, 0.8f, 0.3f, 0.8f));
        // Shares the glow's centre, 120 above the middle, and is created after it, so the ball
        // appears in front of the glow.
        var ball = Node("Ball", root, Centre.Sized(280).Offset(0, 120));
        ball.gameObject.AddComponent<RawImage>().texture = closeUp;
        Label("Text", root, "Watch a video for a\nrandom power-up!", 48, Centre.Sized(720, 130).Offset(0, -95), Ink, bold: false);
        var status = Label("Status", root, string.Empty, 34, Centre.Sized(740, 80).Offset(0, -205), Red, bold: false);
        // Starts hidden, which makes PowerupPopup.Status null until there is something to say.
        status.gameObject.SetActive(false);
        popup._statusText = status;

        var claim = Node("Claim", root, Centre.Sized(520, 150).Offset(0, -340));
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

    // Off until the popup opens; it then stands just in front of the ball.
    private static void BuildCamera(RenderTexture target)
    {
        var go = new GameObject("Powerup Camera");
        go.transform.position = new Vector3(0, 0, -PowerupCamBehaviour.Distance);
        var camera = go.AddComponent<Camera>();
        // Drawing goes to the texture instead of the screen.
        camera.targetTexture = target;
        camera.fieldOfView = 60;
        // A near plane this small keeps a ball close to the camera from being cut open.
        camera.nearClipPlane = 0.05f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.98f, 0.93f, 0.78f, 1f);
        camera.enabled = false;
        // Added last, when the camera on the same object is already set up and switched off.
        go.AddComponent<PowerupCamBehaviour>();
    }
}
