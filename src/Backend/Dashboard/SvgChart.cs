using System.Globalization;
using System.Net;
using System.Text;

namespace QorvexBackend;

/// <summary>One named row of values in a chart, drawn in one colour.</summary>
public sealed record ChartSeries(string Name, string Color, IReadOnlyList<double> Values);

/// <summary>
/// Bar charts written as inline SVG: columns for a sequence (days, length ranges), rows for named things
/// (levels, devices, networks). Every bar carries a tooltip with its exact value.
/// </summary>
public static class SvgChart
{
    private const int Width = 960;
    private const int MinLabelWidth = 120;
    private const int MaxLabelWidth = 420;

    // About one 12px DejaVu Sans character.
    private const double CharWidth = 7.2;
    private const int BarHeight = 14;
    private const int GroupGap = 10;

    /// <summary>Vertical bars, one group per label; at most about 16 labels are written, evenly spread.</summary>
    public static void Columns(StringBuilder html, string title, IReadOnlyList<string> labels, IReadOnlyList<ChartSeries> series)
    {
        const int height = 280;
        const int left = 56;
        const int top = 30;
        const int bottom = 46;
        // With the margins above, the plot area is 960 - 56 - 16 = 888 wide and 280 - 30 - 46 =
        // 204 high.
        var plotWidth = Width - left - 16;
        var plotHeight = height - top - bottom;
        var max = NiceMax(MaxOf(series));
        Open(html, title, height);
        Legend(html, series, left);
        Grid(html, max, left, top, plotWidth, plotHeight);
        var group = labels.Count == 0 ? plotWidth : (double)plotWidth / labels.Count;
        // A few labels still get slim bars, centred in their place.
        var bar = Math.Clamp(group * 0.8 / Math.Max(1, series.Count), 1, 36);
        // Centres the bars in their group. With 4 labels and 2 series a group is 222 wide, a bar
        // is capped at 36, and (222 - 72) / 2 = 75 stays free on either side.
        var inset = (group - bar * series.Count) / 2;
        // The step between written labels, rounded up so that no more than 16 appear: 30 labels
        // give a step of 2 and 15 texts, 16 or fewer give a step of 1.
        var every = Math.Max(1, (int)Math.Ceiling(labels.Count / 16.0));
        for (var i = 0; i < labels.Count; i++)
        {
            var x0 = left + i * group + inset;
            for (var s = 0; s < series.Count; s++)
            {
                // Every series needs a value for each label, in the same order; a shorter list
                // throws here.
                var value = series[s].Values[i];
                var h = max <= 0 ? 0 : value / max * plotHeight;
                // SVG counts y downwards, so a bar starts its own height above the base line. The
                // width is one unit less than the slot, which leaves a gap between neighbours.
                Rect(html, x0 + s * bar, top + plotHeight - h, bar - 1, h, series[s].Color, $"{labels[i]}: {Number(value)} {series[s].Name}");
            }

            if (i % every == 0)
            {
                Text(html, left + i * group + group / 2, top + plotHeight + 18, labels[i], "middle", "axis");
            }
        }

        html.Append("</svg>\n");
    }

    /// <summary>Horizontal bars, one group per label, each bar with its value written beside it.</summary>
    public static void Rows(StringBuilder html, string title, IReadOnlyList<string> labels, IReadOnlyList<ChartSeries> series)
    {
        const int top = 30;
        var groupHeight = series.Count * (BarHeight + 2) + GroupGap;
        var height = top + labels.Count * groupHeight + 10;
        // The label column is as wide as the longest label, within bounds; a longer one is shortened with its whole text as a tooltip.
        var longest = 0;
        foreach (var label in labels)
        {
            longest = Math.Max(longest, label.Length);
        }

        var labelWidth = (int)Math.Clamp(Math.Ceiling(longest * CharWidth) + 24, MinLabelWidth, MaxLabelWidth);
        var fits = (int)((labelWidth - 24) / CharWidth);
        var plotWidth = Width - labelWidth - 90;
        var max = MaxOf(series);
        Open(html, title, height);
        Legend(html, series, labelWidth);
        for (var i = 0; i < labels.Count; i++)
        {
            var y0 = top + i * groupHeight;
            var label = labels[i].Length > fits ? labels[i][..Math.Max(1, fits - 1)] + "…" : labels[i];
            html.Append("<g><title>").Append(WebUtility.HtmlEncode(labels[i])).Append("</title>");
            Text(html, labelWidth - 10, y0 + series.Count * (BarHeight + 2) / 2.0 + 4, label, "end", "label");
            html.Append("</g>");
            for (var s = 0; s < series.Count; s++)
            {
                var value = series[s].Values[i];
                var w = max <= 0 ? 0 : value / max * plotWidth;
                var y = y0 + s * (BarHeight + 2);
                Rect(html, labelWidth, y, w, BarHeight, series[s].Color, $"{labels[i]}: {Number(value)} {series[s].Name}");
                Text(html, labelWidth + w + 6, y + BarHeight - 3, Number(value), "start", "value");
            }
        }

        html.Append("</svg>\n");
    }

