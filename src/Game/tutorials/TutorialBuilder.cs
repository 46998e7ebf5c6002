using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views.Elements;
using Game.Scripts.Views.Panels;
using Platform;
using Platform.UI;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Game.Scripts.Views.Builders;

/// <summary>
/// Builds the hand tutorials (one per type, inactive) and the caption bar over the in-game panel's arena, and the
/// controller that plays them. Nothing here takes a touch: the hints lie over the input surface.
/// </summary>
public static class TutorialBuilder
{
    /// <summary>Canvas units of the hand picture.</summary>
    public const float HandSize = 210f;

    /// <summary>Canvas units of a caption's width over a tall window's arena.</summary>
    public const float CaptionWidth = 900f;

    /// <summary>The drag hands' path, in fractions of the arena: from its middle down towards the sling.</summary>
    public static readonly Vector2 DragStart = new(0.5f, 0.6f);

    public static readonly Vector2 DragEnd = new(0.5f, 0.14f);

    /// <summary>Where the tap and hold hands press, in fractions of the arena: low and aside, clear of the ball's column.</summary>
    public static readonly Vector2 PressPoint = new(0.7f, 0.3f);

    public static TutorialController Build(GameObject host, InGamePanel panel)
    {
        var controller = host.AddComponent<TutorialController>();
        var arena = Node("Tutorials", panel.transform, Stretched);
        arena.gameObject.AddComponent<ArenaFrame>();

        BuildCaptionBar(arena);
        var tutorials = controller._tutorialDictionary;
        tutorials.Add(TutorialType.Tap, BuildTap(arena));
        tutorials.Add(TutorialType.Drag, BuildDrag<DragTutorial>("Drag Tutorial", arena));
        tutorials.Add(TutorialType.DragNonStop, BuildDrag<DragNonStopTutorial>("Drag Non Stop Tutorial", arena));
        tutorials.Add(TutorialType.Hold, BuildHold<HoldTutorial>("Hold Tutorial", arena));
        tutorials.Add(TutorialType.HoldNonStop, BuildHold<HoldNonStopTutorial>("Hold Non Stop Tutorial", arena));
        return controller;
    }

    private static void BuildCaptionBar(RectTransform arena)
    {
        var bar = Node("Tutorial Caption", arena, Stretched);
        var ui = bar.gameObject.AddComponent<TutorialUiBehaviour>();
        var content = Node("Content", bar, Top, active: false);
        Caption(content, Top.Sized(CaptionWidth, 110).Offset(0, -20), WideCaption(0.62f));
        Quiet(Panel(content, Violet, 55));
        ui._textField = Label("Text", content, string.Empty, 44, Stretched.Inset(14), White);
        ui._content = content.gameObject;
    }

    private static TapTutorial BuildTap(RectTransform arena)
    {
        var root = Node("Tap Tutorial", arena, Stretched, active: false);
        var tutorial = root.gameObject.AddComponent<TapTutorial>();
        Fill(tutorial, root, PressPoint);
        return tutorial;
    }

    private static T BuildDrag<T>(string name, RectTransform arena)
        where T : DragTutorial, new()
    {
        var root = Node(name, arena, Stretched, active: false);
        var tutorial = root.gameObject.AddComponent<T>();
        var start = Node("Path Start", root, At(DragStart));
        var end = Node("Path End", root, At(DragEnd));
        tutorial._pathTransforms = new Transform[] { start, end };
        Fill(tutorial, root, DragStart);
        return tutorial;
    }

    private static T BuildHold<T>(string name, RectTransform arena)
        where T : HoldTutorial, new()
    {
        var root = Node(name, arena, Stretched, active: false);
        var tutorial = root.gameObject.AddComponent<T>();
        var marker = Icon("Hold Point", root, SpriteGenerator.Ring(128, 0.2f), At(PressPoint).Sized(120), Gold);
        tutorial.holdPoint = marker.transform;
        Fill(tutorial, root, PressPoint);
        return tutorial;
    }

    // The hand (its fingertip at the node's origin, so it scales about the touch) and the tutorial's caption: in a tall
    // window on the arena's bottom rim, under the blade and clear of the balloons a level puts at its top.
    private static void Fill(TutorialBase tutorial, RectTransform root, Vector2 at)
    {
        var caption = Node("Caption", root, Bottom);
        Caption(caption, Bottom.Sized(CaptionWidth, 110), WideCaption(0.42f));
        Quiet(Panel(caption, Night, 55));
        tutorial.Text = Label("Text", caption, string.Empty, 42, Stretched.Inset(14), White);

        var hand = Node("Hand", root, At(at).Sized(0, 0));
        var offset = new Vector2(-TutorialSprites.FingerTip.X, -TutorialSprites.FingerTip.Y) * (HandSize * 0.5f);
        Icon("Outline", hand, TutorialSprites.HandOutline(), Centre.Sized(HandSize).Offset(offset), Ink);
        Icon("Fill", hand, TutorialSprites.Hand(), Centre.Sized(HandSize).Offset(offset), White);
        tutorial.HandImage = hand;
    }

    private static void Caption(RectTransform caption, Placement tall, Placement wide)
    {
        var placement = caption.gameObject.AddComponent<CaptionPlacement>();
        placement.Tall = tall;
        placement.Wide = wide;
        placement.Apply();
    }

    // In a wide window the arena is narrow: the caption goes into the left column, at a height of the arena.
    private static Placement WideCaption(float height) =>
        At(new Vector2(0, height)).PivotAt(new Vector2(1, 0.5f)).Sized(560, 170).Offset(-50, 0);

    private static void Quiet(Image image) => image.raycastTarget = false;
}
