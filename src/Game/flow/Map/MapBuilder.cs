/*
 * Builds the whole map in code and wires it into a MapController, which then runs it. Build makes
 * the scroll view and its content, adds the sections, calls BuildLevelButton for each level
 * number, and adds the star panel last. The object holding the controller stays active; only the
 * scroll view beneath it starts hidden, and that is the object MapController.Open switches on and
 * off.
 */
using System.Globalization;
using System.Numerics;
using Game.Scripts.Views.Map;
using Platform;
using Platform.UI;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Game.Scripts.Views.Builders;

/// <summary>
/// Builds the level map over a panel: a scrolling sheet of level buttons in sections along a winding path, and the
/// star count with the close button at its top. It stays hidden until the map is opened.
/// </summary>
public static class MapBuilder
{
    public const int SectionCount = 8;
    public const int ButtonsPerSection = 15;
    public const int Columns = 3;
    private const float RowHeight = 250f;
    private const float TopPadding = 560f;

    public static MapController Build(RectTransform panel)
    {
        var mapRoot = Fill("Map", panel);
        var map = mapRoot.gameObject.AddComponent<MapController>();

        var scroll = Node("Scroll", mapRoot, Stretched, active: false);
        Plain(scroll, new Color(0.93f, 0.9f, 0.84f), raycastTarget: true);
        scroll.gameObject.AddComponent<RectMask2D>();
        var scrollRect = scroll.gameObject.AddComponent<ScrollRect>();
        scrollRect.horizontal = false;
        scrollRect.viewport = scroll;

        // Rounds up, so a partly filled last row still gets its height: (120 + 2) / 3 is 40 rows,
        // which makes the content 560 + 10000 + 200 = 10760 high.
        var rows = (SectionCount * ButtonsPerSection + Columns - 1) / Columns;
        var content = Node("Content", scroll, TopEdge.Sized(0, TopPadding + (rows * RowHeight) + 200));
        scrollRect.content = content;

        var green = GameSprites.MapButton(Green);
        var yellow = GameSprites.MapButton(Yellow);
        var grey = GameSprites.MapButton(Grey);
        for (var s = 0; s < SectionCount; s++)
        {
            // Sections only group the buttons: they are all placed at the same spot, because a
            // button's position comes from its overall level number.
            var section = Node("Section " + (s + 1).ToString(CultureInfo.InvariantCulture), content, Top);
            var sectionBehaviour = section.gameObject.AddComponent<MapContentBehaviour>();
            for (var b = 0; b < ButtonsPerSection; b++)
            {
                // Numbers run on across sections from 1: the first button of the second section is
                // 15 + 0 + 1 = 16.
                var level = (s * ButtonsPerSection) + b + 1;
                BuildLevelButton(section, level, green, yellow, grey);
            }

            map.Contents.Add(sectionBehaviour);
        }

        // Pivoted at its centre: the map moves the panel by its centre as the content scrolls.
        var starPanel = Node("Star Panel", scroll, Top.PivotAt(new Vector2(0.5f, 0.5f)).Sized(1000, 200).Offset(0, -140));
        Panel(starPanel, Ink);
        Picture(Node("Star", starPanel, Left.Sized(120).Offset(50, 0)), GameSprites.Star(), Gold);
        map.StarCountText = Label("Stars", starPanel, "0", 80, Left.Sized(300, 140).Offset(180, 0), Paper, bold: false);
        var closeRect = Node("Close", starPanel, Right.Sized(140).Offset(-40, 0));
        Panel(closeRect, new Color(0.9f, 0.3f, 0.35f));
        var close = closeRect.gameObject.AddComponent<Button>();
        Picture(Fill("Icon", closeRect), GameSprites.Close(), Paper);
        close.onClick.AddListener(map.OnCloseButtonClicked);
        // The panel is a child of the scroll view, not of the content, so scrolling moves it only
        // through the controller.
        map.StarCountAndClosePanel = starPanel;
        map.ContentRect = content;
        map.Scroll = scrollRect;
        return map;
    }

    private static void BuildLevelButton(RectTransform section, int level, Sprite green, Sprite yellow, Sprite grey)
    {
        const float size = 190;
        var index = level - 1;
        var row = index / Columns;
        var column = index % Columns;

        // The path winds: every other row runs right to left.
        if (row % 2 == 1)
        {
            // Level 4 has index 3, so row 1 and column 0, which becomes column 2, right below
            // level 3.
            column = Columns - 1 - column;
        }

        // Columns sit at X -300, 0 and 300. The offset below adds half the size to turn the centre
        // into the top edge: level 4 has its centre at (300, -810) and offset Y -715.
        var centre = new Vector2((column - 1) * 300f, -TopPadding - (row * RowHeight));
        var rt = Node("Level " + level.ToString(CultureInfo.InvariantCulture), section, Top.Sized(size).Offset(centre.X, centre.Y + (size / 2)));
        Picture(rt, grey, Color.white);
        var button = rt.gameObject.AddComponent<Button>();
        var mapButton = rt.gameObject.AddComponent<MapLevelButtonBehaviour>();
        mapButton.InitButton(level);
        mapButton.Button = button;
        mapButton.Text = Label("Number", rt, level.ToString(CultureInfo.InvariantCulture), 72, Stretched, Paper, bold: false);
        var skull = Node("Skull", rt, Centre.Sized(110), active: false);
        Picture(skull, GameSprites.Skull(), Paper);
        mapButton.Skull = skull.gameObject;
        var slots = Node("Stars", rt, Bottom.Sized(size, 60).Offset(0, -50));
        mapButton.StarParents.Add(slots.gameObject);
        for (var i = 0; i < 3; i++)
        {
            var slot = Node("Slot " + i.ToString(CultureInfo.InvariantCulture), slots, Centre.Sized(56).Offset((i - 1) * 60f, i == 1 ? 8 : 0));
            // The dim star marks the empty slot; the gold one over it starts hidden, and Stars
            // receives them from left to right.
            Picture(slot, GameSprites.Star(), new Color(0, 0, 0, 0.25f));
            var star = Node("Star", slot, Stretched, active: false);
            Picture(star, GameSprites.Star(), Gold);
            mapButton.Stars.Add(star.gameObject);
        }

        mapButton.GreenSprite = green;
        mapButton.YellowSprite = yellow;
        mapButton.GreySprite = grey;
    }
}