    /// <summary>A value as the page writes it: whole numbers plainly, others to one decimal.</summary>
    public static string Number(double value) =>
        Math.Abs(value - Math.Round(value)) < 1e-9
            ? Math.Round(value).ToString("#,0", CultureInfo.InvariantCulture)
            : value.ToString("#,0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Leaves the svg element open; the calling chart method appends the closing tag after its last
    /// bar.
    /// </summary>
    private static void Open(StringBuilder html, string title, int height)
    {
        html.Append(CultureInfo.InvariantCulture, $"<svg class=\"chart\" viewBox=\"0 0 {Width} {height}\" role=\"img\" aria-label=\"{WebUtility.HtmlEncode(title)}\">");
        html.Append("<title>").Append(WebUtility.HtmlEncode(title)).Append("</title>");
    }

    private static void Legend(StringBuilder html, IReadOnlyList<ChartSeries> series, int x)
    {
        var at = (double)x;
        foreach (var each in series)
        {
            html.Append(CultureInfo.InvariantCulture, $"<rect x=\"{at:0.#}\" y=\"8\" width=\"12\" height=\"12\" rx=\"2\" fill=\"{each.Color}\"/>");
            Text(html, at + 18, 18, each.Name, "start", "legend");
            // Text width can't be measured here, so 7.5 units per character is an estimate: a name
            // of 4 letters moves the next entry by 36 + 30 = 66.
            at += 36 + each.Name.Length * 7.5;
        }
    }

    /// <summary>
    /// Draws five lines from the base upwards, a quarter of the height apart. With a maximum of 20
    /// they are labelled 0, 5, 10, 15 and 20.
    /// </summary>
    private static void Grid(StringBuilder html, double max, int left, int top, int plotWidth, int plotHeight)
    {
        for (var step = 0; step <= 4; step++)
        {
            var y = top + plotHeight - step * plotHeight / 4.0;
            html.Append(CultureInfo.InvariantCulture, $"<line x1=\"{left}\" x2=\"{left + plotWidth}\" y1=\"{y:0.#}\" y2=\"{y:0.#}\" class=\"{(step == 0 ? "base" : "grid")}\"/>");
            Text(html, left - 8, y + 4, Number(max * step / 4), "end", "axis");
        }
    }

    private static void Rect(StringBuilder html, double x, double y, double width, double height, string color, string tip)
    {
        // SVG doesn't allow a negative width or height, so these are cut off at 0. The nested
        // title element is what browsers show as the tooltip.
        html.Append(CultureInfo.InvariantCulture,
            $"<rect x=\"{x:0.#}\" y=\"{y:0.#}\" width=\"{Math.Max(0, width):0.#}\" height=\"{Math.Max(0, height):0.#}\" rx=\"2\" fill=\"{color}\"><title>{WebUtility.HtmlEncode(tip)}</title></rect>");
    }

    private static void Text(StringBuilder html, double x, double y, string text, string anchor, string style)
    {
        html.Append(CultureInfo.InvariantCulture, $"<text x=\"{x:0.#}\" y=\"{y:0.#}\" text-anchor=\"{anchor}\" class=\"{style}\">{WebUtility.HtmlEncode(text)}</text>");
    }

    /// <summary>
    /// Starts from 0, so an empty chart or one with nothing above zero yields 0, which the callers
    /// have to handle.
    /// </summary>
    private static double MaxOf(IReadOnlyList<ChartSeries> series)
    {
        var max = 0.0;
        foreach (var each in series)
        {
            foreach (var value in each.Values)
            {
                max = Math.Max(max, value);
            }
        }

        return max;
    }

    /// <summary>The axis top: four grid steps of 1, 2, 2.5 or 5 times a power of ten, at least 1 each, reaching the largest value.</summary>
    private static double NiceMax(double max)
    {
        // A maximum of 900 gives a step of 225 and a power of 100; 100 and 200 are too small, 250
        // fits, and the axis ends at 1000.
        var step = max / 4;
        if (step <= 1)
        {
            return 4;
        }

        // The largest power of ten that isn't above the step, so the step lies between 1 and 10
        // times this number.
        var power = Math.Pow(10, Math.Floor(Math.Log10(step)));
        foreach (var factor in (ReadOnlySpan<double>)[1, 2, 2.5, 5])
        {
            if (factor * power >= step)
            {
                return 4 * factor * power;
            }
        }

        // Reached when the step is more than 5 times the power, where the next round step is 10
        // times it: a maximum of 37 has a step of 9.25 and a power of 1, so the axis ends at 40.
        return 40 * power;
    }
}
