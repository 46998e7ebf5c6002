using System.ComponentModel;
using ImGuiNET;

namespace Platform.Debugging;

/// <summary>
/// A console page of named options drawn as a table (name, widget). A change is announced by
/// <see cref="NotifyChanged"/> through the console's own <see cref="OptionChanged"/> and the standard
/// <see cref="PropertyChanged"/>, both with the option's name.
/// </summary>
public abstract class OptionsPage : ConsolePage, INotifyPropertyChanged
{
    private readonly List<ConsoleOption> _options = new();
    private readonly string _tableId;

    protected OptionsPage(string title)
        : base(title)
    {
        _tableId = "options##" + title;
    }

    public event Action<string>? OptionChanged;

    public event PropertyChangedEventHandler? PropertyChanged;

    public IReadOnlyList<ConsoleOption> Options => _options;

    /// <summary>The option named <paramref name="name"/>; an unknown name throws, naming the page and its options.</summary>
    public ConsoleOption this[string name]
    {
        get
        {
            for (var i = 0; i < _options.Count; i++)
            {
                if (string.Equals(_options[i].Name, name, StringComparison.Ordinal))
                {
                    return _options[i];
                }
            }

            var names = new string[_options.Count];
            for (var i = 0; i < names.Length; i++)
            {
                names[i] = _options[i].Name;
            }

            throw new KeyNotFoundException($"the console page '{Title}' has no option '{name}'; it has {string.Join(", ", names)}");
        }
    }

    protected void Add(ConsoleOption option)
    {
        ArgumentNullException.ThrowIfNull(option);
        for (var i = 0; i < _options.Count; i++)
        {
            if (string.Equals(_options[i].Name, option.Name, StringComparison.Ordinal))
            {
                throw new ArgumentException($"the console page '{Title}' already has an option '{option.Name}'", nameof(option));
            }
        }

        _options.Add(option);
    }

    protected void NotifyChanged(string name)
    {
        OptionChanged?.Invoke(name);
        PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
    }

    protected internal override void Draw()
    {
        if (!ImGui.BeginTable(_tableId, 2, ImGuiTableFlags.RowBg | ImGuiTableFlags.BordersInnerV))
        {
            return;
        }

        // The names keep their width; the widgets take the rest.
        ImGui.TableSetupColumn("Option", ImGuiTableColumnFlags.WidthFixed);
        ImGui.TableSetupColumn("Value", ImGuiTableColumnFlags.WidthStretch);
        for (var i = 0; i < _options.Count; i++)
        {
            var option = _options[i];
            ImGui.TableNextRow();
            ImGui.TableNextColumn();
            ImGui.AlignTextToFramePadding();
            ImGui.TextUnformatted(option.Name);
            ImGui.TableNextColumn();
            option.Draw();
            option.WidgetRect = (ImGui.GetItemRectMin(), ImGui.GetItemRectMax());
        }

        ImGui.EndTable();
    }
}
