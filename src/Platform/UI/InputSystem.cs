namespace Platform.UI;

/// <summary>Hooks input and the interface into the frame: layout before input, pointer routing, layout before drawing.</summary>
internal sealed class InputSystem : IRunnerSystem
{
    private static readonly InputSystem _instance = new();
    private static bool _registered;

    // Before any drawing system, so the host draws laid-out canvases.
    public int Order => -1000;

    public static void EnsureRegistered()
    {
        if (_registered)
        {
            return;
        }

        _registered = true;
        Runner.Register(_instance);
        EngineScope.OnReset(Reset);
    }

    public void DispatchInput()
    {
        Canvas.ForceUpdateCanvases();
        Input.Dispatch();
    }

    public void Draw() => Canvas.ForceUpdateCanvases();

    private static void Reset()
    {
        Input.Reset();
        Screen.Reset();
        EventSystem.Reset();
        Canvas.ResetAll();
    }
}
