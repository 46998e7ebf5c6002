using System.Globalization;
using Platform;
using Platform.Storage;
using QorvexGM;
using QorvexUtils;

namespace QorvexAd;

public sealed partial class QorAd
{
    public const string UserConsentKey = "qorAd_userConsent";

    private static readonly EngineEvent _consentTriggered = new();

    private Action? _pendingConsentCallback;
    private bool _statusSubscribed;

    // The network was started without consent because the backend failed before it told the country: nobody has
    // decided anything yet, so nothing is stored and the country's rule runs once the backend answers.
    private bool _consentAwaitsCountry;

    /// <summary>Raised when the user must be asked for consent; the consent screen answers through <see cref="SetConsent"/>.</summary>
    public static event Action? ConsentTriggered
    {
        add => _consentTriggered.Add(value);
        remove => _consentTriggered.Remove(value);
    }

    /// <summary>The stored answer; anything else stored under the key is no answer (a 7 never counts as consent).</summary>
    public ConsentStatus UserConsent
    {
        get
        {
            if (PlayerPrefs.TryGetInt(UserConsentKey, out var stored) && stored is >= -1 and <= 1)
            {
                return (ConsentStatus)stored;
            }

            if (PlayerPrefs.HasKey(UserConsentKey))
            {
                _log.Warning(UserConsentKey + ": the save holds " + PlayerPrefs.Describe(UserConsentKey) + ", which is no answer; consent is unknown");
            }

            return ConsentStatus.Unknown;
        }
    }

    /// <summary>
    /// True from a backend failure that came before the country until the backend answers: ads run non-personalised
    /// meanwhile, and the country's consent rule runs with the answer.
    /// </summary>
    public bool IsConsentAwaitingCountry => _consentAwaitsCountry;

    public void SetConsent(bool value, bool save = true)
    {
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "Set Consent: {0}", value));
        Sdk.SetConsent(value);
        if (save)
        {
            PlayerPrefs.SetInt(UserConsentKey, value ? 1 : -1);
            _consentAwaitsCountry = false;
        }

        var callback = _pendingConsentCallback;
        _pendingConsentCallback = null;
        callback?.Invoke();
    }

    private void HandleConsent(Action callback)
    {
        _pendingConsentCallback = callback;
        switch (UserConsent)
        {
            case ConsentStatus.Rejected:
                _log.Debug("User does not have consent.");
                SetConsent(false);
                return;
            case ConsentStatus.Consented:
                _log.Debug("User already has consent.");
                SetConsent(true);
                return;
        }

        _log.Debug("Handling the consent.");
        if (IsInitialized)
        {
            // The network already runs on this session's consent, not yet stored (the backend failed, or the player
            // has not answered): only the formats are loaded; the country's rule, if still due, runs as queued.
            _pendingConsentCallback = null;
            callback();
            return;
        }

        if (!_statusSubscribed)
        {
            _statusSubscribed = true;
            QorGm.StatusChanged += OnBackendStatusChanged;
        }

        QorGm.DoAfterInitialized(InternalHandleConsent);
        if (QorGm.Status == InitializationStatus.Failed)
        {
            OnBackendStatusChanged(InitializationStatus.Failed);
        }
    }

    private void OnBackendStatusChanged(InitializationStatus status)
    {
        if (status == InitializationStatus.Failed && !IsInitialized)
        {
            // Without the country no one can say whether the player must be asked: serve non-personalised ads
            // and store nothing, rather than consent on the player's behalf.
            _log.Debug("The backend failed before telling the country: ads run without consent until it answers.");
            _consentAwaitsCountry = true;
            SetConsent(false, save: false);
        }
    }

    internal void InternalHandleConsent(Dictionary<string, object?> parameters, QorGmGameSettings settings)
    {
        _log.Debug("Internal consent handle process.");
        if (IsInitialized && !_consentAwaitsCountry)
        {
            return;
        }

        _consentAwaitsCountry = false;

        if (parameters.TryGetValue("countryCode", out var value) && value?.ToString() is { } country)
        {
            if (string.Equals(country, "US", StringComparison.OrdinalIgnoreCase))
            {
                _log.Debug("Player is in US");
                if (CCPA.AutoConsent)
                {
                    _log.Debug("Auto consent for US triggered.");
                    SetConsent(true);
                }

                return;
            }

            if (GDPR.Locations.Contains(country.ToUpperInvariant()))
            {
                _log.Debug("Player is in Europe, triggering consent popup.");
                _log.Debug("Triggering consent popup.");
                _log.Debug("Triggering consent request event.");
                _consentTriggered.Raise();
                return;
            }

            _log.Debug("Player is not in US, nor in Europe, skipping consent.");
            SetConsent(true);
            return;
        }

        if (GDPR.AutoConsent || (CCPA.AutoConsent && InternetConnectionController.HasConnection))
        {
            SetConsent(true);
        }
    }
}
