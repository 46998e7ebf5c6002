using System.Globalization;
using ImGuiNET;
using Platform.Logging;

namespace Platform.Debugging;

/// <summary>
/// One named option of an <see cref="OptionsPage"/>: a value read and written through delegates, a text that is only
/// read, or an action; the console shows values read twice a second. <see cref="Read"/> and <see cref="Write"/> work on invariant text, so tests and tools can drive
/// any option by name; the console draws each with its own widget.
/// </summary>
public abstract class ConsoleOption
{
    // Values are read again twice a second, not every frame: a read may go through the save game.
    private const float RefreshSeconds = 0.5f;

    private readonly string _id;
    private float _readAt = float.NegativeInfinity;

    protected ConsoleOption(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        _id = "##" + name;
    }

    public string Name { get; }

    /// <summary>The text shown for the option's current value (empty for an action).</summary>
    public abstract string Read();

    /// <summary>
    /// Sets the option from <paramref name="text"/> (an action runs and ignores it). Text that does not fit the option,
    /// or an option that is only read, is refused with an error naming the option and the text; nothing changes then.
    /// </summary>
    public abstract bool Write(string text);

    /// <summary>Where the widget was last drawn, in the console's pixels (top left origin); tests click there.</summary>
    internal (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) WidgetRect { get; set; }

    /// <summary>The widget's hidden label, unique within the page.</summary>
    protected string Id => _id;

    internal abstract void Draw();

    /// <summary>Whether the shown value is due to be read again; <see cref="Reread"/> makes it due at once.</summary>
    protected bool Due()
    {
        var now = Time.realtimeSinceStartup;
        if (now - _readAt < RefreshSeconds && now >= _readAt)
        {
            return false;
        }

        _readAt = now;
        return true;
    }

    protected void Reread() => _readAt = float.NegativeInfinity;

    protected bool Refuse(string text, string expected)
    {
        Log.Error($"Debug console: the option {Name} was not changed: '{LogText.Escape(text)}' is not {expected}");
        return false;
    }
}

/// <summary>A whole-number option.</summary>
public sealed class IntOption : ConsoleOption
{
    private readonly Func<int> _read;
    private readonly Action<int> _write;
    private int _edited;
    private int _shown;

    public IntOption(string name, Func<int> read, Action<int> write)
        : base(name)
    {
        _read = read ?? throw new ArgumentNullException(nameof(read));
        _write = write ?? throw new ArgumentNullException(nameof(write));
    }

    public override string Read() => _read().ToString(CultureInfo.InvariantCulture);

    public override bool Write(string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            return Refuse(text, "a whole number");
        }

        _write(value);
        return true;
    }

    internal override void Draw()
    {
        if (Due())
        {
            _shown = _read();
        }

        var value = _shown;
        ImGui.SetNextItemWidth(-1);

        // Written once the field is left (Enter, Tab, a click elsewhere): an identifier typed digit by digit must not act on each digit.
        if (ImGui.InputInt(Id, ref value, 0, 0))
        {
            _edited = value;
        }

        if (ImGui.IsItemDeactivatedAfterEdit())
        {
            _write(_edited);
            Reread();
        }
    }
}

/// <summary>A decimal-number option.</summary>
public sealed class FloatOption : ConsoleOption
{
    private readonly Func<float> _read;
    private readonly Action<float> _write;
    private float _edited;
    private float _shown;

    public FloatOption(string name, Func<float> read, Action<float> write)
        : base(name)
    {
        _read = read ?? throw new ArgumentNullException(nameof(read));
        _write = write ?? throw new ArgumentNullException(nameof(write));
    }

    public override string Read() => _read().ToString(CultureInfo.InvariantCulture);

    public override bool Write(string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            return Refuse(text, "a finite decimal number");
        }

        _write(value);
        return true;
    }

    internal override void Draw()
    {
        if (Due())
        {
            _shown = _read();
        }

        var value = _shown;
        ImGui.SetNextItemWidth(-1);
        if (ImGui.InputFloat(Id, ref value, 0f, 0f, "%.3f"))
        {
            _edited = value;
        }

        if (ImGui.IsItemDeactivatedAfterEdit())
        {
            _write(_edited);
            Reread();
        }
    }
}

/// <summary>A switch.</summary>
public sealed class BoolOption : ConsoleOption
{
    private readonly Func<bool> _read;
    private readonly Action<bool> _write;
    private bool _shown;

    public BoolOption(string name, Func<bool> read, Action<bool> write)
        : base(name)
    {
        _read = read ?? throw new ArgumentNullException(nameof(read));
        _write = write ?? throw new ArgumentNullException(nameof(write));
    }

    public override string Read() => _read() ? "true" : "false";

    public override bool Write(string text)
    {
        if (!bool.TryParse(text, out var value))
        {
            return Refuse(text, "true or false");
        }

        _write(value);
        return true;
    }

    internal override void Draw()
    {
        if (Due())
        {
            _shown = _read();
        }

        var value = _shown;
        if (ImGui.Checkbox(Id, ref value))
        {
            _write(value);
            Reread();
        }
    }
}

/// <summary>A text that is only read.</summary>
public sealed class TextOption : ConsoleOption
{
    private readonly Func<string> _read;
    private string _shown = string.Empty;

    public TextOption(string name, Func<string> read)
        : base(name)
    {
        _read = read ?? throw new ArgumentNullException(nameof(read));
    }

    public override string Read() => _read();

    public override bool Write(string text)
    {
        Log.Error($"Debug console: the option {Name} is only read; '{LogText.Escape(text)}' was not written");
        return false;
    }

    internal override void Draw()
    {
        if (Due())
        {
            _shown = _read();
        }

        ImGui.PushTextWrapPos(0);
        ImGui.TextUnformatted(_shown);
        ImGui.PopTextWrapPos();
    }
}

/// <summary>A button that runs an action.</summary>
public sealed class ActionOption : ConsoleOption
{
    private readonly Action _run;
    private readonly string _button;

    public ActionOption(string name, Action run)
        : base(name)
    {
        _run = run ?? throw new ArgumentNullException(nameof(run));
        _button = "Run" + Id;
    }

    public override string Read() => string.Empty;

    public override bool Write(string text)
    {
        _run();
        return true;
    }

    internal override void Draw()
    {
        if (ImGui.Button(_button))
        {
            _run();
        }
    }
}
