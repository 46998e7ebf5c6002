using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Views;
using Platform;
using Platform.Raylib;
using Platform.Storage;
using Platform.UI;
using QorvexAd;
using QorvexGM;
using QorvexNavigation;

namespace Game.RenderTests;

/// <summary>
/// The simulated ad network in the real window, on level 1 of a returning player who has answered the consent
/// question, with the test keys (every request fills) and the local backend: the banner under the level, the
/// rewarded video behind SKIP, and the interstitial after the level that ends past the 30-second cool-down; and
/// a new player asked for consent. Where the buttons are comes from the same scene run headless in this process.
/// </summary>
public sealed class AdRun : IDisposable
{
    /// <summary>Frames after the level shows: the banner and a video have loaded (1.5 s) and the panel has settled.</summary>
    private const int Loaded = 120;

    /// <summary>The frame of the SKIP that ends the level past the later session's 30-second start-up cool-down.</summary>
    private const int LateSkip = 1900;

    private static readonly string[] _ads = ["--ads", "test", "--backend", "local"];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "blade-pop-ads-" + Guid.NewGuid().ToString("N"));

    public AdRun()
    {
        if (!WindowHost.HasDisplay)
        {
            return;
        }

        Directory.CreateDirectory(_folder);
        var returning = Path.Combine(_folder, "returning.db");
        HeadlessGame.WriteLevelOneSave(returning);
        AddAdKeys(returning, consent: true);
        var fresh = Path.Combine(_folder, "fresh.db");
        HeadlessGame.WriteLevelOneSave(fresh);
        ScreenSize = new Vector2(Screen.width, Screen.height);
        Measure(returning);

        var skip = GameProcess.Click(ReadyFrame + Loaded, SkipButton);

        // A watched video skips the level; its game-over panel is declined and the next level asks for an interstitial.
        // The run's server leaves the video's cooldown reset off, as a publisher may: then the interstitial follows.
        PlainCooldownServer("ad-interstitial");
        var watched = LateSkip + 60 + (int)(6 * 60) + 20;
        var declined = watched + 30 + 180;
        var late = GameProcess.Click(LateSkip, SkipButton) + GameProcess.Click(watched, CloseButton) + GameProcess.Click(declined, RejectButton);

        // Each run talks to its own local server, so it keeps the real frame pace: the four run side by side.
        var banner = Task.Run(() => Capture("ad-banner", ReadyFrame + Loaded, string.Empty, returning));
        var rewarded = Task.Run(() => Capture("ad-rewarded", ReadyFrame + Loaded + 90, skip, returning));
        var interstitial = Task.Run(() => Capture("ad-interstitial", declined + 400, late, returning));
        var consent = Task.Run(() => Capture("ad-consent", ReadyFrame + 300, string.Empty, fresh));
        Banner = banner.GetAwaiter().GetResult();
        Rewarded = rewarded.GetAwaiter().GetResult();
        Interstitial = interstitial.GetAwaiter().GetResult();
        Consent = consent.GetAwaiter().GetResult();
    }

    public Vector2 ScreenSize { get; }

    public int ReadyFrame { get; private set; }

    public Vector2 SkipButton { get; private set; }

    public Vector2 RejectButton { get; private set; }

    public Vector2 CloseButton { get; private set; }

    public Rect BannerRect { get; private set; }

    public Rect CardRect { get; private set; }

    public Screenshot? Banner { get; }

    public Screenshot? Rewarded { get; }

    public Screenshot? Interstitial { get; }

    public Screenshot? Consent { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void AddAdKeys(string save, bool consent)
    {
        using var host = new Platform.App.HeadlessHost();
        PlayerPrefs.Open(save);
        try
        {
            PlayerPrefs.SetInt(QorAd.UserConsentKey, consent ? 1 : -1);
            PlayerPrefs.SetInt(QorAdController.IsFirstTimeKey, 0);
        }
        finally
        {
            PlayerPrefs.Close();
        }
    }

    private static Rect ScreenRect(Transform t) => RectTransformUtility.ScreenRect((RectTransform)t);

    /// <summary>Writes the local server's settings for run <paramref name="name"/> before it starts, with a rewarded video no longer resetting the interstitial cooldown.</summary>
    private void PlainCooldownServer(string name)
    {
        var settings = System.Text.Json.Nodes.JsonNode.Parse(QorvexBackend.ServedSettings.DefaultText())!;
        settings["remoteSettings"]![QorRemoteKeys.RewardedResetsInterstitialCooldown.Key] = false;
        var path = Path.Combine(_folder, name + "-data", "backend", "games", "1", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, settings.ToJsonString());
    }

    private Screenshot Capture(string name, int frames, string events, string save) =>
        GameProcess.CaptureFromSave(_folder, name, ScreenSize, frames, events, save, _ads);

    private void Measure(string save)
    {
        using var game = new HeadlessGame(save, GameProcess.ReplayText(ScreenSize, string.Empty));
        var shown = game.RunUntil(
            () => InGameController.Instance?.CurrentLevel is not null &&
                  Nav.Panel!.CompareActiveContentType(GameContentTypes.InGamePanel) && !game.Scene.Crossfade.gameObject.activeSelf,
            1200);
        Assert.True(shown > 0, "level 1 was not shown headless");
        ReadyFrame = shown;
        game.RunTo(ReadyFrame + Loaded);
        SkipButton = ScreenRect(game.Scene.InGamePanel._rewardedSkipButton!.transform).center;

        var screen = SimulatedAdScreen.Create(new SimulatedNetworkSettings());
        screen.ShowBanner();
        screen.ShowRewarded(() => { }, () => { }, () => { });
        game.RunTo(Time.frameCount + 2);
        CloseButton = ScreenRect(screen._closeButton!.transform).center;
        BannerRect = ScreenRect(screen._banner!.transform);
        CardRect = ScreenRect(screen._fullPicture!.transform.parent!);
        screen.Close();
        screen.HideBanner();

        game.Scene.InGamePanel.OnDoneButtonClicked();
        Assert.True(game.RunUntil(() => game.Scene.GameOverPanel.gameObject.activeSelf, Time.frameCount + 300) > 0, "no game-over panel headless");
        game.RunTo(Time.frameCount + 180);
        RejectButton = ScreenRect(game.Scene.GameOverPanel._rejectButton!.transform).center;
    }
}
