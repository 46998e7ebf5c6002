namespace Platform;

/// <summary>
/// The frame's time, as game code reads it. Written only by the <see cref="Runner"/>:
/// game time is scaled by <see cref="timeScale"/>, unscaled and real time are not.
/// </summary>
public static class Time
{
    /// <summary>Longest frame the game logic is shown; longer stalls are cut to this.</summary>
    public static float maximumDeltaTime = 0.333f;

    /// <summary>Length of one physics step.</summary>
    public static float fixedDeltaTime = 0.02f;

    /// <summary>Most fixed steps one frame may run; the rest of a long stall is dropped.</summary>
    public static int maximumFixedStepsPerFrame = 20;

    private static float _timeScale = 1f;

    static Time() => EngineScope.OnReset(Reset);

    /// <summary>Game time seconds of this frame (the fixed step length inside FixedUpdate).</summary>
    public static float deltaTime { get; internal set; }

    /// <summary>Real seconds of this frame, clamped to <see cref="maximumDeltaTime"/>.</summary>
    public static float unscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds since start.</summary>
    public static float time { get; internal set; }

    /// <summary>Game seconds at the start of the current fixed step.</summary>
    public static float fixedTime { get; internal set; }

    /// <summary>Clamped real seconds since start.</summary>
    public static float unscaledTime { get; internal set; }

    /// <summary>Real seconds since the runner started, unclamped.</summary>
    public static float realtimeSinceStartup { get; internal set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public static int frameCount { get; internal set; }

    /// <summary>Fixed steps since start whose physics has run (a step counts from its physics on, its callbacks included).</summary>
    internal static int CompletedFixedSteps { get; set; }

    /// <summary>True while FixedUpdate and the physics step run.</summary>
    public static bool inFixedTimeStep { get; internal set; }

    /// <summary>How fast game time runs against real time; 0 freezes game time and physics.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale is a finite number of at least 0");
            }

            _timeScale = value;
        }
    }

    private static void Reset()
    {
        maximumDeltaTime = 0.333f;
        fixedDeltaTime = 0.02f;
        maximumFixedStepsPerFrame = 20;
        _timeScale = 1f;
        deltaTime = 0;
        unscaledDeltaTime = 0;
        time = 0;
        fixedTime = 0;
        unscaledTime = 0;
        realtimeSinceStartup = 0;
        frameCount = 0;
        CompletedFixedSteps = 0;
        inFixedTimeStep = false;
    }
}
