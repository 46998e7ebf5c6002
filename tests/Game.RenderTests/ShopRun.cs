using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Game.Scripts.Views.Popups;
using Platform;
using Platform.Raylib;
using Platform.UI;
using QorvexGM;
using QorvexNavigation;

namespace Game.RenderTests;

/// <summary>
/// The shop, the surprise box and the league table in the real window, on level 1 of a save with coins and three
/// keys: each shop tab, a random blade bought and then thrown, the game-over panel of a cleared level with the
/// league table switched on, and the surprise box that follows the payout with two chests open. Where things are
/// comes from the same runs headless.
/// </summary>
public sealed class ShopRun : IDisposable
{
    public const int Coins = 3000;

    /// <summary>Frames after the level shows before the first input.</summary>
    private const int Settle = 30;

    /// <summary>Frames for the sheet to slide in, or a tab to show.</summary>
    private const int SheetShown = 60;

    /// <summary>Frames for the selection frame's run (ten half-second steps) and a little more.</summary>
    private const int UnlockRun = 330;

    private const int PullMoves = 12;
    private const float PullPixels = 320f;
    private static readonly float[] _aims = [0f, 3f, -3f, 8f, -8f, 14f, -14f];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "blade-pop-shop-" + Guid.NewGuid().ToString("N"));
    private readonly string _save = string.Empty;
    private string _throw = string.Empty;

    public ShopRun()
    {
        if (!WindowHost.HasDisplay)
        {
            return;
        }

        Directory.CreateDirectory(_folder);
        _save = Path.Combine(_folder, "save.db");
        HeadlessGame.WriteLevelOneSave(_save, () =>
        {
            PlayerData.CurrencyAmount = Coins;
            PlayerData.CollectedKeyCount = 3;

            // A returning player has answered the privacy question the server's country asks.
            Platform.Storage.PlayerPrefs.SetInt(QorvexAd.QorAd.UserConsentKey, 1);
        });
        ScreenSize = new Vector2(Screen.width, Screen.height);
        MeasureShop();
        MeasureLeague();
        MeasureBox();

        var open = GameProcess.Click(ReadyFrame, ShopButton);

        // In the window the switch comes the way a player's does: from the game settings the local server serves.
        var served = Path.Combine(_folder, "league-data", "backend", "games", "1", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(served)!);
        File.WriteAllText(served, """{ "gameSettings": { "leaderboardEnabled": true } }""");

        // Separate processes with separate saves: they run side by side.
        var bladeTab = Task.Run(() => Capture("shop-blades", TabFrame, open));
        var balloonTab = Task.Run(() => Capture("shop-balloons", TabFrame + SheetShown, open + GameProcess.Click(TabFrame, Tabs[1])));
        var trailTab = Task.Run(() => Capture("shop-trails", TabFrame + SheetShown, open + GameProcess.Click(TabFrame, Tabs[2])));
        var bought = Task.Run(() => Capture("shop-bought", BoughtFrame, BuyEvents));
        var thrown = Task.Run(() => Capture("shop-thrown", BoughtFrame + SheetShown + PullMoves + 1, ThrowAfterBuying));
        var box = Task.Run(() => Capture("surprise-box", BoxFrame, BoxEvents));
        BladeTab = bladeTab.GetAwaiter().GetResult();
        BalloonTab = balloonTab.GetAwaiter().GetResult();
        TrailTab = trailTab.GetAwaiter().GetResult();
        Bought = bought.GetAwaiter().GetResult();
        Thrown = thrown.GetAwaiter().GetResult();
        BoxHalfOpen = box.GetAwaiter().GetResult();

        // Alone: its server answers in real time, so a busy machine would let its frames run ahead of the answers.
        League = GameProcess.CaptureFromSave(_folder, "league", ScreenSize, LeagueFrame, _throw, _save, "--backend", "local");
    }

    public Vector2 ScreenSize { get; }

    public int ReadyFrame { get; private set; }

    public int TabFrame => ReadyFrame + SheetShown;

    public int BoughtFrame => TabFrame + UnlockRun;

    public Vector2 ShopButton { get; private set; }

    /// <summary>The blade, balloon and trail tab buttons of the open sheet.</summary>
    public Vector2[] Tabs { get; private set; } = [];

    /// <summary>The first page's cells of the open sheet, left to right and top to bottom.</summary>
    public Rect[] Cells { get; private set; } = [];

    public Vector2 UnlockButton { get; private set; }

    public Vector2 CloseButton { get; private set; }

    /// <summary>The cell of the blade the paid unlock picks, and that blade's colour.</summary>
    public int WonCell { get; private set; }

    public Color WonColour { get; private set; }

    /// <summary>Where the ball rests, and where it is held during the pull of the throw after buying.</summary>
    public Vector2 RestPoint { get; private set; }

    public Vector2 PulledBall { get; private set; }

    /// <summary>When the decline button of the game-over panel is pressed, and where it is.</summary>
    public int DeclineFrame { get; private set; }

    public Vector2 DeclineButton { get; private set; }

    public int ChestsFrame { get; private set; }

    public int BoxFrame { get; private set; }

    public Rect[] Chests { get; private set; } = [];

    /// <summary>The two chests opened (grid indices).</summary>
    public int[] OpenedChests { get; } = [0, 4];

    public Rect[] BoxKeys { get; private set; } = [];

    public int LeagueFrame { get; private set; }

    /// <summary>The five rows of the league table, top to bottom, and the player's row index.</summary>
    public Rect[] Rows { get; private set; } = [];

    public int PlayerRow { get; private set; }

    public Screenshot? BladeTab { get; }

    public Screenshot? BalloonTab { get; }

    public Screenshot? TrailTab { get; }

    public Screenshot? Bought { get; }

    public Screenshot? Thrown { get; }

    public Screenshot? BoxHalfOpen { get; }

    public Screenshot? League { get; }

    private string BuyEvents => GameProcess.Click(ReadyFrame, ShopButton) + GameProcess.Click(TabFrame, UnlockButton);

    private string ThrowAfterBuying =>
        BuyEvents + GameProcess.Click(BoughtFrame, CloseButton) +
        GameProcess.Drag(BoughtFrame + SheetShown, RestPoint, RestPoint - new Vector2(0, PullPixels), PullMoves);

    private string Declined => _throw + GameProcess.Click(DeclineFrame, DeclineButton);

    private string BoxEvents =>
        Declined + GameProcess.Click(ChestsFrame, Chests[OpenedChests[0]].center) + GameProcess.Click(ChestsFrame + 30, Chests[OpenedChests[1]].center);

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

    private static Rect ScreenRect(Transform t) => RectTransformUtility.ScreenRect((RectTransform)t);

    private static Vector2 ScreenPoint(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private Screenshot Capture(string name, int frames, string events) =>
        GameProcess.CaptureFromSave(_folder, name, ScreenSize, frames, events, _save);

    private string Replay(string events) => GameProcess.ReplayText(ScreenSize, events);

    private void MeasureShop()
    {
        using (var game = new HeadlessGame(_save, Replay(string.Empty)))
        {
            var shown = game.RunUntil(
                () => InGameController.Instance?.CurrentLevel is not null &&
                      Nav.Panel!.CompareActiveContentType(GameContentTypes.InGamePanel) && !game.Scene.Crossfade.gameObject.activeSelf,
                1200);
            Assert.True(shown > 0, "level 1 was not shown headless");
            ReadyFrame = shown + Settle;
            game.RunTo(ReadyFrame);
            ShopButton = ScreenRect(game.Scene.InGamePanel._shopButton!.transform).center;
            RestPoint = ScreenPoint(game.Scene.MainCamera, InGameController.Instance!.CurrentLevel!.GetComponentInChildren<BallController>()!.transform.position);
        }

        using (var game = new HeadlessGame(_save, Replay(GameProcess.Click(ReadyFrame, ShopButton))))
        {
            game.RunTo(TabFrame);
            var shop = game.Scene.InGamePanel._shopController!;
            Assert.True(shop.IsOpened, "the shop button opened no shop headless");
            Tabs = shop._tabButtons.Select(t => ScreenRect(t.Button!.transform).center).ToArray();
            Cells = shop.CurrentTabElement!.CurrentPage!.UnlockableElements.Select(c => ScreenRect(c.transform)).ToArray();
            UnlockButton = ScreenRect(shop._btnUnlockNormal!.transform).center;
            CloseButton = ScreenRect(shop._btnCloseButton!.transform).center;
        }

        using (var game = new HeadlessGame(_save, Replay(ThrowAfterBuying)))
        {
            game.RunTo(BoughtFrame);
            var page = game.Scene.InGamePanel._shopController!.CurrentTabElement!.CurrentPage!;
            WonCell = page.UnlockableElements.ToList().FindIndex(c => c.SkinData!.ID == PlayerData.SelectedBallSkin && c.SkinData.ID != 0);
            Assert.True(WonCell > 0, "the paid unlock equipped no new blade headless");
            WonColour = ((BallSkinData)page.UnlockableElements[WonCell].SkinData!).Color;
            game.RunTo(BoughtFrame + SheetShown + PullMoves + 1);
            var ball = InGameController.Instance!.CurrentLevel!.GetComponentInChildren<BallController>()!;
            PulledBall = ScreenPoint(game.Scene.MainCamera, ball.transform.position);
        }
    }

    // The cleared level with three keys: the payout is declined, and the box follows it.
    private void MeasureBox()
    {
        using (var game = new HeadlessGame(_save, Replay(_throw)))
        {
            var reject = game.Scene.GameOverPanel._rejectButton!;
            var ready = game.RunUntil(() => reject.gameObject.activeInHierarchy && reject.interactable && reject.transform.localScale.X > 0.99f, ReadyFrame + (60 * 25));
            Assert.True(ready > 0, "the game-over panel's decline button never became usable headless");
            DeclineFrame = ready + 10;
            game.RunTo(DeclineFrame);
            DeclineButton = ScreenRect(reject.transform).center;
        }

        using (var game = new HeadlessGame(_save, Replay(Declined)))
        {
            var shown = game.RunUntil(
                () => game.Scene.Popups.ActiveView is SurpriseBoxPopup popup && popup.transform.localScale.X > 0.99f,
                DeclineFrame + (60 * 10));
            Assert.True(shown > 0, "no surprise box followed the payout of a cleared level with three keys headless");
            ChestsFrame = shown + 30;
            game.RunTo(ChestsFrame);
            var box = (SurpriseBoxPopup)game.Scene.Popups.ActiveView!;
            Chests = box.Chests.Select(c => ScreenRect(c.transform)).ToArray();
            BoxKeys = box._keys!._keys.Select(k => ScreenRect(k.transform)).ToArray();
        }

        // The coins of both chests have landed.
        BoxFrame = ChestsFrame + 30 + 150;
    }

    private void MeasureLeague()
    {
        foreach (var aim in _aims)
        {
            var rad = aim * MathF.PI / 180f;
            var pullTo = RestPoint + (new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * PullPixels);
            var events = GameProcess.Drag(ReadyFrame, RestPoint, pullTo, PullMoves) + GameProcess.Release(ReadyFrame + PullMoves + 2, pullTo);
            using var game = new HeadlessGame(_save, Replay(events));
            QorGm.GameSettings.leaderboardEnabled = true;
            game.RunTo(ReadyFrame);
            var level = InGameController.Instance!.CurrentLevel!;
            var cleared = game.RunUntil(() => level.IsCompleted, ReadyFrame + (60 * 15));
            if (cleared < 0)
            {
                continue;
            }

            // The panel has dropped in and the rows have scrolled (two seconds at most).
            LeagueFrame = cleared + 60 + 240;
            game.RunTo(LeagueFrame);
            var table = game.Scene.GameOverPanel._leaderboardTableElement!;
            Assert.True(table.gameObject.activeInHierarchy, "the game-over panel shows no league table headless");
            var rows = table._competitorsFrame!._competitorElements;
            Rows = rows.OrderByDescending(r => r.transform.position.Y).Select(r => ScreenRect(r.transform)).ToArray();
            PlayerRow = rows.OrderByDescending(r => r.transform.position.Y).ToList().FindIndex(r => r.IsPlayer);
            _throw = events;
            return;
        }

        Assert.Fail("no throw clears level 1 headless");
    }
}
