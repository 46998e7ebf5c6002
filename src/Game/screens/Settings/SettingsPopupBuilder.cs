/*
 * Assembles the settings popup in code and wires its parts together. Build makes the card, header
 * and close button, calls Row once for each switch, and adds a note that a ToggleUIButton shows
 * and hides. Row lays out a track with its fill, two target points and two knobs, then hands them
 * to a SliderButton, which does the moving and stores the setting.
 */
using Game.Scripts.Views.Elements;
using Game.Scripts.Views.Popups;
using Platform;
using Platform.UI;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Game.Scripts.Views.Builders;

/// <summary>Builds the settings popup, inactive, under a popup layer: the vibration, sound and music switches, an about note and a close button.</summary>
public static class SettingsPopupBuilder
{
    public static SettingsPopup Build(Transform parent)
    {
        var root = Node(GameContentTypes.SettingsPopup, parent, Centre.Sized(860, 840));
        // Switched off before any component is added, so the Awake methods that attach click
        // listeners run only after the button fields below are set.
        root.gameObject.SetActive(false);
        Panel(root, Card, 56);
        var header = Node("Header", root, Top.Sized(860, 170));
        Panel(header, Sky, 56);
        Label("Title", header, "SETTINGS", 76, Centre.Sized(700, 150), White);
        var popup = root.gameObject.AddComponent<SettingsPopup>();
        popup.CloseButton = IconButton("Close", root, GameSprites.Close(), TopRight.Sized(110).Offset(-30, -30), Red, White);

        // Rows stand 130 apart and are 140 high, so their boxes overlap by 10, but the 104-high
        // tracks stay 26 apart.
        Row(root, "VIBRATION", 175, SliderButtonType.Haptic);
        Row(root, "SOUND", 45, SliderButtonType.Sound);
        Row(root, "MUSIC", -85, SliderButtonType.Music);

        // The note opens as a card just below the popup, so the popup keeps no empty room for it.
        var about = Node("About", root, Centre.Sized(760, 170).Offset(0, -530));
        // The card reaches from -445 to -615, 25 units under the popup's lower edge at -420.
        Panel(about, new Color(0.9f, 0.92f, 1f), 30);
        Label("Text", about, "Blade Pop\nPull, aim and pop every balloon!", 40, Centre.Sized(720, 150), Ink, bold: false);
        // The toggle flips the note's own active flag, so starting hidden makes the first click
        // show it.
        about.gameObject.SetActive(false);
        var info = TextButton("About Button", root, "ABOUT", 44, Centre.Sized(260, 96).Offset(0, -250), Grey, Ink);
        var toggle = info.gameObject.AddComponent<ToggleUIButton>();
        toggle._button = info;
        toggle._targetUI = about.gameObject;
        return popup;
    }

    private static void Row(RectTransform root, string title, float y, SliderButtonType type)
    {
        var row = Node(title, root, Centre.Sized(760, 140).Offset(0, y));
        Label("Label", row, title, 56, Centre.Sized(440, 120).Offset(-150, 0), Ink, TextAnchor.MiddleLeft);

        var track = Node("Switch", row, Centre.Sized(240, 104).Offset(240, 0));
        var button = track.gameObject.AddComponent<Button>();
        button.targetGraphic = Panel(track, Grey, 52);
        var fill = Fill("Fill", track).gameObject.AddComponent<Image>();
        fill.sprite = SpriteGenerator.RoundedPanel(52);
        // SliderButton drives fillAmount between 0 and 1, which has an effect only on a Filled
        // image.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.color = Green;
        // Lets taps on the filled part reach the track's panel, the button's graphic.
        fill.raycastTarget = false;

        // Knob centres stop 68 from the middle: with a radius of 44 they reach 112 of the track's
        // 120, leaving 8 at the end.
        var off = Node("Off Target", track, Centre.Sized(10).Offset(-68, 0));
        var on = Node("On Target", track, Centre.Sized(10).Offset(68, 0));
        var negative = Knob(track, "Off Knob", GameSprites.Close(), Grey);
        var positive = Knob(track, "On Knob", GameSprites.Check(), Green);

        var slider = track.gameObject.AddComponent<SliderButton>();
        slider._button = button;
        slider._activeImage = fill;
        slider._negativeTarget = off;
        slider._activeTarget = on;
        slider._positivePoint = positive;
        slider._negativePoint = negative;
        // Haptic is the enum's zero value, so a switch left without a type would change vibration.
        slider._buttonType = type;
    }

    /// <summary>
    /// Both knobs start at the off position and move together; SliderButton shows one of them at a
    /// time and places them on Start.
    /// </summary>
    private static GameObject Knob(Transform track, string name, Sprite face, Color faceColor)
    {
        var knob = Icon(name, track, SpriteGenerator.Circle(), Centre.Sized(88).Offset(-68, 0), White);
        Icon("Face", knob.transform, face, Centre.Sized(44), faceColor);
        return knob.gameObject;
    }
}
