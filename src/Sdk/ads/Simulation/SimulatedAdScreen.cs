/*
 * Builds its whole canvas in code and plays one full-window ad at a time beside an independent
 * banner. ShowInterstitial and ShowRewarded both go through ShowFull, which saves and freezes the
 * game's time scale and audio pause, stores the callbacks and starts the countdown. Update moves
 * that countdown on and reports a video's end; Close restores the game and then reports the
 * closing. Showing ties them together: while it is None, Update and Close do nothing.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.UI;
using static Platform.UI.Placement;

namespace QorvexAd;

/// <summary>
/// Where the simulated network draws its ads, on a canvas above every other: the banner strip along the bottom,
/// and the full-window interstitial and rewarded cards, which block input below them and hold the game's time
/// and sound while they cover it. Counted on real time, since the game's clock stands still meanwhile.
/// </summary>
public sealed class SimulatedAdScreen : Behaviour
{
    public const int CanvasOrder = 500;
    public const float BannerHeight = 150f;

    private static readonly string[] _advertisers = { "Puzzle Grove", "Tiny Harbour", "Rocket Bakery", "Moon Garden", "Pixel Ranch" };
    private static readonly Color[] _tints =
    {
        new(0.95f, 0.45f, 0.3f), new(0.25f, 0.65f, 0.9f), new(0.45f, 0.8f, 0.4f), new(0.7f, 0.45f, 0.9f), new(0.95f, 0.75f, 0.25f),
    };

    private static readonly Color _ink = new(0.1f, 0.1f, 0.14f);
    private static readonly Color _stripColor = new(0.14f, 0.15f, 0.2f, 0.96f);

    public GameObject? _banner;
    public Text? _bannerAdvertiser;
    public Image? _bannerIcon;
    public GameObject? _fullWindow;
    public Text? _fullTitle;
    public Text? _fullAdvertiser;
    public Image? _fullPicture;
    public Text? _status;
    public GameObject? _bar;
    public RectTransform? _barFill;
    public Button? _closeButton;
    public Button? _cardButton;

    private SimulatedNetworkSettings _settings = new();
    /// <summary>
    /// The three callbacks belong to the ad now showing, and Close clears them. An interstitial has
    /// only the closing one.
    /// </summary>
    private Action? _onCompleted;
    private Action? _onClosed;
    private Action? _onClicked;
    private float _shownAt;
    /// <summary>
    /// Seconds from _shownAt until an interstitial may be closed or a video counts as watched.
    /// </summary>
    private float _duration;
    private bool _isRewarded;
    private bool _completed;
    /// <summary>
    /// The second last written in the status line; -1 means none yet, so the first pass writes it.
    /// </summary>
    private int _shownSecond = -1;
    /// <summary>
    /// Shared by banners and full-window ads, so each show of either kind moves on to the next
    /// advertiser.
    /// </summary>
    private int _advertiserTurn;
    /// <summary>
    /// The game's own time scale and audio pause, taken before the first freeze and given back by
    /// Close.
    /// </summary>
    private float _heldTimeScale = 1f;
    private bool _heldAudioPause;

    public enum FullWindowAd
    {
        None,
        Interstitial,
        Rewarded,
    }

    public bool IsBannerShown => _banner is not null && _banner.activeSelf;

    public FullWindowAd Showing { get; private set; }

    /// <summary>Whether the close button can be pressed now.</summary>
    public bool CanClose => _closeButton is not null && _closeButton.gameObject.activeSelf;

    /// <summary>Whether the video shown has played to its end.</summary>
    public bool IsRewardEarned => _completed;

    public static SimulatedAdScreen Create(SimulatedNetworkSettings settings)
    {
        var go = new GameObject("Ad Canvas");
        // Kept inactive while the components, settings and nodes are put in place, so the screen
        // first becomes active when complete.
        go.SetActive(false);
        go.AddComponent<Canvas>().sortingOrder = CanvasOrder;
        go.AddComponent<CanvasScaler>();
        var screen = go.AddComponent<SimulatedAdScreen>();
        screen._settings = settings;
        screen.BuildBanner(go.transform);
        screen.BuildFullWindow(go.transform);
        go.SetActive(true);
        return screen;
    }

    public void ShowBanner()
    {
        // Name and tint use the same turn, and both tables have five entries, so each advertiser
        // keeps its colour. Turn 6 gives index 1: "Tiny Harbour" with the second tint.
        var turn = _advertiserTurn++;
        if (_bannerAdvertiser is not null)
        {
            _bannerAdvertiser.text = _advertisers[turn % _advertisers.Length] + " - play free today";
        }

        if (_bannerIcon is not null)
        {
            _bannerIcon.color = _tints[turn % _tints.Length];
        }

        _banner?.SetActive(true);
    }

    public void HideBanner() => _banner?.SetActive(false);

    /// <summary>
    /// No completion or click callback: an interstitial pays nothing, and a tap on its card has no
    /// effect.
    /// </summary>
    public void ShowInterstitial(Action onClosed) => ShowFull(FullWindowAd.Interstitial, _settings.InterstitialCloseDelaySeconds, null, onClosed, null);

    public void ShowRewarded(Action onCompleted, Action onClosed, Action onClicked) =>
        ShowFull(FullWindowAd.Rewarded, _settings.RewardedVideoSeconds, onCompleted, onClosed, onClicked);

    /// <summary>The player's close: a rewarded video closed before its end pays nothing.</summary>
    public void Close()
    {
        // The delay binds code as well as the button: a call while an interstitial's close button
        // is still hidden is ignored.
        if (Showing == FullWindowAd.None || !CanClose)
        {
            return;
        }

        // The callback is copied, and runs only after the state is cleared and the game's time and
        // sound are back, so it can show another ad at once without this method wiping it.
        // _completed is left alone, so the callback can still read IsRewardEarned.
        var closed = _onClosed;
        Showing = FullWindowAd.None;
        _onCompleted = null;
        _onClosed = null;
        _onClicked = null;
        _fullWindow?.SetActive(false);
        Time.timeScale = _heldTimeScale;
        AudioListener.pause = _heldAudioPause;
        closed?.Invoke();
    }

    protected override void Update()
    {
        if (Showing == FullWindowAd.None)
        {
            return;
        }

        // Real time is needed here: ShowFull sets the time scale to 0, and a countdown on scaled
        // time would never end.
        var elapsed = Time.realtimeSinceStartup - _shownAt;
        var remaining = MathF.Max(0f, _duration - elapsed);
        if (_isRewarded)
        {
            if (_barFill is not null)
            {
                // The filled share of the bar, at most 1: 10 s into a 30 s video gives about 0.33.
                // A zero duration counts as full, which avoids dividing by zero.
                _barFill.anchorMax = new Vector2(_duration <= 0f ? 1f : MathF.Min(1f, elapsed / _duration), 1f);
            }

            if (!_completed && remaining <= 0f)
            {
                // Set before the callback so that completion is reported once per video, though
                // Update keeps running until the player closes it.
                _completed = true;
                SetStatus("Reward earned! Close the video to collect it.");
                _onCompleted?.Invoke();
            }
        }
        else if (!CanClose && remaining <= 0f)
        {
            // Showing the button makes CanClose true, so this branch does not run again for the
            // same ad.
            _closeButton?.gameObject.SetActive(true);
            SetStatus("Thanks for watching");
        }

        // Rounded up, so 4.2 s left reads as 5 and the text does not reach 0 early. It is
        // rewritten only when the whole second changes, and not once time is up, which leaves the
        // closing message in place.
        var second = (int)MathF.Ceiling(remaining);
        if (second != _shownSecond && remaining > 0f)
        {
            _shownSecond = second;
            SetStatus(_isRewarded
                ? string.Create(CultureInfo.InvariantCulture, $"Reward in {second} s - closing now gives no reward")
                : string.Create(CultureInfo.InvariantCulture, $"You can close this ad in {second} s"));
        }
    }

    private void ShowFull(FullWindowAd kind, float seconds, Action? onCompleted, Action onClosed, Action? onClicked)
    {
        // Saved only when no ad is up. If one replaced another, the values read would be the
        // frozen ones, 0 and true, and Close would leave the game stopped and silent.
        if (Showing == FullWindowAd.None)
        {
            _heldTimeScale = Time.timeScale;
            _heldAudioPause = AudioListener.pause;
        }

        Showing = kind;
        _isRewarded = kind == FullWindowAd.Rewarded;
        _onCompleted = onCompleted;
        _onClosed = onClosed;
        _onClicked = onClicked;
        _shownAt = Time.realtimeSinceStartup;
        _duration = seconds;
        _completed = false;
        _shownSecond = -1;
        var turn = _advertiserTurn++;
        if (_fullTitle is not null)
        {
            _fullTitle.text = _isRewarded ? "TEST AD - REWARDED VIDEO" : "TEST AD";
        }

        if (_fullAdvertiser is not null)
        {
            _fullAdvertiser.text = _advertisers[turn % _advertisers.Length];
        }

        if (_fullPicture is not null)
        {
            _fullPicture.color = _tints[turn % _tints.Length];
        }

        _bar?.SetActive(_isRewarded);
        if (_barFill is not null)
        {
            _barFill.anchorMax = new Vector2(0f, 1f);
        }

        // An interstitial can be closed after its delay; a video at any moment, paying only at its end.
        _closeButton?.gameObject.SetActive(_isRewarded || seconds <= 0f);
        _fullWindow?.SetActive(true);
        Time.timeScale = 0f;
        AudioListener.pause = true;
        // Runs one pass now, so the countdown text is there from the start: a 5 s delay reads "in
        // 5 s" at once. A video of zero seconds completes here, before ShowRewarded returns.
        Update();
    }

    private void SetStatus(string text)
    {
        if (_status is not null)
        {
            _status.text = text;
        }
    }

    /// <summary>
    /// Reports each tap on the card while a rewarded video shows; the ad stays open.
    /// </summary>
    private void OnCardClicked() => _onClicked?.Invoke();

    private void BuildBanner(Transform parent)
    {
        // Built hidden; ShowBanner turns it on and fills in the advertiser's name and tint.
        var strip = Node("Banner", parent, BottomEdge.Sized(0, BannerHeight), active: false);
        var back = strip.gameObject.AddComponent<Image>();
        back.color = _stripColor;
        Label("Test Label", strip, "TEST AD", 34, Left.Sized(200, 80).Offset(120, 0), new Color(1f, 0.85f, 0.3f));
        var card = Node("Advertiser Card", strip, Centre.Sized(620, 120).Offset(60, 0));
        Rounded(card, Color.white, 24);
        var icon = Node("Icon", card, Left.Sized(90).Offset(60, 0));
        _bannerIcon = Rounded(icon, _tints[0], 20);
        _bannerAdvertiser = Label("Advertiser", card, string.Empty, 32, Stretched.Inset(10).Offset(50, 0), _ink);
        _banner = strip.gameObject;
    }

    private void BuildFullWindow(Transform parent)
    {
        var cover = Node("Full Window", parent, Stretched, active: false);
        var shade = cover.gameObject.AddComponent<Image>();
        shade.color = new Color(0.03f, 0.03f, 0.06f, 0.94f);
        var card = Node("Card", cover, Centre.Sized(880, 1360));
        var cardImage = Rounded(card, Color.white, 48);
        _cardButton = card.gameObject.AddComponent<Button>();
        _cardButton.targetGraphic = cardImage;
        _cardButton.onClick.AddListener(OnCardClicked);
        _fullTitle = Label("Title", card, "TEST AD", 44, Top.Sized(800, 90).Offset(0, -40), new Color(0.85f, 0.3f, 0.2f));
        var picture = Node("Picture", card, Centre.Sized(720, 720).Offset(0, 110));
        _fullPicture = Rounded(picture, _tints[0], 40);
        Label("Logo", picture, "AD", 260, Stretched, Color.white);
        _fullAdvertiser = Label("Advertiser", card, string.Empty, 64, Bottom.Sized(800, 100).Offset(0, 330), _ink);
        Label("Tagline", card, "A simulated advertiser - nothing to install", 32, Bottom.Sized(800, 60).Offset(0, 270), new Color(0.4f, 0.4f, 0.45f));
        _status = Label("Status", card, string.Empty, 34, Bottom.Sized(820, 70).Offset(0, 170), _ink);
        var bar = Node("Countdown Bar", card, Bottom.Sized(760, 36).Offset(0, 100));
        Rounded(bar, new Color(0.85f, 0.86f, 0.9f), 18);
        var fill = Node("Fill", bar, Stretched);
        fill.gameObject.AddComponent<Image>().color = new Color(0.3f, 0.75f, 0.4f);
        // The fill has no size of its own: it is pinned to the bar's left edge, and the x of
        // anchorMax, from 0 to 1, sets how much of the bar it covers.
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(0f, 1f);
        fill.sizeDelta = Vector2.Zero;
        _barFill = fill;
        _bar = bar.gameObject;
        // A child of the cover, not of the card, so pressing it is not a click on the card.
        var close = Node("Close", cover, TopRight.Sized(130).Offset(-50, -50));
        var closeBack = close.gameObject.AddComponent<Image>();
        closeBack.sprite = SpriteGenerator.Circle();
        closeBack.color = new Color(1f, 1f, 1f, 0.9f);
        Label("X", close, "X", 60, Stretched, _ink);
        _closeButton = close.gameObject.AddComponent<Button>();
        _closeButton.targetGraphic = closeBack;
        _closeButton.onClick.AddListener(Close);
        _fullWindow = cover.gameObject;
    }

    private static RectTransform Node(string name, Transform parent, Placement placement, bool active = true)
    {
        var go = GameObject.Create(name, parent);
        go.SetActive(active);
        var rt = go.AddComponent<RectTransform>();
        rt.Place(placement);
        return rt;
    }

    private static Image Rounded(RectTransform rt, Color color, int radius)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = SpriteGenerator.RoundedPanel(radius);
        // Sliced drawing keeps the rounded corners in shape when the panel is stretched to the
        // node's size.
        image.type = Image.Type.Sliced;
        image.color = color;
        return image;
    }

    private static Text Label(string name, Transform parent, string text, int fontSize, Placement placement, Color color)
    {
        var label = Node(name, parent, placement).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.fontStyle = Text.FontStyle.Bold;
        // Text takes no pointer input, so a tap on a label reaches the card or button beneath it.
        label.raycastTarget = false;
        return label;
    }
}
