/*
 * Plays the game headless from an empty save until the sixth level accepts input, and reports play
 * time, prompts and ads. Play.Go sets up the save, test ads and a local server, then Drive
 * alternates between waiting for a ready level and throwing its stored solution. Frames pass
 * through Step, which counts them, paces them to real time and enforces the overall limit, so code
 * that advanced the host directly would falsify the figures. Event handlers and a periodic scan
 * fill the counters, which Run prints after the play has ended.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Game.Composition;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Game.Scripts.Views.Elements;
using Game.Scripts.Views.Map;
using Game.Scripts.Views.Panels;
using Game.Scripts.Views.Popups;
using Platform;
using Platform.App;
using Platform.Content;
using Platform.Storage;
using Platform.UI;
using QorvexAd;
using QorvexBackend;
using QorvexGM;
using QorvexNavigation;
using VoskStats;

namespace Bench;

/// <summary>
/// A new player's first five levels, played through the real game headless: a fresh save, the reference server in
/// this process, test ads that always fill. Each level is thrown with the level bot's stored solution; the result
/// panel's plain reward is taken, prompts are answered as a player would (consent accepted, rating "not now",
/// the surprise box's chests opened with the keys held, then "no thanks"), interstitials closed once they may be.
/// Reports the seconds of play from launch until the sixth level takes input, and every prompt and ad met.
/// </summary>
public sealed class FirstFiveBench : IBenchmark
{
    private const float Frame = HeadlessHost.DefaultFrame;
    private const int Levels = 5;

    // A player's reaction before tapping what was offered.
    private const int ReactionFrames = 60;

    // The whole run gives up after this much play (a stuck flow is a failure, not a figure).
    private const int MaxFrames = 60 * 60 * 20;

    // What a player watches of a flight that pops nothing more before taking the stars with the done button.
    private const int FlightFrames = 20 * 60;

    private static readonly PointerEventData _tap = new();

    public string Name => "firstfive";

    public string Description => "a new player's first five levels: seconds of play, prompts and ads met";

    public void Run(BenchReport report)
    {
        var folder = Directory.CreateTempSubdirectory("firstfive-bench-").FullName;
        try
        {
            var run = new Play(folder);
            run.Go();
            // Play time is the number of frames times the length of one frame, independent of how
            // long the machine took; the wall time is printed separately below.
            report.Figure("seconds of play, launch to the sixth level taking input", run.Frames * Frame, "s");
            report.Note($"levels: {string.Join(", ", run.LevelsMet)}; throws {run.Throws}, losses {run.Losses}, done presses {run.DonePresses}");
            report.Note($"prompts: rating {run.Count("RateUsPopup")}, surprise box {run.Count("SurpriseBoxPopup")}, automatic map openings {run.MapOpenings}, consent {run.Count(AdContentTypes.ConsentOverlay)}; total {run.Count("RateUsPopup") + run.Count("SurpriseBoxPopup") + run.MapOpenings + run.Count(AdContentTypes.ConsentOverlay)}");
            report.Note($"ads: interstitials shown {run.Interstitials}, rewarded offers shown {run.RewardedOffers}, rewarded videos started {run.RewardedStarted}");
            report.Note($"rewarded offers by button: {run.OfferList()}");
            report.Note($"every popup and overlay opened: {run.OpenedList()}");
            report.Note($"wall time {run.Wall.Elapsed.TotalSeconds:0.0} s");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>One run's state: the scene, the counters and the player's next move.</summary>
    private sealed class Play
    {
        private readonly string _folder;
        /// <summary>
        /// Times opened by content type, for popups and overlays together, since both report to the
        /// same handler.
        /// </summary>
        private readonly Dictionary<string, int> _opened = new(StringComparer.Ordinal);
        /// <summary>
        /// Stored throws by level name. Angle is in degrees, and a hold's Start and Frames are
        /// counted in frames of the flight loop.
        /// </summary>
        private readonly Dictionary<string, (float Angle, float Pull, List<(int Start, int Frames)> Holds)> _solutions = new(StringComparer.Ordinal);
        /// <summary>
        /// Whether each button was in view at the last scan. CountOffers needs it to see a button
        /// come into view rather than count it on every scan.
        /// </summary>
        private readonly Dictionary<RewardedButtonBehaviour, bool> _offers = new();
        private readonly Dictionary<string, int> _offerPlaces = new(StringComparer.Ordinal);
        private HeadlessHost _host = null!;
        private MainScene _scene = null!;
        /// <summary>
        /// Frames waited so far before the next answer. One counter serves every kind of prompt.
        /// </summary>
        private int _waited;

        public Play(string folder)
        {
            _folder = folder;
        }

        public int Frames { get; private set; }

        public int Throws { get; private set; }

        public int Losses { get; private set; }

        public int DonePresses { get; private set; }

        public int MapOpenings { get; private set; }

        public int Interstitials { get; private set; }

        public int RewardedStarted { get; private set; }

        public int RewardedOffers { get; private set; }

        public List<string> LevelsMet { get; } = new();

        public Stopwatch Wall { get; } = new();

        public int Count(string contentType) => _opened.TryGetValue(contentType, out var n) ? n : 0;

        public string OpenedList() => Listed(_opened);

        public string OfferList() => Listed(_offerPlaces);

        private static string Listed(Dictionary<string, int> counts)
        {
            var parts = new List<string>();
            foreach (var (type, n) in counts)
            {
                parts.Add($"{type} {n}");
            }

            return parts.Count == 0 ? "none" : string.Join(", ", parts);
        }

        /// <summary>
        /// Sets up everything the scene depends on, plays, and tears it down again. The data folder
        /// and the save are redirected into the temporary folder before the scene is built, so the
        /// run starts as a new player.
        /// </summary>
        public void Go()
        {
            Wall.Start();
            Platform.App.DataFolder.Override(_folder);
            using var host = new HeadlessHost(HeadlessHost.DefaultSeed);
            _host = host;
            LoadSolutions();
            PlayerPrefs.Open(Path.Combine(_folder, PlayerPrefs.FileName));
            Screen.SetSize(1080, 1920, 96);
            PlayerStats.Initialize(PlayerData.Stats);
            GameAds.Environment = AdEnvironment.Test;
            QorAd.NetworkSwitchedOff = false;
            // Port 0 lets the system pick a free port, so the address isn't known until the server
            // has started. The server starts on the thread pool while the game is already being
            // built.
            var server = Task.Run(() => BackendServer.StartAsync(new BackendOptions
            {
                Port = 0,
                DataFolder = Path.Combine(_folder, "backend"),
                DefaultSecret = GameBackend.SecretKey,
            }));
            // The tracker gets a task instead of an address, which completes when the server is
            // up. A failed start comes out through s.Result as a failure of this task.
            QorGm.UseLocalTrackerUrl(server.ContinueWith(s => s.Result.TrackerUrl.ToString(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default));
            try
            {
                Drive();
            }
            finally
            {
                PlayerPrefs.Close();
                // This method is synchronous, so it blocks until the server has stopped. That has
                // to come before Run deletes the folder holding the server's data.
                server.Result.DisposeAsync().AsTask().GetAwaiter().GetResult();
                Wall.Stop();
            }
        }

        /// <summary>
        /// Builds the scene, hooks up the counters and plays level after level. The two handlers on
        /// static events are removed in the finally block, because those events outlive the scene.
        /// </summary>
        private void Drive()
        {
            _scene = MainScene.Build();
            Action<string> onPopup = type => Opened(type);
            _scene.Popups.Opened += onPopup;
            _scene.Overlays.Opened += onPopup;
            // The event reports opening and closing; counting just the openings keeps one visit to
            // the map from counting twice.
            Action<bool> onMap = open => MapOpenings += open ? 1 : 0;
            MapController.MapStateChanged += onMap;
            Action<AdFormat> onAd = format =>
            {
                if (format == AdFormat.Interstitial)
                {
                    Interstitials++;
                }
                else if (format == AdFormat.RewardedVideo)
                {
                    RewardedStarted++;
                }
            };
            QorAdController.AdStarted += onAd;
            try
            {
                string? previous = null;
                // A level replayed after a loss has the same name as before and is not added
                // again, so the list grows only when the level changes. With Levels at 5 the loop
                // goes on until a sixth name is met.
                while (LevelsMet.Count <= Levels)
                {
                    var level = WaitForInput();
                    // An object named "Level_12(Clone)" becomes "12", the form of name the stored
                    // solutions are looked up by.
                    var name = level.gameObject.name.Replace("(Clone)", string.Empty, StringComparison.Ordinal).Replace("Level_", string.Empty, StringComparison.Ordinal).Trim();
                    if (name != previous)
                    {
                        LevelsMet.Add(name);
                        previous = name;
                    }

                    // The sixth level has just become ready for input, so play stops here without
                    // a throw, and Frames holds the figure to report.
                    if (LevelsMet.Count > Levels)
                    {
                        break;
                    }

                    Throw(level, name);
                }
            }
            finally
            {
                QorAdController.AdStarted -= onAd;
                MapController.MapStateChanged -= onMap;
            }
        }

        private void Opened(string type) => _opened[type] = Count(type) + 1;

        // Plays on, answering whatever is in the way, until a level is shown with its blade waiting for a pull.
        private LevelBehaviour WaitForInput()
        {
            while (true)
            {
                // A level counts as ready when the game panel is active, no fade, popup, overlay,
                // map or ad covers it, and its ball is alive and not yet released. The test runs
                // before a frame is stepped, so a level that is ready at once costs no extra play
                // time.
                if (InGame.CurrentLevel is { } level && Nav.Panel!.CompareActiveContentType(GameContentTypes.InGamePanel) &&
                    !_scene.Crossfade.gameObject.activeSelf && Nav.Popup!.ActiveView is null && Nav.Overlay!.ActiveView is null &&
                    !_scene.Map.IsOpen && !AdShowing() && level.GetComponentInChildren<BallController>() is { IsReleased: false } ball &&
                    ball.IsAlive() && !ball.IsLost)
                {
                    return level;
                }

                Step();
                Answer();
            }
        }

        /// <summary>
        /// Plays one attempt: aims and releases with the pointer, repeats the stored holds during
        /// the flight, then sorts the outcome into completed, lost or still flying. It returns
        /// nothing; Drive learns whether the level was passed from the next level that becomes
        /// ready.
        /// </summary>
        private void Throw(LevelBehaviour level, string name)
        {
            if (!_solutions.TryGetValue(name, out var solution))
            {
                throw new InvalidOperationException($"no stored solution for level {name}");
            }

            var ball = level.GetComponentInChildren<BallController>()!;
            var aim = ball.BallInputController ?? throw new InvalidOperationException("the ball has no aiming");
            var radians = solution.Angle * MathF.PI / 180f;
            // The drag points opposite to the throw. Dividing by the sensitivity times the tuned
            // frame length undoes the scaling of the aiming code, turning the stored pull into a
            // pointer distance. An angle of 90 degrees gives a drag of about 0 in x and minus that
            // distance in y.
            var pull = -new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * solution.Pull / (aim._sensitivity * BallInputController.TunedFrame);
            var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
            // Down, move and up are each given a frame of their own, so the game sees a press, a
            // drag and a release one after the other.
            Input.QueuePointer(PointerPhase.Down, centre);
            Step();
            Input.QueuePointer(PointerPhase.Move, centre + pull);
            Step();
            Input.QueuePointer(PointerPhase.Up, centre + pull);
            Step();
            Throws++;
            // The ball may leave some frames after the pointer goes up. The wait is capped at 240
            // frames, and the flight loop starts counting when it ends.
            for (var f = 0; !ball.IsReleased && f < 240; f++)
            {
                Step();
            }

            var next = 0;
            var pressed = false;
            var releaseAt = 0;
            var f2 = 0;
            // Ends when the level is completed, the ball is gone or lost, or FlightFrames have
            // passed.
            for (; f2 < FlightFrames && !level.IsCompleted && ball.IsAlive() && !ball.IsLost; f2++)
            {
                // The release is handled before the next press, so a hold may begin on the very
                // frame the last one ends. A hold with Start 30 and Frames 10 goes down at frame
                // 30 and up at frame 40; a second one starting at 40 is pressed in that same pass.
                if (pressed && f2 >= releaseAt)
                {
                    Input.QueuePointer(PointerPhase.Up, centre);
                    pressed = false;
                }

                if (!pressed && next < solution.Holds.Count && f2 >= solution.Holds[next].Start)
                {
                    Input.QueuePointer(PointerPhase.Down, centre);
                    pressed = true;
                    // At least one frame lies between press and release, even for a stored length
                    // of 0. The time runs from the actual press, so a hold that began late keeps
                    // its full length.
                    releaseAt = f2 + Math.Max(1, solution.Holds[next].Frames);
                    next++;
                }

                Step();
            }

            // The flight can end in the middle of a hold. The pointer is let go here so that the
            // press doesn't carry over into the result panel or the next throw.
            if (pressed)
            {
                Input.QueuePointer(PointerPhase.Up, centre);
                Step();
            }

            // Completion is checked first, so a ball lost after the level was won doesn't count as
            // a loss.
            if (level.IsCompleted)
            {
                return;
            }

            if (!ball.IsAlive() || ball.IsLost)
            {
                Losses++;
                return;
            }

            // Still flying: the stars earned are taken with the done button, as the player would.
            if (level.GetCurrentStarInformation() >= StarBehaviour.StarInfo.One)
            {
                DonePresses++;
                _scene.InGamePanel.OnDoneButtonClicked();
            }
        }

        private InGameController InGame => _scene.InGameController;

        /// <summary>
        /// Advances the game by one frame, and is the one place where play time is counted. A frame
        /// finished early sleeps for the rest of its time; one that ran long is not made up for
        /// later.
        /// </summary>
        private void Step()
        {
            // The server, the connection check and the rating flow answer on the wall clock: frames run no faster
            // than the window's, or those answers would arrive sooner in play than a player sees them.
            var paced = Stopwatch.StartNew();
            _host.Step(1, Frame);
            Frames++;
            if (Frames > MaxFrames)
            {
                throw new InvalidOperationException($"the first five levels were not done within {MaxFrames / 60} s of play; met {string.Join(", ", LevelsMet)}");
            }

            if (paced.Elapsed.TotalSeconds < Frame)
            {
                Thread.Sleep(TimeSpan.FromSeconds(Frame) - paced.Elapsed);
            }

            // Offers are looked for on every 15th frame, which avoids a search through the scene's
            // objects on the others. A button has to be in view at one of these scans to be
            // counted.
            if (Frames % 15 == 0)
            {
                CountOffers();
            }
        }

        // A rewarded offer is counted each time one of its buttons comes into view.
        private void CountOffers()
        {
            // Inactive buttons are included so that their disappearance is recorded too. A button
            // seen in view, then hidden, then in view again at three scans counts as two offers.
            foreach (var button in Object.FindObjectsOfType<RewardedButtonBehaviour>(includeInactive: true))
            {
                // The shop's buttons stay live while it waits below the screen, closed.
                var shown = button.gameObject.activeInHierarchy && button.GetComponentInParent<UIShopController>() is not { IsOpened: false };
                // For a button not met before, the lookup leaves this false, so its first
                // appearance counts.
                _offers.TryGetValue(button, out var before);
                if (shown && !before)
                {
                    RewardedOffers++;
                    // The parent's name is added to tell apart buttons that share a name in
                    // different places; buttons with the same parent and own name share one count.
                    var where = button.transform.parent is { } parent ? $"{parent.gameObject.name}/{button.gameObject.name}" : button.gameObject.name;
                    _offerPlaces[where] = (_offerPlaces.TryGetValue(where, out var n) ? n : 0) + 1;
                }

                _offers[button] = shown;
            }
        }

        private static bool AdShowing() => Object.FindObjectOfType<SimulatedAdScreen>() is { } screen && screen.Showing != SimulatedAdScreen.FullWindowAd.None;

        // The player's answer to whatever is on top, after a moment to read it.
        private void Answer()
        {
            // The checks run from the topmost thing down: ad, overlay, popup, map, then the
            // game-over panel. Each branch returns even while it is still waiting, so what lies
            // beneath gets no answer until the upper one has gone.
            if (Object.FindObjectOfType<SimulatedAdScreen>() is { } ad && ad.Showing != SimulatedAdScreen.FullWindowAd.None)
            {
                // CanClose is tested first, so the reaction time starts when the ad may be closed
                // and not when it appears.
                if (ad.CanClose && Waited())
                {
                    Tap(ad._closeButton);
                }

                return;
            }

            if (Nav.Overlay!.ActiveView is { } overlay)
            {
                if (Waited())
                {
                    if (overlay is ConsentOverlay consent)
                    {
                        Tap(consent._okButton);
                    }
                    else
                    {
                        // Any overlay other than the consent one is closed through the navigation,
                        // without pressing a button of its own.
                        Nav.Overlay.Close();
                    }
                }

                return;
            }

            if (Nav.Popup!.ActiveView is { } popup)
            {
                if (Waited())
                {
                    AnswerPopup(popup);
                }

                return;
            }

            if (_scene.Map.IsOpen)
            {
                if (Waited())
                {
                    _scene.Map.OnCloseButtonClicked();
                }

                return;
            }

            // The button has to be visible and ready for clicks before the wait starts, so an
            // animation that brings it in adds to the play time. Tapping it turns down the
            // rewarded offer and takes the plain reward.
            if (Nav.Panel!.CompareActiveContentType(GameContentTypes.GameOverPanel) && _scene.GameOverPanel._rejectButton is { } reject &&
                reject.gameObject.activeInHierarchy && reject.IsInteractable())
            {
                if (Waited())
                {
                    Tap(reject);
                }

                return;
            }

            // Nothing is asking for an answer, so the next prompt gets a full reaction time.
            _waited = 0;
        }

        private void AnswerPopup(ContentBase popup)
        {
            switch (popup)
            {
                case RateUsPopup rate:
                    Tap(rate._notNowButton);
                    break;
                case SurpriseBoxPopup box:
                    // One chest is opened per answer, then the method returns; the next one waits
                    // for another reaction time. This goes on while keys and unopened boxes
                    // remain.
                    if (box.RemainingKeys > 0 && box.RemainingBoxCount > 0)
                    {
                        foreach (var chest in box.Chests)
                        {
                            if (chest._regularButton is { } button && button.gameObject.activeInHierarchy && button.IsInteractable())
                            {
                                Tap(button);
                                return;
                            }
                        }
                    }

                    // Reached when the keys or boxes have run out, or when no chest can be clicked
                    // at the moment. If the button isn't visible yet, nothing happens and a later
                    // answer tries again.
                    if (box._noThanksButton is { } noThanks && noThanks.gameObject.activeInHierarchy)
                    {
                        Tap(noThanks);
                    }

                    break;
                default:
                    // A popup without a case of its own is dismissed as if its close button had
                    // been pressed, so a new kind of popup doesn't stop the run.
                    Nav.Popup!.CloseButtonClicked();
                    break;
            }
        }

        /// <summary>
        /// Counts one frame per call and returns true on the 60th, after 59 times false, then
        /// starts over. It relies on being called once per frame, as Answer does for the topmost
        /// prompt.
        /// </summary>
        private bool Waited()
        {
            if (++_waited < ReactionFrames)
            {
                return false;
            }

            _waited = 0;
            return true;
        }

        private static void Tap(Button? button)
        {
            // A missing or hidden button is skipped silently, and the caller tries again after
            // another wait. The click goes straight to the button's handler and doesn't pass
            // through the pointer queue that Throw uses.
            if (button is not null && button.gameObject.activeInHierarchy)
            {
                button.OnPointerClick(_tap);
            }
        }

        /// <summary>
        /// Reads the stored throws from the game's resources into the dictionary. The holds are
        /// optional and default to an empty list, while a missing level, angle or pull throws. If a
        /// level is listed twice, the later entry replaces the earlier one.
        /// </summary>
        private void LoadSolutions()
        {
            using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources.Root, "Levels", "solutions.json")));
            foreach (var entry in json.RootElement.GetProperty("levels").EnumerateArray())
            {
                var holds = new List<(int, int)>();
                if (entry.TryGetProperty("holds", out var list))
                {
                    foreach (var hold in list.EnumerateArray())
                    {
                        holds.Add((hold.GetProperty("start").GetInt32(), hold.GetProperty("frames").GetInt32()));
                    }
                }

                _solutions[entry.GetProperty("level").GetString()!] = (entry.GetProperty("angle").GetSingle(), entry.GetProperty("pull").GetSingle(), holds);
            }
        }
    }
}
