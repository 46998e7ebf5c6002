using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Platform;
using Platform.App;
using Platform.Content;
using Platform.Storage;
using Platform.UI;
using VoskStats;

namespace Bench;

/// <summary>
/// One drag event through the real input path with the trajectory preview, and a whole level (level 1)
/// simulated headless after a scripted throw: logic and physics per frame.
/// </summary>
public sealed class GameplayBench : IBenchmark
{
    private const float Dt = 0.02f;

    public string Name => "gameplay";

    public string Description => "drag event with the trajectory preview; a level per frame after a scripted throw";

    public void Run(BenchReport report)
    {
        var folder = Directory.CreateTempSubdirectory("gameplay-bench-").FullName;
        try
        {
            using var host = new HeadlessHost();
            PlayerPrefs.Open(Path.Combine(folder, PlayerPrefs.FileName));
            PlayerStats.Initialize(PlayerData.Stats);
            var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            var canvasObject = new GameObject("Canvas");
            canvasObject.AddComponent<RectTransform>();
            GameplayServices.Build(canvasObject.AddComponent<Canvas>());
            var level = Object.Instantiate(Resources.Load<LevelBehaviour>("Levels/Level_1-easy")!);
            level.Initialize(null);
            host.Step(3, Dt);
            var ball = level.GetComponentInChildren<BallController>()!;

            var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
            Input.QueuePointer(PointerPhase.Down, centre);
            host.Step(1, Dt);
            var wiggle = 0;
            var (dragSeconds, dragBytes) = BenchReport.Measure(5_000, () =>
            {
                // Alternating moves keep the pull near 0.8 units, so the preview runs every time.
                wiggle++;
                Input.QueuePointer(PointerPhase.Move, centre + new Vector2((wiggle & 1) * 4f, -205f));
                host.Step(1, Dt);
            });
            report.Figure("drag event incl. preview (one frame with one move)", dragSeconds * 1e6, "µs");
            report.Figure("drag event: allocated (steady state)", dragBytes, "bytes");

            Input.QueuePointer(PointerPhase.Up, centre + new Vector2(0, -205f));
            host.Step(120, Dt);
            var (frameSeconds, frameBytes) = BenchReport.Measure(3_000, () => host.Step(1, Dt));
            report.Figure("level frame after the throw (logic + physics)", frameSeconds * 1e3, "ms");
            report.Figure("level frame: allocated (steady state)", frameBytes, "bytes");
            report.Figure("balloons left after the run", level.BalloonCount, "");
            report.Note(ball.IsReleased ? "the ball was flying" : "the ball never left");
            PlayerPrefs.Close();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
