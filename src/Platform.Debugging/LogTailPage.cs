using System.Numerics;
using ImGuiNET;
using Platform.Logging;

namespace Platform.Debugging;

/// <summary>The log's last lines (<see cref="LogTail"/>), warnings and errors coloured, following the newest line; a switch lets debug lines through.</summary>
internal sealed class LogTailPage : ConsolePage
{
    private static readonly Vector4 _warning = new(1f, 0.8f, 0.35f, 1f);
    private static readonly Vector4 _error = new(1f, 0.45f, 0.4f, 1f);
    private static readonly Vector4 _debug = new(0.62f, 0.66f, 0.72f, 1f);

    // The SDK's debug lines are written as warnings, so they are never filtered; they read as debug lines here.
    private const string DebugPrefix = "[DEBUG] ";

    private long _seen;

    public LogTailPage()
        : base("Log")
    {
    }

    protected internal override void Draw()
    {
        var debug = Log.DebugMode;
        if (ImGui.Checkbox("Debug lines", ref debug))
        {
            Log.DebugMode = debug;
        }

        ImGui.SameLine();
        if (ImGui.Button("Clear"))
        {
            LogTail.Shared.Clear();
        }

        if (!ImGui.BeginChild("lines", Vector2.Zero, ImGuiChildFlags.Borders, ImGuiWindowFlags.HorizontalScrollbar))
        {
            ImGui.EndChild();
            return;
        }

        var tail = LogTail.Shared;
        for (var i = 0; i < tail.Count; i++)
        {
            var line = tail[i];
            var coloured = line.Severity != LogSeverity.Info;
            if (coloured)
            {
                var colour = line.Severity == LogSeverity.Error ? _error
                    : line.Message.StartsWith(DebugPrefix, StringComparison.Ordinal) ? _debug : _warning;
                ImGui.PushStyleColor(ImGuiCol.Text, colour);
            }

            ImGui.TextUnformatted(line.Message);
            if (coloured)
            {
                ImGui.PopStyleColor();
            }
        }

        // New lines scroll into view unless the reader scrolled up.
        if (tail.Written != _seen && ImGui.GetScrollY() >= ImGui.GetScrollMaxY() - 1f)
        {
            ImGui.SetScrollHereY(1f);
        }

        _seen = tail.Written;
        ImGui.EndChild();
    }
}
