using System.Collections;
using Platform.Logging;

namespace QorvexUtils;

/// <summary>
/// One routine started through <see cref="CoroutineController"/>: its key, the routine and what to call when it ends.
/// Its first step runs on the frame after <see cref="Start"/>; a stop takes effect when its current wait ends.
/// </summary>
public sealed class QorCoroutine
{
    private bool _running;
    private bool _stopped;

    public QorCoroutine(string key, IEnumerator routine, Action<bool>? callback)
    {
        Key = key;
        Routine = routine;
        Callback = callback;
    }

    /// <summary>Raised when the routine ends: true when it was stopped (or failed), false when it ran to its end.</summary>
    public event Action<QorCoroutine, bool>? Finished;

    public string Key { get; }

    public IEnumerator Routine { get; }

    public Action<bool>? Callback { get; }

    public bool Running => _running;

    /// <summary>True when a step threw: it ended as if stopped, and the error was logged.</summary>
    public bool Failed { get; private set; }

    public void Start()
    {
        _running = true;
        CoroutineWorker.Instance.StartCoroutine(Run());
    }

    public void Stop()
    {
        _stopped = true;
        _running = false;
    }

    private IEnumerator Run()
    {
        yield return null;
        while (_running)
        {
            object? wait;
            try
            {
                if (!Routine.MoveNext())
                {
                    _running = false;
                    break;
                }

                wait = Routine.Current;
            }
            catch (Exception e)
            {
                Fail(e);
                break;
            }

            if (wait is IEnumerator nested)
            {
                // Run it as its own routine so that a failure inside it ends this one properly.
                var child = CoroutineWorker.Instance.StartCoroutine(nested);
                yield return child;
                if (child.Failed)
                {
                    Fail(null);
                    break;
                }

                continue;
            }

            yield return wait;
        }

        try
        {
            Callback?.Invoke(_stopped);
        }
        catch (Exception e)
        {
            Log.Error($"The finish callback of routine '{Key}' failed: {e}");
        }

        Finished?.Invoke(this, _stopped);
    }

    private void Fail(Exception? e)
    {
        if (e is not null)
        {
            Log.Error($"Routine '{Key}' failed: {e}");
        }

        Failed = true;
        _stopped = true;
        _running = false;
    }
}
