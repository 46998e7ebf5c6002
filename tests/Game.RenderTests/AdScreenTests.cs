/*
 * Compares sampled pixels of the window's screenshots with the colours each ad format should show
 * there. AdRun is the class fixture: it plays the game and takes the shots once, and the tests
 * only read them. Places to sample come from the rectangles it measured in a headless run, with y
 * counted upwards from the bottom.
 */
using System.Numerics;

namespace Game.RenderTests;

/// <summary>Each ad format and the consent overlay as the real window draws them over the game.</summary>
public sealed class AdScreenTests : IClassFixture<AdRun>
{
    /// <summary>
    /// Colours have channels from 0 to 1 and are compared by distance. With the limit of 0.08 used
    /// for the strip, a pixel that is 0.05 off in all three channels is 0.087 away and fails.
    /// </summary>
    private static readonly Vector3 _strip = new(0.14f, 0.15f, 0.2f);
    private static readonly Vector3 _white = new(1f, 1f, 1f);
    private static readonly Vector3 _violet = new(0.42f, 0.28f, 0.82f);

    private readonly AdRun _run;

    /// <summary>
    /// Without a display AdRun takes no shots and its Screenshot properties are null, so a test
    /// that reads them must not run there.
    /// </summary>
    public AdScreenTests(AdRun run) => _run = run;

    [DisplayFact]
    public void TheBanner_IsAStripAlongTheBottom_WithItsAdvertiserCard()
    {
        var strip = _run.BannerRect;
        Assert.True(strip.width >= _run.ScreenSize.X - 1, $"the banner is {strip.width} pixels wide");
        // Sampled 8 pixels in from the left end, clear of the card in the middle.
        var edge = _run.Banner!.Around(new Vector2(strip.xMin + 8, strip.center.Y), 2);
        Assert.True(Vector3.Distance(edge, _strip) < 0.08f, $"no banner strip at its left end: {edge}");
        var card = _run.Banner.Around(new Vector2(strip.center.X + 10, strip.center.Y + (strip.height * 0.3f)), 1);
        Assert.True(Vector3.Distance(card, _white) < 0.1f, $"no advertiser card in the strip: {card}");
    }

    [DisplayFact]
    public void TheRewardedVideo_CoversTheWindow_WithItsCardAndACountdownBarThatHasStarted()
    {
        var shot = _run.Rewarded!;
        var corner = shot.Around(new Vector2(12, 12), 2);
        Assert.True(corner.X < 0.1f && corner.Y < 0.1f && corner.Z < 0.1f, $"the window is not covered: {corner}");
        var card = _run.CardRect;
        // Just below the card's top edge, as y grows upwards.
        var top = shot.Around(new Vector2(card.center.X, card.yMax - 12), 2);
        Assert.True(Vector3.Distance(top, _white) < 0.1f, $"no white card: {top}");

        // The bar runs 1.5 of 6 seconds: its left end is filled green, its right end not yet.
        var barY = card.yMin + (card.height * (118f / 1360f));
        // The samples lie at 10% and 90% of the card's width. A bar that is a quarter full has
        // passed the first and not reached the second.
        var left = shot.Around(new Vector2(card.xMin + (card.width * 0.1f), barY), 1);
        var right = shot.Around(new Vector2(card.xMax - (card.width * 0.1f), barY), 1);
        // Green must exceed red by 0.2, which a white or grey pixel cannot do.
        Assert.True(left.Y > left.X + 0.2f, $"the countdown bar has not started: {left}");
        Assert.True(right.Y - right.X < 0.1f, $"the countdown bar is already full: {right}");
    }

    [DisplayFact]
    public void AnInterstitial_FollowsTheLevelThatEndedAfterTheCooldown()
    {
        var shot = _run.Interstitial!;
        var corner = shot.Around(new Vector2(12, 12), 2);
        Assert.True(corner.X < 0.1f && corner.Y < 0.1f && corner.Z < 0.1f, $"the window is not covered: {corner}");
        var top = shot.Around(new Vector2(_run.CardRect.center.X, _run.CardRect.yMax - 12), 2);
        Assert.True(Vector3.Distance(top, _white) < 0.1f, $"no interstitial card: {top}");
    }

    [DisplayFact]
    public void ANewPlayerInEurope_IsAskedForConsent()
    {
        var shot = _run.Consent!;
        var header = shot.Around(new Vector2(_run.ScreenSize.X * 0.15f, _run.ScreenSize.Y * 0.765f), 3);
        Assert.True(Vector3.Distance(header, _violet) < 0.15f, $"no consent overlay header: {header}");
    }
}
