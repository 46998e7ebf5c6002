using Platform;
using Platform.Coroutines;

namespace QorvexGM;

/// <summary>Waits until <c>predicate</c> holds or <c>timeout</c> seconds of (scaled) game time have passed, whichever is first.</summary>
public sealed class WaitUntilWithTimeout : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    private float _remaining;

    public WaitUntilWithTimeout(Func<bool> predicate, float timeout)
    {
        _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
        _remaining = timeout;
    }

    public override bool keepWaiting
    {
        get
        {
            _remaining -= Time.deltaTime;
            return _remaining > 0 && !_predicate();
        }
    }
}
