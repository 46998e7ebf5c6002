/*
 * Relays static text and visibility calls to the caption bar through static events, so callers
 * need no reference to it. ChangeText and Toggle raise their event once the flag is set, and until
 * then queue themselves on Initialized. Awake connects the bar and releases that queue; OnDestroy
 * clears the flag, so later calls wait for the next bar.
 */
using Platform;
using Platform.UI;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// The caption bar of the in-game interface. Its text and visibility are set through static calls from anywhere;
/// calls made before the bar exists are kept and replayed when it is created.
/// </summary>
public sealed class TutorialUiBehaviour : Behaviour
{
    public Text? _textField;

    public GameObject? _content;

    private static readonly EngineEvent<string> _textChanged = new();
    private static readonly EngineEvent<bool> _toggled = new();
    private static readonly EngineEvent _initialized = new();
    private static readonly EngineValue<bool> _isInitialized = new(false);

    private readonly Action<string> _onTextChanged;
    private readonly Action<bool> _onToggled;

    public TutorialUiBehaviour()
    {
        _onTextChanged = SetText;
        _onToggled = SetShown;
    }

    public static event Action<string>? TextChanged
    {
        add => _textChanged.Add(value);
        remove => _textChanged.Remove(value);
    }

    public static event Action<bool>? Toggled
    {
        add => _toggled.Add(value);
        remove => _toggled.Remove(value);
    }

    public static event Action? Initialized
    {
        add => _initialized.Add(value);
        remove => _initialized.Remove(value);
    }

    public static bool IsInitialized => _isInitialized.Value;

    public static void ChangeText(string text)
    {
        if (!_isInitialized.Value)
        {
            // The queued call re-enters this method and takes the raise path, the flag being set
            // by then.
            DoAfterInitialized(() => ChangeText(text));
            return;
        }

        _textChanged.Raise(text);
    }

    public static void Toggle(bool toggle)
    {
        if (!_isInitialized.Value)
        {
            DoAfterInitialized(() => Toggle(toggle));
            return;
        }

        _toggled.Raise(toggle);
    }

    /// <summary>Runs <paramref name="action"/> now when the bar exists, else once when it is created.</summary>
    public static void DoAfterInitialized(Action action)
    {
        if (_isInitialized.Value)
        {
            action();
            return;
        }

        // Unsubscribes before running the action, so a bar created later, which raises Initialized
        // again, does not repeat it.
        void Once()
        {
            Initialized -= Once;
            action();
        }

        Initialized += Once;
    }

    protected override void Awake()
    {
        // The order matters: replayed calls raise these events at once, so the handlers must
        // already be attached, and the flag must be set or each call would queue itself again.
        TextChanged += _onTextChanged;
        Toggled += _onToggled;
        _isInitialized.Value = true;
        _initialized.Raise();
    }

    protected override void OnDestroy()
    {
        _isInitialized.Value = false;
        TextChanged -= _onTextChanged;
        Toggled -= _onToggled;
    }

    private void SetText(string text)
    {
        if (_textField is not null)
        {
            _textField.text = text;
        }
    }

    private void SetShown(bool shown) => _content?.SetActive(shown);
}
