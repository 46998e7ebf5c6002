using Platform;

namespace QorvexUtils;

/// <summary>The persistent scene object that hosts every scheduled routine; made on first use, kept across scene changes.</summary>
public sealed class CoroutineWorker : Behaviour
{
    public const string ObjectName = "_CoroutineWorker";

    private static readonly SceneLookup<CoroutineWorker> _instance = new(Create);

    /// <summary>Keys of the keyed routines now running, for inspection.</summary>
    public List<string> ActiveCoroutines { get; } = new();

    public static CoroutineWorker Instance => _instance.Value!;

    protected override void OnEnable()
    {
        CoroutineController.CoroutineStarted += OnStarted;
        CoroutineController.CoroutineFinished += OnFinished;
    }

    protected override void OnDisable()
    {
        CoroutineController.CoroutineStarted -= OnStarted;
        CoroutineController.CoroutineFinished -= OnFinished;
    }

    private static CoroutineWorker Create()
    {
        var host = new GameObject(ObjectName);
        DontDestroyOnLoad(host);
        return host.AddComponent<CoroutineWorker>();
    }

    private void OnStarted(QorCoroutine routine) => ActiveCoroutines.Add(routine.Key);

    private void OnFinished(QorCoroutine routine, bool stopped) => ActiveCoroutines.Remove(routine.Key);
}
