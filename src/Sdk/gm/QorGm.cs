using System.Collections;
using System.Globalization;
using Platform;
using Platform.App;
using Platform.Logging;
using Platform.Networking;
using QorvexUtils;

namespace QorvexGM;

/// <summary>
/// The game-management backend client. It registers the device ("initialize"), keeps the player id, the A/B-test
/// assignment, the server's game settings and clock offset, and owns the reporting objects. Its state is static
/// and engine-scoped; the controller constructs it once per run. A failed initialize is retried every
/// <see cref="RetryIntervalInSeconds"/> seconds of real time until one succeeds.
/// </summary>
public partial class QorGm
{
    public const int RetryIntervalInSeconds = 10;
    public const string GameSettingsKey = "gameSettings";
    public const string ServerTimeKey = "serverTime";
    public const string InitializePath = "initialize";

    /// <summary>The time-outs of the first initialize and of every one after a failure.</summary>
    public const float FirstTimeout = 5f;
    public const float RetryTimeout = 10f;

    private const double ClientApiVersion = 1.2;
    private const string AppleStorePrefix = "https://apps.apple.com/app/id";
    private const string GooglePlayPrefix = "https://play.google.com/store/apps/details?id=";

    private static readonly EngineEvent<Dictionary<string, object?>, QorGmGameSettings> _initialized = new();
    private static readonly EngineEvent<InitializationStatus> _statusChanged = new();
    private static readonly EngineEvent<string, QorGmRequestForm> _requestPosted = new();
    private static readonly EngineValue<long> _playerId = new(0L);
    private static readonly EngineValue<InitializationStatus> _status = new(InitializationStatus.NotStarted);
    private static readonly EngineValue<bool> _failedOnce = new(false);
    private static readonly EngineValue<Dictionary<string, object?>> _parameters = new(() => new Dictionary<string, object?>());
    private static readonly EngineValue<QorGmGameSettings> _gameSettings = new(() => new QorGmGameSettings());
    private static readonly EngineValue<TimeSpan> _serverClientTimeDiff = new(TimeSpan.Zero);
    private static readonly EngineValue<DateTime> _serverTime = new(DateTime.MinValue);
    private static readonly EngineValue<QorGmConfig?> _config = new(initial: null);
    private static readonly EngineValue<QorGmReporting?> _reporting = new(initial: null);
    private static readonly EngineValue<QorGmLiveTune?> _liveTune = new(initial: null);
    private static string _trackerUrl = string.Empty;
    private static Task<string>? _pendingTrackerUrl;

    /// <summary>Installs <paramref name="gameSettings"/> and creates the reporting objects, in the order they depend on each other.</summary>
    public QorGm(QorGmGameSettings gameSettings)
    {
        ArgumentNullException.ThrowIfNull(gameSettings);
        _gameSettings.Value = gameSettings;
        _reporting.Value = new QorGmReporting();
        _liveTune.Value = new QorGmLiveTune();
        _playerProgress.Value = new QorGmPlayerProgress(gameSettings.PersistentProgressEnabled);
    }

    /// <summary>Raised with the answer and the merged game settings when initialize succeeded, before <see cref="Status"/> says so.</summary>
    public static event Action<Dictionary<string, object?>, QorGmGameSettings>? Initialized
    {
        add => _initialized.Add(value);
        remove => _initialized.Remove(value);
    }

    public static event Action<InitializationStatus>? StatusChanged
    {
        add => _statusChanged.Add(value);
        remove => _statusChanged.Remove(value);
    }

    /// <summary>Raised with the path and the form of every call as it is posted (traffic figures).</summary>
    public static event Action<string, QorGmRequestForm>? RequestPosted
    {
        add => _requestPosted.Add(value);
        remove => _requestPosted.Remove(value);
    }

    public static QorLog Log { get; } = new("QorGm", DebugLevels.Debug);

