/*
 * Checks how the server's country code decides whether the ad network may start, with a client run
 * against a reference backend. A test edits the server settings first, then starts the ads, and
 * paces the run until the awaited state appears. StartAds wires the services to the simulated
 * network and records consent requests in a journal.
 */
using Platform;
using Platform.Storage;
using QorvexAd;
using QorvexUtils;
using Sdk.Tests.Gm.Backend;

namespace Sdk.Tests.Ads;

/// <summary>Consent without a stored answer, settled by the server's country code against the reference server.</summary>
public sealed class ConsentTests
{
    /// <summary>
    /// Brazil is in neither consent list; the United States is listed, but with automatic consent.
    /// Both must end with a stored 1 and no question.
    /// </summary>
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
        Assert.Equal(stored, PlayerPrefs.GetInt(QorAd.UserConsentKey, 0));
        Assert.DoesNotContain("consent", journal);
    }

    [Fact]
    public async Task AEuropeanCountry_AsksForConsent_AndNothingStartsUntilTheAnswer()
    {
        await using var run = await ClientRun.StartAsync();
        run.EditSettings(root => root["countryCode"] = "DE");
        var (ad, journal) = StartAds(run);

        Assert.True(run.PaceUntil(() => journal.Contains("consent")));
        // Three more seconds rule out a start that is merely late.
        run.StepSeconds(3f);
        Assert.False(ad.IsInitialized);
        Assert.Null(ad.Sdk.Consent);

        // The answer takes effect within the call: no frame is stepped before the checks.
        QorAdController.Instance!.SetContent(true);

        Assert.True(ad.IsInitialized);
        Assert.True(ad.Sdk.Consent);
        Assert.Equal(1, PlayerPrefs.GetInt(QorAd.UserConsentKey, 0));
        Assert.Single(journal, "consent");
    }

    [Fact]
    public async Task ABackendThatFails_StartsTheNetworkWithConsentThatIsNotStored()
    {
        await using var run = await ClientRun.StartAsync(withServer: false);
        var (ad, _) = StartAds(run);

        Assert.True(run.PaceUntil(() => ad.IsInitialized));
        Assert.True(ad.Sdk.Consent);
        // Consent holds for this session, but the key stays absent, unlike after a settled answer.
        Assert.False(PlayerPrefs.HasKey(QorAd.UserConsentKey));
    }

    private static (QorAd Ad, List<string> Journal) StartAds(ClientRun run)
    {
        // The device counts as online even in the run without a server, so that test exercises a
        // failing backend, not a missing connection.
        InternetConnectionController.UseReachability(() => InternetConnectionController.ReachableViaLocalAreaNetwork);
        run.StartController();
        var journal = new List<string>();
        // Subscribed before the ad service exists, so an early request is not missed.
        QorAd.ConsentTriggered += () => journal.Add("consent");
        var services = new GameObject("Ads");
        var ad = services.AddComponent<QorAd>();
        AdRig.Configure(ad);
        ad.UseNetwork(new SimulatedMediation(AdRig.Filling()));
        services.AddComponent<QorAdController>();
        return (ad, journal);
    }
}
