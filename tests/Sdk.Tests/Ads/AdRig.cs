/*
 * Assembles the ad wrapper, a simulated ad network and the controller on a headless engine, for
 * tests that play ad flows in simulated seconds. The constructor seeds the saved preferences and
 * runs the caller's hook before creating the services, so they start from that state. Events then
 * collect in the journal and impressions in their own list as the test steps time. Configure and
 * Filling are static so that other tests can set up an ad service without the whole rig.
 */
using Platform;
using Platform.App;
using Platform.Logging;
using Platform.Storage;
using QorvexAd;
using QorvexGM;
using QorvexUtils;

namespace Sdk.Tests.Ads;

/// <summary>
/// The ad services on a headless engine with a fresh save: the wrapper (keys configured, the simulated network
/// installed with the given settings), the controller beside it, the device online unless told otherwise, and a
/// journal of the controller's events.
/// </summary>
internal sealed class AdRig : IDisposable
{
    /// <summary>
    /// Key under which Configure files the ad units. Passing another bundle to the constructor
    /// leaves the wrapper with an identifier that has no entry.
    /// </summary>
    public const string Bundle = "tests.ads";

    private readonly string _folder = Directory.CreateTempSubdirectory("ads-").FullName;
    /// <summary>
    /// Read through a callback at each query, so changing Online takes effect without installing
    /// the callback again.
    /// </summary>
    private int _reachability = InternetConnectionController.ReachableViaLocalAreaNetwork;

    public AdRig(SimulatedNetworkSettings? settings = null, int storedConsent = 1, bool returningPlayer = false, bool online = true, string bundle = Bundle, Action? beforeStart = null)
    {
        Online = online;
        QorLog.IsDebugModeOn = true;
        Log = new MemoryLogSink();
        Host = new HeadlessHost();
        PlayerPrefs.Open(Path.Combine(_folder, PlayerPrefs.FileName));
        // Zero leaves the key absent, which stands for a player who has not answered, rather than
        // storing a zero.
        if (storedConsent != 0)
        {
            PlayerPrefs.SetInt(QorAd.UserConsentKey, storedConsent);
        }

        if (returningPlayer)
        {
            PlayerPrefs.SetInt(QorAdController.IsFirstTimeKey, 0);
        }

        // Runs with the preferences open but no ad service created, so screens built here are in
        // place when the services start.
        beforeStart?.Invoke();
        InternetConnectionController.UseReachability(() => _reachability);
        Settings = settings ?? Filling();
        var services = new GameObject("Services");
        Wrapper = services.AddComponent<QorAd>();
        Configure(Wrapper);
        // Has to follow Configure, which sets the identifier to the default bundle.
        Wrapper.bundleIdentifier = bundle;
        Network = new SimulatedMediation(Settings);
        // The network goes in before the controller is added and before any frame runs, so the
        // first request already reaches the simulation.
        Wrapper.UseNetwork(Network);
        Controller = services.AddComponent<QorAdController>();
        // The kind of event comes first and its details after, which lets Count select by prefix:
        // "finished:" covers all formats, "finished:RewardedVideo" one.
        QorAdController.AdRequestResult += (f, r) => Journal.Add($"request:{f}:{r}");
        QorAdController.AdStarted += f => Journal.Add($"started:{f}");
        QorAdController.AdFinished += (f, r) => Journal.Add($"finished:{f}:{r}");
        QorAdController.RewardedVideoFinished += (reason, r) => Journal.Add($"rewarded:{reason}:{r}");
        QorAdController.StartedToWaitForRewardedVideo += () => Journal.Add("wait");
        QorAdController.StoppedToWaitForRewardedVideo += () => Journal.Add("stop-wait");
        QorAd.ConsentTriggered += () => Journal.Add("consent");
        QorAd.ImpressionTracked += i => Impressions.Add(i);
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Log { get; }

    public SimulatedNetworkSettings Settings { get; }

    public SimulatedMediation Network { get; }

    public QorAd Wrapper { get; }

    public QorAdController Controller { get; }

    public List<string> Journal { get; } = new();

    public List<QorImpressionData> Impressions { get; } = new();

    public bool Online
    {
        set => _reachability = value ? InternetConnectionController.ReachableViaLocalAreaNetwork : InternetConnectionController.NotReachable;
    }

    /// <summary>Every format fills after one second; a video plays three seconds, an interstitial closes after two.</summary>
    public static SimulatedNetworkSettings Filling(float fill = 1f) => new()
    {
        BannerFillRate = fill,
        InterstitialFillRate = fill,
        RewardedFillRate = fill,
        LoadDelaySeconds = 1f,
        RewardedRetrySeconds = 4f,
        RewardedVideoSeconds = 3f,
        InterstitialCloseDelaySeconds = 2f,
        Seed = 7,
    };

    public static void Configure(QorAd ad)
    {
        ad.bundleIdentifier = Bundle;
        ad.adEnvironment = AdEnvironment.Production;
        ad.adUnitKeys[Bundle] = new AdPlatformSettings
        {
            Android = { [AdEnvironment.Production] = new AdUnit { GameId = "simprod-0001" }, [AdEnvironment.Test] = new AdUnit { GameId = "simtest-0001" } },
        };
        // These countries must ask the player, as automatic consent is not set; the rule below
        // sets it, so its country is settled without a question.
        ad.GDPR = new ConsentSettings { Locations = new List<string> { "DE", "FR", "GB" } };
        ad.CCPA = new ConsentSettings { Locations = new List<string> { "US" }, AutoConsent = true };
    }

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Journal lines of one kind, e.g. "finished:RewardedVideo".</summary>
    public int Count(string prefix) => Journal.Count(line => line.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose()
    {
        // The preferences file lives in the temporary folder, so it is closed before the folder is
        // deleted.
        PlayerPrefs.Close();
        Host.Dispose();
        Log.Dispose();
        QorLog.IsDebugModeOn = false;
        Directory.Delete(_folder, recursive: true);
    }
}
