namespace Platform.Coroutines;

/// <summary>Something a routine yields to say when it wants to go on; <c>null</c> means the next frame.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Resume at the end of this frame, after drawing and before pending destroys.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}

/// <summary>Resume after the next fixed step (its FixedUpdates, physics and callbacks).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}

/// <summary>Resume once this many seconds of game time have passed; frozen while the time scale is 0.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds)
    {
        this.seconds = seconds;
    }

    public float seconds { get; }
}

/// <summary>
/// Resume after the fixed step that completes this many seconds of game time, counted in physics steps (at least
/// one): what the routine does next happens at the same step of the simulation at any frame rate, so a delay that
/// decides how a throw ends repeats exactly. Frozen while the time scale is 0.
/// </summary>
public sealed class WaitForFixedSeconds : YieldInstruction
{
    public WaitForFixedSeconds(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a wait is a finite number of seconds, at least 0");
        }

        this.seconds = seconds;
    }

    public float seconds { get; }

    /// <summary>The fixed steps of <paramref name="fixedDeltaTime"/> the wait lasts (a hair under a whole step counts as it).</summary>
    internal int Steps(float fixedDeltaTime) => Math.Max(1, (int)MathF.Ceiling((seconds / fixedDeltaTime) - 1e-4f));
}

/// <summary>Resume once this many seconds of real time have passed, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds)
    {
        waitTime = seconds;
    }

    public float waitTime { get; set; }
}

/// <summary>Keeps the routine waiting while <see cref="keepWaiting"/> is true; checked once per frame from the next one.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Resume on the first frame the predicate holds.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate)
    {
        _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    }

    public override bool keepWaiting => !_predicate();
}

/// <summary>Resume on the first frame the predicate no longer holds.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitWhile(Func<bool> predicate)
    {
        _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    }

    public override bool keepWaiting => _predicate();
}
