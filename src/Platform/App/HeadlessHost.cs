namespace Platform.App;

/// <summary>
/// Runs the engine without a window: the same <see cref="Runner"/> driven by a <see cref="ManualClock"/>.
/// Creating one starts the engine afresh; disposing it clears every scene again.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrame = 1f / 60f;

    /// <summary>The random seed a host starts with unless told otherwise, so headless runs repeat exactly.</summary>
    public const int DefaultSeed = 20261;

    public HeadlessHost(int seed = DefaultSeed)
    {
        Runner.ResetEngine();
        Random.InitState(seed);
        Clock = new ManualClock();
        Runner = new Runner(Clock);
    }

    public ManualClock Clock { get; }

    public Runner Runner { get; }

    /// <summary>Runs <paramref name="frames"/> frames, each lasting <paramref name="dt"/> seconds of real time.</summary>
    public void Step(int frames = 1, float dt = DefaultFrame)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(dt);
            Runner.Tick();
        }
    }

    /// <summary>Runs whole frames of <paramref name="dt"/> until at least <paramref name="seconds"/> of real time passed.</summary>
    public void StepSeconds(float seconds, float dt = DefaultFrame)
    {
        var frames = (int)Math.Ceiling(seconds / dt - 1e-4);
        Step(Math.Max(frames, 0), dt);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float dt = DefaultFrame)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(1, dt);
        }

        return condition();
    }

    public void Pause(bool paused) => Application.NotifyPause(paused);

    public void Focus(bool focused) => Application.NotifyFocus(focused);

    public void Quit() => Application.NotifyQuit();

    public void Dispose() => Runner.ResetEngine();
}
