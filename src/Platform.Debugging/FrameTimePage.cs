/*
 * Shows the frame rate and one plot for each timed part of a frame. Draw writes the heading and
 * then calls Graph per series; both format into the one caption buffer, so each text must go to
 * ImGui before the next is written.
 */
using System.Globalization;
using System.Numerics;
using ImGuiNET;

namespace Platform.Debugging;

/// <summary>The last frames' times as graphs, one per part of the frame (<see cref="FrameTimes"/>), with the latest and mean values.</summary>
internal sealed class FrameTimePage : ConsolePage
{
    /// <summary>
    /// Reused so that drawing allocates no caption strings. A text over 96 characters makes
    /// TryWrite report zero written, which gives an empty caption.
    /// </summary>
    private readonly char[] _caption = new char[96];

    public FrameTimePage()
        : base("Frame time")
    {
    }

    protected internal override void Draw()
    {
        var fps = ImGui.GetIO().Framerate;
        _caption.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"{fps:F0} frames per second; the last {FrameTimes.Count} frames, in ms", out var written);
        ImGui.TextUnformatted(_caption.AsSpan(0, written));
        ImGui.Separator();
        Graph("frame", FrameTimes.Frame);
        Graph("physics", FrameTimes.Physics);
        Graph("update", FrameTimes.Update);
        Graph("render", FrameTimes.Render);
    }

    private void Graph(string name, float[] series)
    {
        var max = 0f;
        for (var i = 0; i < FrameTimes.Count; i++)
        {
            max = Math.Max(max, series[i]);
        }

        _caption.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"{name}: {FrameTimes.Latest(series):F2} now, {FrameTimes.Mean(series):F2} mean, {max:F2} worst", out var written);
        ImGui.TextUnformatted(_caption.AsSpan(0, written));
        ImGui.PushID(name);
        // Plots the whole buffer from Offset, wrapping at its end. The scale reaches at least 1
        // ms, so a worst time of 0.2 ms fills a fifth of the height.
        ImGui.PlotLines("##plot", ref series[0], FrameTimes.Capacity, FrameTimes.Offset, string.Empty, 0f, Math.Max(max, 1f), new Vector2(-1f, 56f));
        ImGui.PopID();
    }
}
