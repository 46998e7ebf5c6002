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
    private const float ButtonSize = 190f;
    private const float PathWidth = 44f;

    /// <summary>Locked buttons are light enough for their dark number to read at 4.5 : 1.</summary>
    public static readonly Color LockedGrey = new(0.74f, 0.76f, 0.82f);

    private static readonly Color _path = new(0.88f, 0.7f, 0.4f);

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

        var rows = (SectionCount * ButtonsPerSection + Columns - 1) / Columns;
        var content = Node("Content", scroll, TopEdge.Sized(0, TopPadding + (rows * RowHeight) + 200));
        scrollRect.content = content;

        var green = GameSprites.MapButton(Green);
        var yellow = GameSprites.MapButton(Yellow);
        var grey = GameSprites.MapButton(LockedGrey);

        // Drawn first, so the buttons sit on the path.
        var path = Node("Path", content, Top);
        for (var s = 0; s < SectionCount; s++)
        {
            var section = Node("Section " + (s + 1).ToString(CultureInfo.InvariantCulture), content, Top);
            var sectionBehaviour = section.gameObject.AddComponent<MapContentBehaviour>();
            for (var b = 0; b < ButtonsPerSection; b++)
            {
                var level = (s * ButtonsPerSection) + b + 1;
                var button = BuildLevelButton(section, level, green, yellow, grey);
                if (level > 1)
                {
                    button.PathIn = PathSegment(path, ButtonCentre(level - 1), ButtonCentre(level));
                }
            }

            map.Contents.Add(sectionBehaviour);
        }

        // A sibling of the content, so it stays at the top of the view at any scroll position.
        var starPanel = Node("Star Panel", scroll, Top.Sized(1000, 200).Offset(0, -40));
        Panel(starPanel, Ink);
        Picture(Node("Star", starPanel, Left.Sized(120).Offset(50, 0)), GameSprites.Star(), Gold);
        map.StarCountText = Label("Stars", starPanel, "0", 80, Left.Sized(300, 140).Offset(180, 0), Paper, bold: false);
        // The same raised round close button as the shop's and the popups'.
        var close = IconButton("Close", starPanel, GameSprites.Close(), Right.Sized(130).Offset(-45, 0), Red, White);
        close.onClick.AddListener(map.OnCloseButtonClicked);
        map.StarCountAndClosePanel = starPanel;
        map.ContentRect = content;
        map.Scroll = scrollRect;
        return map;
    }

    /// <summary>Where level <paramref name="level"/>'s button centre sits below the content's top centre.</summary>
    private static Vector2 ButtonCentre(int level)
    {
        var index = level - 1;
        var row = index / Columns;
        var column = index % Columns;

        // The path winds: every other row runs right to left.
        if (row % 2 == 1)
        {
            column = Columns - 1 - column;
        }

        return new Vector2((column - 1) * 300f, -TopPadding - (row * RowHeight));
    }

    /// <summary>A straight stretch of road between two button centres on one row or one column.</summary>
    private static GameObject PathSegment(RectTransform path, Vector2 from, Vector2 to)
    {
        var size = new Vector2(MathF.Abs(to.X - from.X) + PathWidth, MathF.Abs(to.Y - from.Y) + PathWidth);
        var segment = Node("Segment", path, Top.PivotAt(new Vector2(0.5f, 0.5f)).Sized(size).Offset((from + to) * 0.5f));
        Panel(segment, _path, 22).raycastTarget = false;
        return segment.gameObject;
    }

    private static MapLevelButtonBehaviour BuildLevelButton(RectTransform section, int level, Sprite green, Sprite yellow, Sprite grey)
    {
        const float size = ButtonSize;
        var centre = ButtonCentre(level);
        var rt = Node("Level " + level.ToString(CultureInfo.InvariantCulture), section, Top.Sized(size).Offset(centre.X, centre.Y + (size / 2)));
        Picture(rt, grey, Color.white);
        var button = rt.gameObject.AddComponent<Button>();
        var mapButton = rt.gameObject.AddComponent<MapLevelButtonBehaviour>();
        mapButton.InitButton(level);
        mapButton.Button = button;

        // Dark numbers read on the green, the yellow and the locked grey alike.
        mapButton.Text = Label("Number", rt, level.ToString(CultureInfo.InvariantCulture), 72, Stretched, Ink);
        var skull = Node("Skull", rt, TopRight.PivotAt(new Vector2(0.5f, 0.5f)).Sized(84).Offset(-22, -22), active: false);
        Picture(skull, SpriteGenerator.Circle(), Ink).raycastTarget = false;
        Icon("Icon", skull, GameSprites.Skull(), Centre.Sized(54), Paper);
        mapButton.Skull = skull.gameObject;
        var slots = Node("Stars", rt, Bottom.Sized(size, 60).Offset(0, -50));
        mapButton.StarParents.Add(slots.gameObject);
        for (var i = 0; i < 3; i++)
        {
            var slot = Node("Slot " + i.ToString(CultureInfo.InvariantCulture), slots, Centre.Sized(56).Offset((i - 1) * 60f, i == 1 ? 8 : 0));
            Picture(slot, GameSprites.Star(), new Color(0, 0, 0, 0.25f));
            var star = Node("Star", slot, Stretched, active: false);
            Picture(star, GameSprites.Star(), Gold);
            mapButton.Stars.Add(star.gameObject);
        }

        mapButton.GreenSprite = green;
        mapButton.YellowSprite = yellow;
        mapButton.GreySprite = grey;
        return mapButton;
    }
}
