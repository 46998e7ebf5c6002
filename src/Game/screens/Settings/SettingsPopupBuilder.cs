using System.Numerics;
using Game.Scripts.Views.Elements;
using Game.Scripts.Views.Popups;
using Platform;
using Platform.UI;
using static Game.Scripts.Views.ScreenKit;

namespace Game.Scripts.Views.Builders;

/// <summary>Builds the settings popup, inactive, under a popup layer: the vibration and sound switches, an about note and a close button.</summary>
public static class SettingsPopupBuilder
{
    public static SettingsPopup Build(Transform parent)
    {
        var root = Node(GameContentTypes.SettingsPopup, parent, new Vector2(860, 900), Vector2.Zero);
        root.gameObject.SetActive(false);
        Panel(root, Card, 56);
        var header = Node("Header", root, new Vector2(860, 170), Vector2.Zero, Top);
        Panel(header, Sky, 56);
        Label("Title", header, "SETTINGS", 76, new Vector2(700, 150), Vector2.Zero, White);
        var popup = root.gameObject.AddComponent<SettingsPopup>();
        popup.CloseButton = IconButton("Close", root, GameSprites.Close(), 110, new Vector2(-30, -30), Red, White, TopRight);

        Row(root, "VIBRATION", 160, SliderButtonType.Haptic);
        Row(root, "SOUND", -30, SliderButtonType.Sound);

        var about = Node("About", root, new Vector2(760, 170), new Vector2(0, -330));
        Panel(about, new Color(0.9f, 0.92f, 1f), 30);
        Label("Text", about, "Blade Pop\nPull, aim and pop every balloon!", 40, new Vector2(720, 150), Vector2.Zero, Ink, bold: false);
        about.gameObject.SetActive(false);
        var info = TextButton("About Button", root, "ABOUT", 44, new Vector2(260, 96), new Vector2(0, -185), Grey, White);
        var toggle = info.gameObject.AddComponent<ToggleUIButton>();
        toggle._button = info;
        toggle._targetUI = about.gameObject;
        return popup;
    }

    private static void Row(RectTransform root, string title, float y, SliderButtonType type)
    {
        var row = Node(title, root, new Vector2(760, 140), new Vector2(0, y));
        Label("Label", row, title, 56, new Vector2(440, 120), new Vector2(-150, 0), Ink, null, TextAnchor.MiddleLeft);

        var track = Node("Switch", row, new Vector2(240, 104), new Vector2(240, 0));
        var button = track.gameObject.AddComponent<Button>();
        button.targetGraphic = Panel(track, Grey, 52);
        var fill = Fill("Fill", track).gameObject.AddComponent<Image>();
        fill.sprite = SpriteGenerator.RoundedPanel(52);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.color = Green;
        fill.raycastTarget = false;

        var off = Node("Off Target", track, new Vector2(10), new Vector2(-68, 0));
        var on = Node("On Target", track, new Vector2(10), new Vector2(68, 0));
        var negative = Knob(track, "Off Knob", GameSprites.Close(), Grey);
        var positive = Knob(track, "On Knob", GameSprites.Check(), Green);

        var slider = track.gameObject.AddComponent<SliderButton>();
        slider._button = button;
        slider._activeImage = fill;
        slider._negativeTarget = off;
        slider._activeTarget = on;
        slider._positivePoint = positive;
        slider._negativePoint = negative;
        slider._buttonType = type;
    }

    private static GameObject Knob(Transform track, string name, Sprite face, Color faceColor)
    {
        var knob = Icon(name, track, SpriteGenerator.Circle(), new Vector2(88), new Vector2(-68, 0), White);
        Icon("Face", knob.transform, face, new Vector2(44), Vector2.Zero, faceColor);
        return knob.gameObject;
    }
}
