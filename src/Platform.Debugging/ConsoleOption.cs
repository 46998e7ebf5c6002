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

/// <summary>A value read and written through delegates, shown with a widget of its kind.</summary>
public abstract class ValueOption<T> : ConsoleOption
{
    private readonly Func<T> _read;
    private readonly Action<T> _write;
    private T _shown = default!;

    protected ValueOption(string name, Func<T> read, Action<T> write)
        : base(name)
    {
        _read = read ?? throw new ArgumentNullException(nameof(read));
        _write = write ?? throw new ArgumentNullException(nameof(write));
    }

    public override string Read() => Format(_read());

    public override bool Write(string text)
    {
        if (!TryParse(text, out var value))
        {
            return Refuse(text, Expected);
        }

        _write(value);
        return true;
    }

    /// <summary>What the text must be, for the refusal's message.</summary>
    protected abstract string Expected { get; }

    protected abstract string Format(T value);

    protected abstract bool TryParse(string text, out T value);

    /// <summary>Draws the widget over <paramref name="value"/>; true once an edit is complete and is to be written.</summary>
    protected abstract bool Edit(ref T value);

    internal sealed override void Draw()
    {
        if (Due())
        {
            _shown = _read();
        }

        var value = _shown;
        if (Edit(ref value))
        {
            _write(value);
            Reread();
        }
    }
}

/// <summary>A whole-number option.</summary>
public sealed class IntOption : ValueOption<int>
{
    private int _edited;

    public IntOption(string name, Func<int> read, Action<int> write)
        : base(name, read, write)
    {
    }

    protected override string Expected => "a whole number";

    protected override string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected override bool TryParse(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    // Written once the field is left (Enter, Tab, a click elsewhere): an identifier typed digit by digit must not act on each digit.
    protected override bool Edit(ref int value)
    {
        ImGui.SetNextItemWidth(-1);
        if (ImGui.InputInt(Id, ref value, 0, 0))
        {
            _edited = value;
        }

        value = _edited;
        return ImGui.IsItemDeactivatedAfterEdit();
    }
}

/// <summary>A decimal-number option.</summary>
public sealed class FloatOption : ValueOption<float>
{
    private float _edited;

    public FloatOption(string name, Func<float> read, Action<float> write)
        : base(name, read, write)
    {
    }

    protected override string Expected => "a finite decimal number";

    protected override string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    protected override bool TryParse(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    // Written once the field is left, like the whole numbers.
    protected override bool Edit(ref float value)
    {
        ImGui.SetNextItemWidth(-1);
        if (ImGui.InputFloat(Id, ref value, 0f, 0f, "%.3f"))
        {
            _edited = value;
        }

        value = _edited;
        return ImGui.IsItemDeactivatedAfterEdit();
    }
}

/// <summary>A switch.</summary>
public sealed class BoolOption : ValueOption<bool>
{
    public BoolOption(string name, Func<bool> read, Action<bool> write)
        : base(name, read, write)
    {
    }

    protected override string Expected => "true or false";

    protected override string Format(bool value) => value ? "true" : "false";

    protected override bool TryParse(string text, out bool value) => bool.TryParse(text, out value);

    protected override bool Edit(ref bool value) => ImGui.Checkbox(Id, ref value);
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
