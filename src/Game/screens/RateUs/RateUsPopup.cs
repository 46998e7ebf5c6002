using System.Globalization;
using System.Numerics;
using Game.Scripts.Views.Elements;
using Platform;
using Platform.Logging;
using Platform.Storage;
using Platform.Tweening;
using Platform.UI;
using QorvexAnalytics;
using QorvexNavigation;
using QorvexUtils;
using Application = Platform.App.Application;

namespace Game.Scripts.Views.Popups;

/// <summary>
/// The game's own store review flow: five stars and "not now". A chosen rating makes "rate" usable, which opens
/// the store page; the flow ends when the popup closes, however it was closed. Like a store's review flow it keeps
/// its own limit, whatever the game asks: once the player has rated it never shows again, and after a close
/// without a rating it stays away for <see cref="QuietDays"/> days; a flow it does not show ends at once, unanswered.
/// </summary>
public sealed class RateUsPopup : PopupView, IStoreReviewClient
{
    public const string StorePageNotOpenedText = "The store page could not be opened.";
    public const float StarPopSeconds = 0.3f;
    public const float StarPopDelaySeconds = 0.2f;
    public const float StarPopStaggerSeconds = 0.07f;

    /// <summary>Days the flow stays away after the player closed it without rating.</summary>
    public const int QuietDays = 7;

    public const string RatedKey = "rateUsStoreRated";
    public const string QuietUntilKey = "rateUsStoreQuietUntil";

    /// <summary>The page a rating is given on; only an http or https address is opened.</summary>
    public string _storePageUrl = string.Empty;

    public Button[] _starButtons = Array.Empty<Button>();
    public Image[] _starImages = Array.Empty<Image>();
    public Button? _rateButton;
    public Button? _notNowButton;
    public Color _starOnColor = Color.white;
    public Color _starOffColor = Color.white;

    private readonly QorLog _log = new("RateUsPopup", DebugLevels.Debug);
    private StoreReviewRequest? _flow;
    private StoreReviewInfo? _info;
    private bool _rated;

    /// <summary>The stars the player has given so far, 0 before a tap.</summary>
    public int Rating { get; private set; }

    /// <summary>Whether a review flow is waiting for this popup to close.</summary>
    public bool IsFlowOpen => _flow is { IsDone: false };

    public StoreReviewRequest RequestReviewFlow() => string.IsNullOrWhiteSpace(_storePageUrl)
        ? StoreReviewRequest.Failed(StoreReviewError.StoreUnavailable)
        : StoreReviewRequest.Succeeded(new StoreReviewInfo(_storePageUrl));

    public StoreReviewRequest LaunchReviewFlow(StoreReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (IsFlowOpen)
        {
            return StoreReviewRequest.Failed(StoreReviewError.FlowAlreadyOpen);
        }

        if (Nav.Popup is not { } popups)
        {
            return StoreReviewRequest.Failed(StoreReviewError.NoReviewClient);
        }

        if (!MayShow(DateTime.UtcNow))
        {
            _log.Debug("The store's limit holds the review back", nameof(LaunchReviewFlow));
            return StoreReviewRequest.Succeeded(null);
        }

        _info = info;
        _flow = new StoreReviewRequest();
        popups.Register(new RateUsPopupParams());
        return _flow;
    }

    /// <summary>Whether the flow may show at <paramref name="utcNow"/>: never after a rating, not within the quiet days after a "not now".</summary>
    public static bool MayShow(DateTime utcNow)
    {
        if (PlayerPrefs.GetInt(RatedKey, 0) == 1)
        {
            return false;
        }

        return !DateTime.TryParse(PlayerPrefs.GetString(QuietUntilKey, string.Empty), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var until)
            || utcNow >= until;
    }

    public override void Open(PopupParams popupParams)
    {
        _rated = false;
        SetRating(0);
        base.Open(popupParams);

        // The stars pop in one after another once the popup has grown in.
        for (var i = 0; i < _starImages.Length; i++)
        {
            var star = _starImages[i].transform;
            star.DOKill();
            star.localScale = Vector3.Zero;
            star.DOScale(1f, StarPopSeconds).SetEase(Ease.OutBack).SetDelay(StarPopDelaySeconds + (i * StarPopStaggerSeconds)).SetUpdate(true);
        }
    }

    public override void OnClosed()
    {
        base.OnClosed();
        if (_rated)
        {
            PlayerPrefs.SetInt(RatedKey, 1);
        }
        else
        {
            PlayerPrefs.SetString(QuietUntilKey, DateTime.UtcNow.AddDays(QuietDays).ToString("O", CultureInfo.InvariantCulture));
        }

        _info = null;
        var flow = _flow;
        _flow = null;
        if (flow is { IsDone: false })
        {
            flow.Complete(StoreReviewError.NoError, null);
        }
    }

    public void OnStarClicked(int index)
    {
        SetRating(index + 1);
        var star = _starImages[index].transform;
        star.DOKill(complete: true);
        star.DOPunchScale(0.25f, 0.3f, vibrato: 6);
    }

    public void OnRateClicked()
    {
        if (Rating == 0)
        {
            return;
        }

        var url = _info?.StorePageUrl ?? _storePageUrl;
        if (Application.OpenURL(url))
        {
            _log.Info("The player gave " + Rating + " stars and went to the store page", nameof(OnRateClicked));
            _rated = true;
        }
        else
        {
            _log.Error("The store page '" + LogText.Escape(url) + "' was not opened; the rating of " + Rating + " stars was not given", nameof(OnRateClicked));
            NoticeBanner.Show(StorePageNotOpenedText);
        }

        Nav.Popup?.Close();
    }

    public void OnNotNowClicked() => Nav.Popup?.Close();

    protected override void Awake()
    {
        for (var i = 0; i < _starButtons.Length; i++)
        {
            var index = i;
            _starButtons[i].onClick.AddListener(() => OnStarClicked(index));
        }

        _rateButton?.onClick.AddListener(OnRateClicked);
        _notNowButton?.onClick.AddListener(OnNotNowClicked);
    }

    private void SetRating(int rating)
    {
        Rating = rating;
        for (var i = 0; i < _starImages.Length; i++)
        {
            _starImages[i].color = i < rating ? _starOnColor : _starOffColor;
        }

        if (_rateButton is not null)
        {
            _rateButton.interactable = rating > 0;
        }
    }
}

/// <summary>How the rate-us popup is asked for: after the popups already waiting, with the dimmed background.</summary>
public sealed class RateUsPopupParams : PopupParams
{
    public RateUsPopupParams()
        : base(GameContentTypes.RateUsPopup, NavigationType.Queue, forceShow: false)
    {
    }
}
