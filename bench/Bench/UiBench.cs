/*
 * Measures a full interface frame on a headless canvas holding a scroll view with a grid of
 * buttons. Run builds the hierarchy through the Rect helper, lets it settle for a few frames,
 * presses the pointer inside the view, and then times frames that each queue one move and step the
 * host. The press is never released, so the moves count as one long drag that keeps the content
 * scrolling.
 */
using System.Numerics;
using Platform;
using Platform.App;
using Platform.UI;

namespace Bench;

/// <summary>A screen of 120 widgets (panels, labels, buttons in a scrolled grid) laid out, hit-tested and dragged every frame.</summary>
public sealed class UiBench : IBenchmark
{
    private const int Cells = 40;
    private const int Frames = 5_000;

    public string Name => "ui";

    public string Description => $"canvas with {Cells} grid cells (image, label, button each) in a scroll view, one drag event per frame, {Frames} frames";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(540, 960, 96);
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        // At 1,400 units the view is much shorter than its content: 40 cells in 3 columns make 14
        // rows, or 14 x 200 + 13 x 10 = 2,930 units with the spacing, so there is something to
        // scroll.
        var view = Rect("view", canvasGo.transform, new Vector2(900, 1400));
        view.gameObject.AddComponent<Image>().sprite = SpriteGenerator.RoundedPanel();
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Rect("content", view, new Vector2(900, 100));
        content.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 100), Vector2.Zero);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(280, 200);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        scroll.horizontal = false;
        for (var i = 0; i < Cells; i++)
        {
            // The size is left at zero because the grid sets it from cellSize.
            var cell = Rect($"cell{i}", content, Vector2.Zero);
            cell.gameObject.AddComponent<Image>().sprite = SpriteGenerator.RoundedPanel();
            cell.gameObject.AddComponent<Button>();
            var label = Rect("label", cell, new Vector2(200, 60));
            label.gameObject.AddComponent<Text>().text = $"Level {i + 1}";
        }

        // Lets the first layout finish before the press, so the pointer meets cells in their final
        // places and the building cost stays out of the figure.
        host.Step(10);
        var y = 300f;
        var direction = 1f;
        Input.QueuePointer(PointerPhase.Down, new Vector2(270, y));
        host.Step(1);
        var (seconds, bytes) = BenchReport.Measure(Frames, () =>
        {
            // Moves 3 pixels a frame and turns at either end: 300 climbs to 702, which passes 700
            // and flips the sign, then falls to 297 and flips again. The pointer thus moves in
            // each frame and stays on the 960-pixel screen.
            y += direction * 3;
            if (y > 700 || y < 300)
            {
                direction = -direction;
            }

            Input.QueuePointer(PointerPhase.Move, new Vector2(270, y));
            host.Step(1);
        });
        report.Figure("frame (layout, hit test, drag, scroll)", seconds * 1e6, "µs");
        report.Figure("allocated per frame (steady state)", bytes, "bytes");
    }

    /// <summary>
    /// Creates a named child under the parent and returns its RectTransform, ready for the caller
    /// to add components to its object.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 size)
    {
        var rt = GameObject.Create(name, parent).AddComponent<RectTransform>();
        rt.sizeDelta = size;
        return rt;
    }
}
