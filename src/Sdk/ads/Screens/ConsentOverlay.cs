using Platform;
using Platform.UI;
using QorvexNavigation;

namespace QorvexAd;

/// <summary>
/// Asks the user to accept data processing for ads, with a link to the privacy policy; its button grants and
/// stores the consent, which lets the ad network start.
/// </summary>
public sealed class ConsentOverlay : OverlayView, IPointerClickHandler
{
    private const string Lead = "Your privacy is our concern.\nWe intend to provide\ntransparency and ensure \nuser privacy. Please learn more about how we process the data\nthat can be obtained about you\nor your device. By continuing\nyou confirm that you acknowledge and accept our <U><link=";
    private const string Tail = ">privacy policy</link></U>.";

    public Text? _text;

    public Button? _okButton;

    public string androidPrivacyPolicyUrl = string.Empty;

    public string iosPrivacyPolicyUrl = string.Empty;

    /// <summary>The address shown, chosen by platform when opened.</summary>
    public string PrivacyPolicyUrl { get; private set; } = string.Empty;

    public override void Open(OverlayParams overlayParams)
    {
        base.Open(overlayParams);
        PrivacyPolicyUrl = OperatingSystem.IsIOS() ? iosPrivacyPolicyUrl : androidPrivacyPolicyUrl;
        if (_text is not null)
        {
            _text.text = Lead + "\"" + PrivacyPolicyUrl + "\"" + Tail;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_text is not null && _text.TryGetLinkAt(eventData.position, out var link))
        {
            Platform.App.Application.OpenURL(link);
        }
    }

    /// <summary>The OK button: consent granted and stored.</summary>
    public void Accept()
    {
        QorAdController.Instance?.SetContent(true);
        Nav.Overlay?.Close();
    }

    protected override void Awake()
    {
        base.Awake();
        _okButton?.onClick.AddListener(Accept);
    }
}
