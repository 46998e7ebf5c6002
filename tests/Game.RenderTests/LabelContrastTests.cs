using System.Numerics;

namespace Game.RenderTests;

/// <summary>Every label of the in-game panel, as the window draws it, stands out 4.5 : 1 from what is behind it.</summary>
public sealed class LabelContrastTests : IClassFixture<LabelContrastRun>
{
    /// <summary>The contrast ratio readable text needs (WCAG AA for normal text).</summary>
    public const double Readable = 4.5;

    private readonly LabelContrastRun _run;

    public LabelContrastTests(LabelContrastRun run) => _run = run;

    /// <summary>
    /// The label's own colour is drawn solid in its glyphs; what is behind it is the commonest colour of the rest of
    /// its rectangle, leaving out the glyph edges that blend the two.
    /// </summary>
    public static (double Ratio, int Glyph, Vector3 Behind) Measure(Screenshot frame, Platform.Rect rect, Vector3 text)
    {
        var glyph = 0;
        var counts = new Dictionary<int, (int Count, Vector3 Sum)>();
        for (var y = (int)rect.yMin; y < (int)rect.yMax; y++)
        {
            for (var x = (int)rect.xMin; x < (int)rect.xMax; x++)
            {
                var c = frame.At(x, y);
                var distance = Vector3.Distance(c, text);
                if (distance < 0.08f)
                {
                    glyph++;
                }
                else if (distance > 0.3f)
                {
                    var key = ((int)(c.X * 15) << 8) | ((int)(c.Y * 15) << 4) | (int)(c.Z * 15);
                    counts[key] = counts.TryGetValue(key, out var seen) ? (seen.Count + 1, seen.Sum + c) : (1, c);
                }
            }
        }

        if (counts.Count == 0)
        {
            return (double.PositiveInfinity, glyph, text);
        }

        var commonest = counts.Values.MaxBy(v => v.Count);
        var behind = commonest.Sum / commonest.Count;
        return (Ratio(text, behind), glyph, behind);
    }

    public static double Ratio(Vector3 a, Vector3 b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [DisplayFact]
    public void EveryLabelOfTheInGamePanel_IsReadable_InEveryWindowShape()
    {
        var problems = new List<string>();
        foreach (var shape in _run.Shapes)
        {
            Assert.True(shape.Labels.Count >= 5, $"only {shape.Labels.Count} labels shown in {shape.Window}");
            foreach (var label in shape.Labels)
            {
                var colour = new Vector3(label.Color.r, label.Color.g, label.Color.b);
                var (ratio, glyph, behind) = Measure(shape.Frame, label.Rect, colour);
                if (glyph < 20)
                {
                    problems.Add($"{shape.Window}: \"{label.Text}\" is not drawn at {label.Rect} ({glyph} pixels of its colour)");
                }
                else if (ratio < Readable)
                {
                    problems.Add($"{shape.Window}: \"{label.Text}\" {colour} on {behind} is {ratio:0.0} : 1");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1)]
    [InlineData(1f, 1f, 1f, 0.32f, 0.6f, 0.96f, 2.9)] // white on the game's sky blue
    public void TheRatio_IsTheWcagOne(float r1, float g1, float b1, float r2, float g2, float b2, double expected) =>
        Assert.Equal(expected, Ratio(new Vector3(r1, g1, b1), new Vector3(r2, g2, b2)), 1);

    private static double Luminance(Vector3 c) => (0.2126 * Linear(c.X)) + (0.7152 * Linear(c.Y)) + (0.0722 * Linear(c.Z));

    private static double Linear(float channel) => channel <= 0.03928 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
