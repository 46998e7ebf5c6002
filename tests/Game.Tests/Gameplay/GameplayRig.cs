using System.Numerics;
using Game.Scripts.Behaviours;
using Platform;
using Platform.App;
using Platform.Content;
using Platform.Storage;
using Platform.UI;
using Game.Scripts.Data;
using VoskStats;

namespace Game.Tests.Gameplay;

/// <summary>A headless scene with a camera, one canvas, the gameplay services and a real level.</summary>
internal sealed class GameplayRig : IDisposable
{
    public const float Dt = 0.02f;

    public GameplayRig(string level = "Levels/Level_1-easy")
    {
        Host = new HeadlessHost();
        _folder = Directory.CreateTempSubdirectory("gameplay-").FullName;
        PlayerPrefs.Open(Path.Combine(_folder, PlayerPrefs.FileName));
        PlayerStats.Initialize(PlayerData.Stats);
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -20);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        Canvas = canvas.AddComponent<Canvas>();
        Services = GameplayServices.Build(Canvas);
        var template = Resources.Load<LevelBehaviour>(level) ?? throw new InvalidOperationException("no level " + level);
        Level = Object.Instantiate(template);
        Level.Initialize(null);
        Host.Step(2, Dt);
        Ball = Level.GetComponentInChildren<BallController>()!;
        Aim = Ball.BallInputController!;
    }

    private readonly string _folder;

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public GameObject Services { get; }

    public LevelBehaviour Level { get; }

    public BallController Ball { get; }

    public BallInputController Aim { get; }

    public static Vector2 Centre => new(Screen.width / 2f, Screen.height / 2f);

    /// <summary>Pixels of drag that pull the ball by one unit in one frame of <see cref="Dt"/>.</summary>
    public static float PixelsPerUnit => 1f / (0.195f * Dt);

    public void Step(int frames = 1) => Host.Step(frames, Dt);

    /// <summary>Presses, drags by <paramref name="pull"/> world units in one move, and holds.</summary>
    public void Pull(Vector2 pull)
    {
        Input.QueuePointer(PointerPhase.Down, Centre);
        Step();
        Input.QueuePointer(PointerPhase.Move, Centre + (pull * PixelsPerUnit));
        Step();
    }

    public void Release()
    {
        Input.QueuePointer(PointerPhase.Up, Input.mousePosition);
        Step();
    }

    public bool StepUntil(Func<bool> condition, int maxFrames = 300)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    public void Dispose()
    {
        Host.Dispose();
        PlayerPrefs.Close();
        Directory.Delete(_folder, true);
    }
}