    /// <summary>
    /// The backend's base address ("https://host/tracker"); call paths follow after a "/". A setting of the
    /// executable. An address on this machine makes the loopback network count as a connection.
    /// </summary>
    public static string QorGmTrackerUrl
    {
        get => _trackerUrl;
        set
        {
            _trackerUrl = (value ?? string.Empty).TrimEnd('/');
            _pendingTrackerUrl = null;
            NetworkReachability.LoopbackCounts = Uri.TryCreate(_trackerUrl, UriKind.Absolute, out var uri) && uri.IsLoopback;
        }
    }

    /// <summary>Whether there is a backend to talk to: an address, or one still starting on this machine.</summary>
    public static bool HasBackend => _trackerUrl.Length > 0 || _pendingTrackerUrl is not null;

    /// <summary>The platform id sent from a platform that is neither iOS nor Android.</summary>
    public static int SimulatePlatform { get; set; }

    public static QorGmReporting Reporting => _reporting.Value ??= new QorGmReporting();

    public static QorGmLiveTune LiveTune => _liveTune.Value ??= new QorGmLiveTune();

    public static long PlayerId
    {
        get => _playerId.Value;
        private set => _playerId.Value = value;
    }

    public static bool IsInitialized => PlayerId != 0;

    public static InitializationStatus Status
    {
        get => _status.Value;
        private set
        {
            if (_status.Value == value)
            {
                return;
            }

            _status.Value = value;
            _statusChanged.Raise(value);
        }
    }

    public static QorGmGameSettings GameSettings => _gameSettings.Value;

    public static QorGmConfig? Config
    {
        get => _config.Value;
        set => _config.Value = value;
    }

