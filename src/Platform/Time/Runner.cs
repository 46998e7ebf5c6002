namespace Platform;

/// <summary>
/// Drives one frame of the engine. <see cref="Step"/> runs, in this order:
/// <list type="number">
/// <item>time: unscaled delta clamped to <see cref="Time.maximumDeltaTime"/>, scaled delta = unscaled × time scale;</item>
/// <item>fixed steps while the scaled-time accumulator holds <see cref="Time.fixedDeltaTime"/>:
///   FixedUpdate, the physics step with its callbacks, then routines waiting for the fixed update;</item>
/// <item>this frame's input events;</item>
/// <item>Start for new behaviours, then Update;</item>
/// <item>routines resumed (next frame, game seconds, real seconds, conditions);</item>
/// <item>tweens;</item>
/// <item>LateUpdate;</item>
/// <item>drawing;</item>
/// <item>end of frame: routines waiting for it, then pending destroys, then a due retry of preference writes that failed.</item>
/// </list>
/// Both hosts use this one runner; only the clock differs. The time each frame's phases took goes to <see cref="FrameTimes"/>.
/// </summary>
public sealed class Runner
{
    private static readonly List<IRunnerSystem> _systems = new();
    private static IRunnerSystem[] _systemArray = Array.Empty<IRunnerSystem>();

    private readonly IClock _clock;
    private readonly double _startTime;
    private double _lastTime;
    private double _fixedAccumulator;

    public Runner(IClock clock)
    {
        _clock = clock;
        _startTime = clock.Now;
        _lastTime = _startTime;
    }

    /// <summary>Adds an engine subsystem once; it stays registered for the life of the process.</summary>
    public static void Register(IRunnerSystem system)
    {
        lock (_systems)
        {
            if (_systems.Contains(system))
            {
                return;
            }

            _systems.Add(system);
            _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
            _systemArray = _systems.ToArray();
        }
    }

    /// <summary>Fixed steps run in the last frame (tests and diagnostics read it).</summary>
    public int LastFrameFixedSteps { get; private set; }

    /// <summary>Reads the clock and runs one frame with the real time that passed since the last one.</summary>
    public void Tick()
    {
        var now = _clock.Now;
        var delta = now - _lastTime;
        _lastTime = now;
        Step(delta);
    }

    /// <summary>Runs one frame that lasted <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(double realDeltaSeconds)
    {
        var systems = _systemArray;
        var frameStart = System.Diagnostics.Stopwatch.GetTimestamp();

        // 1. Time.
        var unscaled = (float)Math.Clamp(realDeltaSeconds, 0, Time.maximumDeltaTime);
        var scaled = unscaled * Time.timeScale;
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaled;
        Time.unscaledTime += unscaled;
        Time.realtimeSinceStartup = (float)(_clock.Now - _startTime);
        var frameStartTime = Time.time;

        // 2. Fixed steps from scaled time.
        _fixedAccumulator += scaled;
        var fixedDelta = Time.fixedDeltaTime;
        var steps = 0;
        Time.inFixedTimeStep = true;
        Time.deltaTime = fixedDelta;
        while (_fixedAccumulator + 1e-6 >= fixedDelta && steps < Time.maximumFixedStepsPerFrame)
        {
            _fixedAccumulator -= fixedDelta;
            steps++;
            Time.time = Time.fixedTime;
            BehaviourRegistry.FixedUpdateAll();
            Time.CompletedFixedSteps++;
            for (var i = 0; i < systems.Length; i++)
            {
                systems[i].FixedStep(fixedDelta);
            }

            Coroutines.CoroutineScheduler.ResumeAfterFixedUpdate();
            Time.fixedTime += fixedDelta;
        }

        if (steps == Time.maximumFixedStepsPerFrame && _fixedAccumulator >= fixedDelta)
        {
            // A stall longer than the cap: drop the rest rather than spiral.
            _fixedAccumulator %= fixedDelta;
        }

        Time.inFixedTimeStep = false;
        LastFrameFixedSteps = steps;
        Time.deltaTime = scaled;
        Time.time = frameStartTime + scaled;
        var afterPhysics = System.Diagnostics.Stopwatch.GetTimestamp();

        // 3. Input.
        for (var i = 0; i < systems.Length; i++)
        {
            systems[i].DispatchInput();
        }

        // 4. Start, then Update.
        BehaviourRegistry.StartPending();
        BehaviourRegistry.UpdateAll();

        // 5. Routines.
        Coroutines.CoroutineScheduler.ResumeFrame();

        // 6. Tweens.
        for (var i = 0; i < systems.Length; i++)
        {
            systems[i].AdvanceTweens();
        }

        // 7. LateUpdate.
        BehaviourRegistry.LateUpdateAll();
        var afterUpdate = System.Diagnostics.Stopwatch.GetTimestamp();

        // 8. Drawing.
        for (var i = 0; i < systems.Length; i++)
        {
            systems[i].Draw();
        }

        var afterRender = System.Diagnostics.Stopwatch.GetTimestamp();

        // 9. End of frame.
        Coroutines.CoroutineScheduler.ResumeEndOfFrame();
        Object.FlushPendingDestroys();
        BehaviourRegistry.Compact();
        Storage.PlayerPrefs.RetryIfDue(Time.realtimeSinceStartup);
        FrameTimes.Record(frameStart, afterPhysics, afterUpdate, afterRender, System.Diagnostics.Stopwatch.GetTimestamp());
    }

    /// <summary>
    /// A fresh start. The old world is torn down (every live behaviour gets OnDisable, then OnDestroy), then every
    /// engine-scoped state (<see cref="EngineScope"/>) starts over: scenes, behaviours, routines, time, subsystems,
    /// and the static events and values of the game and its services.
    /// </summary>
    public static void ResetEngine()
    {
        SceneManager.TearDown();
        EngineScope.ResetAll();
    }
}
