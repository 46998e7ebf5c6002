using Platform;
using Platform.UI;
using QorvexUtils;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// A message to the player about the game itself (progress that cannot be saved, a level that cannot be
/// shown), on a canvas above every screen and the cross-fade cover. A passing notice hides itself after a
/// few seconds of real time or when tapped; a lasting one stays, since nothing else will replace it.
/// Without a banner in the scene the message is only logged.
/// </summary>
public sealed class NoticeBanner : SingletonBehaviour<NoticeBanner>
{
    /// <summary>Seconds of real time a passing notice stays.</summary>
    public const float PassingSeconds = 6f;

    private static readonly QorLog _log = new("NoticeBanner", DebugLevels.Warning);

    public GameObject? _root;

    public Text? _message;

    public Button? _dismissButton;

    private float _hideAt = float.PositiveInfinity;

    /// <summary>The text on screen, or null while hidden.</summary>
    public string? Shown => _root is not null && _root.activeSelf && _message is not null ? _message.text : null;

    /// <summary>Shows <paramref name="message"/> to the player (and logs it as a warning); replaces what is shown.</summary>
    public static void Show(string message, bool lasting = false)
    {
        ArgumentNullException.ThrowIfNull(message);
        _log.Warning(message, "Show");
        Instance?.Display(message, lasting);
    }

    /// <summary>Hides the notice on screen, if any.</summary>
    public static void Hide() => Instance?.HideNow();

    protected override void OnAwake()
    {
        _dismissButton?.onClick.AddListener(HideNow);
        _root?.SetActive(false);
    }

    protected override void Update()
    {
        if (Time.realtimeSinceStartup >= _hideAt)
        {
            HideNow();
        }
    }

    private void Display(string message, bool lasting)
    {
        if (_message is not null)
        {
            _message.text = message;
        }

        _root?.SetActive(true);
        _hideAt = lasting ? float.PositiveInfinity : Time.realtimeSinceStartup + PassingSeconds;
    }

    private void HideNow()
    {
        _hideAt = float.PositiveInfinity;
        _root?.SetActive(false);
    }
}
