using System.Diagnostics;

namespace Platform.App;

/// <summary>
/// Runs the engine without a window: the same <see cref="Runner"/> driven by a <see cref="ManualClock"/>.
/// Tests step it frame by frame; <see cref="Run"/> is the executable's loop, paced to the real clock or
/// replaying a recording on its fixed step. Creating one starts the engine afresh; disposing it clears every scene again.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrame = InputRecording.FrameStep;

    /// <summary>Frames a replay without a frame limit runs past its last event, so that event's effects play out.</summary>
    public const int ReplayTail = 60;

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

    /// <summary>Runs one replayed frame: its recorded events queued, then one fixed step of real time.</summary>
    public void Step(InputRecording replay)
    {
        replay.QueueNextFrame();
        Step(1, InputRecording.FrameStep);
    }

    /// <summary>
    /// Runs frames until the game quits, <paramref name="stop"/> is cancelled or <paramref name="frames"/> ran (0: no limit;
    /// a replay then ends <see cref="ReplayTail"/> frames after its last event). Without a replay the frames follow the
    /// machine's clock at the replay's rate; a replay runs one fixed step per frame as fast as it can. Answers the frames run.
    /// </summary>
    public int Run(int frames, InputRecording? replay, CancellationToken stop)
    {
        var limit = frames > 0 ? frames : replay is null ? 0 : replay.LastFrame + ReplayTail;
        var frameLength = TimeSpan.FromSeconds(InputRecording.FrameStep);
        var wall = Stopwatch.StartNew();
        var run = 0;
        while (!stop.IsCancellationRequested && !Application.quitRequested && (limit == 0 || run < limit))
        {
            if (replay is not null)
            {
                Step(replay);
            }
            else
            {
                var start = wall.Elapsed;
                Clock.Advance(Math.Max(0, start.TotalSeconds - Clock.Now));
                Runner.Tick();
                var rest = frameLength - (wall.Elapsed - start);
                if (rest > TimeSpan.Zero)
                {
                    Thread.Sleep(rest);
                }
            }

            run++;
        }

        Application.NotifyQuit();
        return run;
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
