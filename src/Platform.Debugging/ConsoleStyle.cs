using System.Numerics;
using ImGuiNET;

namespace Platform.Debugging;

/// <summary>The console's look: Dear ImGui's dark colours on a nearly opaque window, roomy rows for a mouse or a finger.</summary>
internal static class ConsoleStyle
{
    /// <summary>Sets the look; <paramref name="scale"/> is the text's size over <see cref="DebugConsole.StandardFontSize"/>.</summary>
    public static void Apply(float scale)
    {
        ImGui.StyleColorsDark();
        var style = ImGui.GetStyle();
        style.WindowRounding = 6f;
        style.FrameRounding = 4f;
        style.TabRounding = 4f;
        style.WindowPadding = new Vector2(10f, 10f);
        style.FramePadding = new Vector2(8f, 5f);
        style.ItemSpacing = new Vector2(8f, 6f);
        style.CellPadding = new Vector2(6f, 4f);
        style.ScrollbarSize = 16f;
        style.WindowMinSize = new Vector2(240f, 160f);
        style.ScaleAllSizes(scale);
        var colors = style.Colors;
        colors[(int)ImGuiCol.WindowBg] = new Vector4(0.07f, 0.08f, 0.11f, 0.94f);
        colors[(int)ImGuiCol.TitleBgActive] = new Vector4(0.16f, 0.29f, 0.48f, 1f);
    }
}
