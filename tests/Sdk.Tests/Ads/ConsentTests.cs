/*
 * Runs the ad start against a reference server and checks when consent is given, asked for or left
 * open. Each test prepares the server's country code and any stored value, calls StartAds, then
 * lets time pass until the state it waits for is reached. StartAds returns the ad component with a
 * journal that gains one "consent" entry each time the player is asked, and SetContent on the
 * controller plays the player's answer. Sdk.Consent is null while a start waits for that answer,
 * false on a start without a country, and true once consent is given.
 */
using System.Globalization;
using Platform;
using Platform.Storage;
using QorvexAd;
using QorvexUtils;
using Sdk.Tests.Gm.Backend;

namespace Sdk.Tests.Ads;

/// <summary>Consent without a stored answer, settled by the server's country code against the reference server.</summary>
public sealed class ConsentTests
{
    [Theory]
    [InlineData("BR", 1)]
    [InlineData("US", 1)]
    public async Task ACountryWithoutAConsentRule_OrTheUsWithAutoConsent_StartsTheNetworkAndStoresTheConsent(string country, int stored)
    {
        await using var run = await ClientRun.StartAsync();
        run.EditSettings(root => root["countryCode"] = country);
        var (ad, journal) = StartAds(run);

        Assert.True(run.PaceUntil(() => ad.IsInitialized));
        Assert.True(ad.Sdk.Consent);
        // The default of 0 differs from the expected 1, so a missing entry fails here.
        Assert.Equal(stored, PlayerPrefs.GetInt(QorAd.UserConsentKey, 0));
        Assert.DoesNotContain("consent", journal);
    }

    /// <summary>
    /// Null leaves the key unset; 7 and -5 are stored under it, and all three must lead to the same
    /// question.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(7)]
    [InlineData(-5)]
    public async Task AEuropeanCountry_AsksForConsent_AndNothingStartsUntilTheAnswer(int? stored)
    {
        await using var run = await ClientRun.StartAsync();
        run.EditSettings(root => root["countryCode"] = "DE");

        // A stored number that is no answer is not taken as one.
        if (stored is { } value)
        {
            PlayerPrefs.SetInt(QorAd.UserConsentKey, value);
        }

        var (ad, journal) = StartAds(run);

        Assert.True(run.PaceUntil(() => journal.Contains("consent")));
        // Three more seconds pass after the question, so a network that starts late without an
        // answer would be caught.
        run.StepSeconds(3f);
        Assert.False(ad.IsInitialized);
        Assert.Null(ad.Sdk.Consent);

        QorAdController.Instance!.SetContent(true);

        // No time is stepped after the answer: initialization and the stored value must follow
        // within the SetContent call.
        Assert.True(ad.IsInitialized);
        Assert.True(ad.Sdk.Consent);
        Assert.Equal(1, PlayerPrefs.GetInt(QorAd.UserConsentKey, 0));
        Assert.Single(journal, "consent");
    }

    [Fact]
    public async Task ABackendThatFails_StartsTheNetworkWithoutConsent_AndStoresNothing()
    {
        await using var run = await ClientRun.StartAsync(withServer: false);
        var (ad, journal) = StartAds(run);

        // Waiting for a ready rewarded video as well shows that ads load without consent, not just
        // that the network starts.
        Assert.True(run.PaceUntil(() => ad.IsInitialized && ad.IsRewardedVideoReady()));
        Assert.False(ad.Sdk.Consent);
        Assert.True(ad.IsConsentAwaitingCountry);
        Assert.False(PlayerPrefs.HasKey(QorAd.UserConsentKey));
        Assert.DoesNotContain("consent", journal);

        // Retries that fail again change nothing.
        run.StepSeconds(25f);
        Assert.False(ad.Sdk.Consent);
        Assert.False(PlayerPrefs.HasKey(QorAd.UserConsentKey));
    }

    /// <summary>
    /// DE has to ask and ends with one journal entry; BR gets its consent from the rule alone and
    /// ends with none. Both finish with consent true and 1 stored.
    /// </summary>
    [Theory]
    [InlineData("DE", true)]
    [InlineData("BR", false)]
    public async Task ABackendThatAnswersAfterFailing_RunsTheCountrysConsentRule(string country, bool asks)
    {
        await using var run = await ClientRun.StartAsync(withServer: false);

        // A forced-ads-off window keeps the banner off at the start, so switching it on later is a new format to load.
        PlayerPrefs.SetString(QorAdController.AdsDisabledUntilKey, DateTime.UtcNow.AddHours(1).ToString(CultureInfo.InvariantCulture));
        var (ad, journal) = StartAds(run);
        Assert.True(run.PaceUntil(() => ad.IsInitialized && ad.IsRewardedVideoReady()));
        Assert.False(ad.Sdk.Consent);
        // Baseline for the DE case: the banner must not be loaded yet, or its later readiness
        // would prove nothing.
        Assert.False(ad.IsBannerReady());

        await run.StartServerAsync();
        // The country is set before time is stepped again, so the retry that gets through finds
        // it.
        run.EditSettings(root => root["countryCode"] = country);
        Assert.True(run.PaceUntil(() =>
        {
            // Each check moves the clock on by a second, so the wait before the client's next
            // retry passes inside the loop.
            run.StepSeconds(1f);
            return !ad.IsConsentAwaitingCountry;
        }));

        if (asks)
        {
            // The player is asked; until the answer, ads stay non-personalised and nothing is stored.
            Assert.Single(journal, "consent");
            Assert.False(ad.Sdk.Consent);
            Assert.False(PlayerPrefs.HasKey(QorAd.UserConsentKey));
            Assert.True(ad.IsRewardedVideoReady());

            // Formats switched on meanwhile load on this session's consent; the player is not asked twice.
            ad.ToggleAds(true, true, true);
            Assert.True(run.PaceUntil(() => ad.IsBannerReady()));
            Assert.Single(journal, "consent");
            Assert.False(ad.Sdk.Consent);

            QorAdController.Instance!.SetContent(true);
        }
        else
        {
            Assert.DoesNotContain("consent", journal);
        }

        Assert.True(ad.Sdk.Consent);
        Assert.Equal(1, PlayerPrefs.GetInt(QorAd.UserConsentKey, 0));
        // Counted again after the answer, so a second question raised by SetContent itself would
        // fail too.
        Assert.Equal(asks ? 1 : 0, journal.Count(e => e == "consent"));
    }

    /// <summary>
    /// The order matters: reachability is set before anything starts, the journal subscribes before
    /// the ad component exists so no early question is missed, and the component gets its
    /// configuration and simulated network before the controller is added.
    /// </summary>
    private static (QorAd Ad, List<string> Journal) StartAds(ClientRun run)
    {
        InternetConnectionController.UseReachability(() => InternetConnectionController.ReachableViaLocalAreaNetwork);
        run.StartController();
        var journal = new List<string>();
        QorAd.ConsentTriggered += () => journal.Add("consent");
        var services = new GameObject("Ads");
        var ad = services.AddComponent<QorAd>();
        AdRig.Configure(ad);
        ad.UseNetwork(new SimulatedMediation(AdRig.Filling()));
        services.AddComponent<QorAdController>();
        return (ad, journal);
    }
}
