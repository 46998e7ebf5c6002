/*
 * Brings the game to each moment that should make a sound and checks which source plays which
 * clip. Every case runs in a session of its own, seeded at level 2; a first switch picks the
 * expected source and clip, and a second one performs the action. Moments that sound later are
 * reached by stepping the session until the source plays or a limit runs out. The music test
 * covers the loop and its switch in the settings popup.
 */
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views.Elements;
using Game.Tests.Session;
using Platform;
using Platform.UI;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Screens;

/// <summary>What each moment of the game plays, read from the sources' play state, which needs no sound device.</summary>
public sealed class SoundTests
{
    /// <summary>
    /// "star" and "panel star" share a source and a clip and differ only in how they are reached,
    /// so a new moment needs an entry here and an arm in both switches, or it is treated as "lose".
    /// </summary>
    public static TheoryData<string> Moments => new() { "button", "win", "star", "panel star", "coin", "lose" };

    [Theory]
    [MemberData(nameof(Moments))]
    public void EachMoment_PlaysItsClip_OnItsOwnSource(string moment)
    {
        using var session = new SessionScene();
        session.Seed(2, StarInfo.Three);
        session.Start();
        var sound = session.Scene.Sound;
        var (source, clip) = moment switch
        {
            "button" => (sound._clickSource!, GameSounds.Click),
            "win" => (sound._jingleSource!, GameSounds.Win),
            "star" or "panel star" => (sound._starSource!, GameSounds.Star),
            "coin" => (sound._coinSource!, GameSounds.Coin),
            _ => (sound._jingleSource!, GameSounds.Lose),
        };
        // The source has to be silent first, otherwise a sound left over from the start of the
        // session would pass for the one under test.
        Assert.False(source.isPlaying, moment + " played before its moment");

        switch (moment)
        {
            case "button":
                session.Scene.InGamePanel._settingsButton!.OnPointerClick(new PointerEventData());
                break;
            case "win":
                session.Scene.InGamePanel.OnDoneButtonClicked();
                break;
            case "star":
                // The bar shows from the first press; then one balloon at a time, until it lights its first star.
                session.Scene.InGamePanel.ToggleStarProgress(true);
                foreach (var balloon in session.Level.GetComponentsInChildren<BalloonBehaviour>())
                {
                    balloon.Pop();
                    // Each pop gets up to 30 steps to light a star before the next balloon is
                    // popped, and the loop ends at the first ring so that the source is still
                    // playing when it is checked.
                    if (session.Host.StepUntil(() => source.isPlaying, 30))
                    {
                        break;
                    }
                }

                break;
            case "panel star":
                PopEveryBalloon(session);
                // Popping the balloons can ring the same star source during play. Waiting until
                // the panel is open and the source is silent makes sure that the next ring belongs
                // to the panel.
                Assert.True(session.Host.StepUntil(() => session.Scene.GameOverPanel.gameObject.activeSelf && !source.isPlaying, 300), "the game-over panel did not open");
                Assert.True(session.Host.StepUntil(() => source.isPlaying, 300), "no star rang on the game-over panel");
                break;
            case "coin":
                session.Scene.InGamePanel.OnDoneButtonClicked();
                // The payout starts only after the reward offer has been answered, and declining
                // it needs no video.
                session.DeclineTheReward();
                Assert.True(session.Host.StepUntil(() => source.isPlaying, 300), "no coin of the payout rang");
                break;
            default:
                session.InGame.RefreshWithFail();
                break;
        }

        Assert.True(source.isPlaying, moment + " played nothing");
        Assert.Same(clip, source.clip);
    }

    /// <summary>
    /// Pops all balloons without stepping a frame between them, so the caller has to step the
    /// session before anything that follows can happen.
    /// </summary>
    private static void PopEveryBalloon(SessionScene session)
    {
        foreach (var balloon in session.Level.GetComponentsInChildren<BalloonBehaviour>())
        {
            balloon.Pop();
        }
    }

    [Fact]
    public void TheMusicLoop_PlaysFromTheStart_AndItsSwitchStopsAndRestartsIt_AndIsSaved()
    {
        using var session = new SessionScene();
        session.Seed(2, StarInfo.Three);
        session.Start();
        var music = session.Scene.Sound._musicSource!;
        Assert.True(music.isPlaying && music.loop);
        Assert.Same(GameSounds.Music, music.clip);
        // Music has to stay under half volume so that it does not cover the effects.
        Assert.True(music.volume < 0.5f, $"the music is not quiet: volume {music.volume}");

        session.Scene.InGamePanel.OpenSettingsPopup();
        session.Host.StepSeconds(0.5f);
        var toggle = Object.FindObjectsOfType<SliderButton>().Single(s => s.ButtonType == SliderButtonType.Music);
        toggle.OnClick();
        Assert.False(music.isPlaying);
        Assert.False(PlayerData.MusicEnabled);
        // The listener's volume belongs to the sound switch. If the music switch changed it,
        // turning music off would silence the effects as well.
        Assert.Equal(1f, AudioListener.volume);

        toggle.OnClick();
        Assert.True(music.isPlaying);
        Assert.True(PlayerData.MusicEnabled);
    }
}