    /// <summary>The last server time received; setting it fixes the offset between this clock and the server's.</summary>
    public static DateTime ServerTime
    {
        get => _serverTime.Value;
        private set
        {
            _serverTime.Value = value;
            _serverClientTimeDiff.Value = DateTime.UtcNow - value;
            Log.Info("Server Time is set to " + ServerTimeNow.ToString("G", CultureInfo.InvariantCulture)
                + " Time Difference is " + _serverClientTimeDiff.Value.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Now on the server's clock once initialized; this machine's UTC now before.</summary>
    public static DateTime ServerTimeNow => IsInitialized ? DateTime.UtcNow - _serverClientTimeDiff.Value : DateTime.UtcNow;

    /// <summary>
    /// A backend on this machine whose address is known once it has started: the loopback network counts as a
    /// connection from now on, and initialize waits for the address (the frame never does). A start that
    /// failed fails every initialize, with its reason, until the next start of the game.
    /// </summary>
    public static void UseLocalTrackerUrl(Task<string> address)
    {
        _pendingTrackerUrl = address ?? throw new ArgumentNullException(nameof(address));
        _trackerUrl = string.Empty;
        NetworkReachability.LoopbackCounts = true;
    }

    /// <summary>Starts initialization: at once with a connection, else when the connection monitor reports one.</summary>
    public static void Initialize(QorGmConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (IsInitialized)
        {
            Log.Error("Already initialized!", nameof(Initialize));
            return;
        }

        Config = config;
        if (config.GameId == 0)
        {
            Log.Error("Please change default gameId to a valid value!");
            return;
        }

        if (!InternetConnectionController.HasConnection)
        {
            Status = InitializationStatus.WaitingToConnectInternet;
        }

        InternetConnectionController.DoAfterConnectionAvailable(StartInitialization);
    }

    /// <summary>Runs <paramref name="action"/> with the answer and settings now when initialized, otherwise once, at initialization.</summary>
    public static void DoAfterInitialized(Action<Dictionary<string, object?>, QorGmGameSettings> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action(_parameters.Value, GameSettings);
            return;
        }

        void OnInitialized(Dictionary<string, object?> parameters, QorGmGameSettings settings)
        {
            Initialized -= OnInitialized;
            action(parameters, settings);
        }

        Initialized += OnInitialized;
    }

    public static void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        DoAfterInitialized((_, _) => action());
    }

    /// <summary>Opens this game's store page: Google Play on Android, the App Store everywhere else.</summary>
    public static void OpenStorePage()
    {
        var id = GameSettings.AppStoreId;
        if (string.IsNullOrEmpty(id))
        {
            Log.Error("The store page cannot be opened: the game settings hold no store id", nameof(OpenStorePage));
            return;
        }

        var prefix = OperatingSystem.IsAndroid() ? GooglePlayPrefix : AppleStorePrefix;
        Application.OpenURL(prefix + Uri.EscapeDataString(id));
    }

    /// <summary>A new form holding the envelope every call starts with: API version, secret key, game id.</summary>
    public static QorGmRequestForm CreateRequest()
    {
        var form = new QorGmRequestForm();
        form.AddField("clientApiVersion", ClientApiVersion);
        form.AddField(QorGmRequestForm.SecretKeyField, Config?.SecretKey);
        form.AddField("gameId", Config?.GameId ?? 0);
        return form;
    }

    /// <summary>Posts <paramref name="form"/> to the call <paramref name="path"/>; 0 seconds waits as long as the HTTP client allows.</summary>
    public static WebRequest Post(string path, QorGmRequestForm form, float timeoutSeconds, bool chunked)
    {
        ArgumentNullException.ThrowIfNull(form);
        if (Log.IsEnabled(DebugLevels.Debug))
        {
            Log.Debug("POST " + path + ": " + LogText.Escape(form.ToLogText()), nameof(Post));
        }

        _requestPosted.Raise(path, form);
        return WebRequest.PostForm(QorGmTrackerUrl + "/" + path, form.Fields, timeoutSeconds, chunked);
    }

    private static void StartInitialization()
    {
        Log.Debug("Initialization is started");
        Status = InitializationStatus.Initializing;
        CoroutineController.StartCoroutine(InitializeRoutine());
    }

    private static IEnumerator InitializeRoutine()
    {
        if (IsInitialized)
        {
            Log.Error("Already initialized!", nameof(InitializeRoutine));
            yield break;
        }

        if (_pendingTrackerUrl is { } pending)
        {
            while (!pending.IsCompleted)
            {
                yield return null;
            }

            if (!pending.IsCompletedSuccessfully)
            {
                Log.Error("The backend on this machine did not start: " + LogText.Escape(pending.Exception?.GetBaseException().Message ?? "its start was cancelled"), nameof(InitializeRoutine));
                Fail();
                yield break;
            }

            QorGmTrackerUrl = pending.Result;
            _pendingTrackerUrl = null;
        }

        var config = Config!;
        if (Log.IsEnabled(DebugLevels.Debug))
        {
            Log.Debug(string.Format(
                CultureInfo.InvariantCulture,
                "GameId: {0}, Platform: {1}, DeviceId: {2}, AdvertisingId: {3}, UserAge: {4}, Language: {5}, DeviceModel: {6}, DeviceOs: {7}",
                config.GameId,
                config.PlatformId,
                config.DeviceId,
                config.AdvertisingId,
                config.UserAge,
                config.Language,
                LogText.Escape(config.DeviceModel),
                LogText.Escape(config.DeviceOs)));
        }

        var form = CreateRequest();
        form.AddField("platform", config.PlatformId);
        form.AddField("environment", config.Environment);
        form.AddField("deviceId", config.DeviceId);
        form.AddField("userAge", config.UserAge);
        form.AddField("lang", config.Language);
        form.AddField("deviceModel", config.DeviceModel);
        form.AddField("deviceOs", config.DeviceOs);
        form.AddField("clientVersion", config.ClientVersion);
        var advertiserId = config.AdvertisingId;
        var sendsAdvertiserId = !string.IsNullOrEmpty(advertiserId);
        if (sendsAdvertiserId)
        {
            form.AddField("advertiserId", advertiserId);
        }

        Log.Debug("Sending INITIALIZATION request to server: " + LogText.Escape(QorGmTrackerUrl));
        var timeout = FirstTimeout;
        if (_failedOnce.Value)
        {
            Status = InitializationStatus.RetryingToSolveConnectionProblems;
            timeout = RetryTimeout;
        }

        var request = Post(InitializePath, form, timeout, chunked: false);
        yield return request;

        Log.Debug("Received initialization response.");
        if (request.responseCode == 200 && QorGmHelper.GetServerResult(request.text, out var result) && TryAccept(result!, sendsAdvertiserId))
        {
            yield break;
        }

        Log.Error(string.Format(
            CultureInfo.InvariantCulture,
            "Initialization FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
            request.responseCode,
            LogText.Escape(request.error ?? string.Empty),
            LogText.Escape(request.text)));
        Fail();
    }

    /// <summary>Takes a successful answer in; false (with the reason logged) when it lacks the player id.</summary>
    private static bool TryAccept(Dictionary<string, object?> result, bool sentAdvertiserId)
    {
        if (!result.TryGetValue("playerId", out var id) || id is not long playerId || playerId == 0)
        {
            Log.Error("The initialize answer has no usable \"playerId\" (a non-zero integer is required)", nameof(InitializeRoutine));
            return false;
        }

        _parameters.Value = result;
        PlayerId = playerId;
        var config = Config!;
        if (result.TryGetValue("abTestId", out var abTestId))
        {
            config.AbTestId = ToInt(abTestId);
            config.AbTestGroup = result.TryGetValue("abTestGroup", out var group) ? ToInt(group) : 0;
        }

        if (sentAdvertiserId)
        {
            config.IsAdvertisingIdUpdated = true;
        }

        GameSettings.CopyFrom(ReadGameSettings(result));
        if (result.TryGetValue(ServerTimeKey, out var serverTime))
        {
            ServerTime = DateTimeExtensions.FromUnixTimestamp(serverTime is long ms ? ms : (long)ToDouble(serverTime));
        }

        _initialized.Raise(result, GameSettings);
        Status = InitializationStatus.Initialized;
        Log.Debug("Initialization to GM server completed! PlayerId: " + playerId.ToString(CultureInfo.InvariantCulture), nameof(InitializeRoutine));
        return true;
    }

    private static QorGmGameSettings ReadGameSettings(Dictionary<string, object?> result)
    {
        if (!result.TryGetValue(GameSettingsKey, out var value) || value is null)
        {
            Log.Error("The initialize answer has no \"gameSettings\": every server setting reads as off", nameof(InitializeRoutine));
            return new QorGmGameSettings();
        }

        // Sent as a string holding an object; an object in place is read as well.
        var parsed = value as Dictionary<string, object?>;
        if (parsed is null && value is string text)
        {
            try
            {
                parsed = Json.Deserialize(text) as Dictionary<string, object?>;
            }
            catch (Exception e) when (e is JsonEndOfInputException or FormatException)
            {
                parsed = null;
            }
        }

        if (parsed is null)
        {
            Log.Error("The initialize answer's \"gameSettings\" is not a JSON object: every server setting reads as off", nameof(InitializeRoutine));
            return new QorGmGameSettings();
        }

        return QorGmGameSettings.FromJson(parsed);
    }

    private static void Fail()
    {
        _failedOnce.Value = true;
        var config = Config!;
        CoroutineController.DoAfterGivenTime(RetryIntervalInSeconds, () => Initialize(config));
        Status = InitializationStatus.Failed;
    }

    private static int ToInt(object? value) => value switch
    {
        long integer => (int)integer,
        double real => (int)real,
        string text when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) => parsed,
        _ => 0,
    };

    private static double ToDouble(object? value) => value switch
    {
        double real => real,
        string text when double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
        _ => 0,
    };
}
