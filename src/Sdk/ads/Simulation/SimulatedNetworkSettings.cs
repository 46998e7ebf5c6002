using System.Globalization;
using Platform;
using Platform.Content;
using QorvexUtils;

namespace QorvexAd;

/// <summary>
/// How the simulated mediation network behaves: fill rate per format, load delay, the codes of a missing fill,
/// the application keys it knows per environment, the revenue per impression and its own random seed.
/// Read from <see cref="ResourcePath"/>; a missing or broken file is reported and the built-in values play.
/// </summary>
public sealed class SimulatedNetworkSettings : Object
{
    public const string ResourcePath = "Ads/SimulatedNetwork";

    private static readonly QorLog _log = new("SimulatedNetwork", DebugLevels.Warning);

    /// <summary>False answers every load with a missing fill (the executable's "--ads off").</summary>
    public bool Enabled = true;

    public float BannerFillRate = 0.9f;

    public float InterstitialFillRate = 0.9f;

    public float RewardedFillRate = 0.9f;

    /// <summary>Seconds of real time between a load request and its answer.</summary>
    public float LoadDelaySeconds = 1.5f;

    /// <summary>Seconds of real time before a rewarded video that did not fill tries again.</summary>
    public float RewardedRetrySeconds = 5f;

    /// <summary>The error codes a missing fill is answered with, drawn in turn.</summary>
    public List<int> NoFillCodes = new() { 509, 606 };

    /// <summary>Application key of the test environment: every request fills, whatever the rates.</summary>
    public string TestAppKey = "simtest-0001";

    public string ProductionAppKey = "simprod-0001";

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float InterstitialCloseDelaySeconds = 3f;

    /// <summary>Seconds a rewarded video plays before it pays.</summary>
    public float RewardedVideoSeconds = 6f;

    /// <summary>Revenue of one impression, US dollars.</summary>
    public double BannerRevenue = 0.0004;

    public double InterstitialRevenue = 0.006;

    public double RewardedRevenue = 0.012;

    /// <summary>The network's own random stream; the same seed answers the same requests the same way.</summary>
    public int Seed = 1;

    /// <summary>The settings file's values, or the built-in ones (with an error naming the file and the problem).</summary>
    public static SimulatedNetworkSettings Load()
    {
        try
        {
            var loaded = Resources.Load<SimulatedNetworkSettings>(ResourcePath);
            if (loaded is null)
            {
                _log.Error($"{ResourcePath}.json is missing from {Resources.Root}: the simulated network plays with its built-in settings", nameof(Load));
                return new SimulatedNetworkSettings();
            }

            if (loaded.Problem() is { } problem)
            {
                _log.Error($"{ResourcePath}.json: {problem}; the simulated network plays with its built-in settings", nameof(Load));
                return new SimulatedNetworkSettings();
            }

            return loaded;
        }
        catch (ContentException e)
        {
            _log.Error($"{e.Message}; the simulated network plays with its built-in settings", nameof(Load));
            return new SimulatedNetworkSettings();
        }
    }

    /// <summary>What is wrong with these values, or null when they can be played.</summary>
    public string? Problem()
    {
        foreach (var (name, rate) in new[] { (nameof(BannerFillRate), BannerFillRate), (nameof(InterstitialFillRate), InterstitialFillRate), (nameof(RewardedFillRate), RewardedFillRate) })
        {
            if (!(rate >= 0f && rate <= 1f))
            {
                return $"{name} is a share from 0 to 1, not {rate.ToString(CultureInfo.InvariantCulture)}";
            }
        }

        foreach (var (name, seconds) in new[]
                 {
                     (nameof(LoadDelaySeconds), LoadDelaySeconds), (nameof(RewardedRetrySeconds), RewardedRetrySeconds),
                     (nameof(InterstitialCloseDelaySeconds), InterstitialCloseDelaySeconds), (nameof(RewardedVideoSeconds), RewardedVideoSeconds),
                 })
        {
            if (!(seconds >= 0f && seconds <= 600f))
            {
                return $"{name} is from 0 to 600 seconds, not {seconds.ToString(CultureInfo.InvariantCulture)}";
            }
        }

        if (NoFillCodes is null || NoFillCodes.Count == 0)
        {
            return $"{nameof(NoFillCodes)} needs at least one error code";
        }

        if (string.IsNullOrEmpty(TestAppKey) || string.IsNullOrEmpty(ProductionAppKey))
        {
            return $"{nameof(TestAppKey)} and {nameof(ProductionAppKey)} must both be given";
        }

        foreach (var (name, revenue) in new[] { (nameof(BannerRevenue), BannerRevenue), (nameof(InterstitialRevenue), InterstitialRevenue), (nameof(RewardedRevenue), RewardedRevenue) })
        {
            if (!(revenue >= 0 && revenue <= 100))
            {
                return $"{name} is from 0 to 100 US dollars, not {revenue.ToString(CultureInfo.InvariantCulture)}";
            }
        }

        return null;
    }
}
