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

    /// <param name="configure">Changes the level's design before it initializes (a piece added, a wall marked).</param>
    public GameplayRig(string level = "Levels/Level_1-easy", Action<LevelBehaviour>? configure = null)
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
        configure?.Invoke(Level);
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

    public void Step(int frames = 1) => Host.Step(frames, Dt);

    /// <summary>Presses, drags by <paramref name="pull"/> world units in one move, and holds.</summary>
    public void Pull(Vector2 pull) => Finger.Pull(Host, pull, Dt);

    public void Release() => Finger.Release(Host, Dt);

    /// <summary>Pulls, lets go and plays until the ball has left the sling.</summary>
    public void Throw(Vector2 pull) => Finger.Throw(Host, Ball, pull, Dt);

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
