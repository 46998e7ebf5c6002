using System.Collections;

namespace Platform.Coroutines;

/// <summary>
/// A running routine: an <see cref="IEnumerator"/> stepped by the scheduler on behalf of a behaviour.
/// Yield it from another routine to wait until it finishes.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum WaitKind
    {
        NextFrame,
        EndOfFrame,
        FixedUpdate,
        FixedSeconds,
        GameSeconds,
        RealSeconds,
        Custom,
        Routine,
    }

    internal Coroutine(Behaviour? owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Behaviour? Owner { get; }

    internal IEnumerator Routine { get; }

    internal WaitKind Wait;
    internal int WaitFrame;
    internal int WaitPass;
    // The count of completed fixed steps a fixed-seconds wait resumes at.
    internal int WaitSteps;
    internal float WaitUntilTime;
    internal CustomYieldInstruction? WaitCustom;
    internal Coroutine? WaitRoutine;

    /// <summary>True once the routine has run to its end, failed, or been stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when it ended by throwing (the error is logged).</summary>
    public bool Failed { get; internal set; }
}
