using ImGuiNET;
using Platform;
using Platform.Debugging;

namespace QorvexGM;

/// <summary>
/// The debug console's page of the remote settings in force: every key the backend's settings hold (from the server
/// or the cache) and every key a remote variable reads that they lack (its default), with the value and its source.
/// The table is made again twice a second, not every frame.
/// </summary>
public sealed class RemoteSettingsPage : ConsolePage
{
    private const float RefreshSeconds = 0.5f;

    private readonly List<(string Key, string Value, string Source)> _rows = new();
    private float _madeAt = float.NegativeInfinity;

    public RemoteSettingsPage()
        : base("Remote settings")
    {
    }

    /// <summary>The rows shown, by key: key, value as read, and "server", "cache" or "default".</summary>
    public IReadOnlyList<(string Key, string Value, string Source)> Rows
    {
        get
        {
            Refresh();
            return _rows;
        }
    }

    protected override void Draw()
    {
        var now = Time.realtimeSinceStartup;
        if (now - _madeAt >= RefreshSeconds || now < _madeAt)
        {
            Refresh();
            _madeAt = now;
        }

        ImGui.TextUnformatted(QorGm.RemoteSettings.IsRemoteSettingsReceived ? "Settings received." : "No settings received: every reader uses its default.");
        if (!ImGui.BeginTable("remote settings", 3, ImGuiTableFlags.RowBg | ImGuiTableFlags.BordersInnerV | ImGuiTableFlags.ScrollY))
        {
            return;
        }

        ImGui.TableSetupScrollFreeze(0, 1);
        ImGui.TableSetupColumn("Key", ImGuiTableColumnFlags.WidthStretch, 0.6f);
        ImGui.TableSetupColumn("Value", ImGuiTableColumnFlags.WidthStretch, 0.4f);
        ImGui.TableSetupColumn("Source", ImGuiTableColumnFlags.WidthFixed, ImGui.CalcTextSize("default").X + ImGui.GetStyle().CellPadding.X);
        ImGui.TableHeadersRow();
        for (var i = 0; i < _rows.Count; i++)
        {
            var (key, value, source) = _rows[i];
            ImGui.TableNextRow();
            ImGui.TableNextColumn();
            ImGui.TextUnformatted(key);
            ImGui.TableNextColumn();
            ImGui.TextUnformatted(value);
            ImGui.TableNextColumn();
            ImGui.TextUnformatted(source);
        }

        ImGui.EndTable();
    }

    private void Refresh()
    {
        _rows.Clear();
        var settings = QorGmRemoteSettings.InForce;
        var source = QorGmRemoteSettings.Source == RemoteSettingsSource.Cache ? "cache" : "server";
        foreach (var (key, value) in settings)
        {
            _rows.Add((key, QorGmRemoteSettings.TextOf(value), source));
        }

        foreach (var (key, value) in RemoteVariable.KnownDefaults)
        {
            if (!settings.ContainsKey(key))
            {
                _rows.Add((key, QorGmRemoteSettings.TextOf(value), "default"));
            }
        }

        _rows.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
    }
}
