/*
 * Starts confetti on a static signal, so a caller needs no reference to the component. Launch
 * raises LaunchBegin, which each enabled component answers by running its batches in a coroutine;
 * LaunchEnd follows once the last batch has started and the closing delay has passed. With no
 * component enabled, no run starts and LaunchEnd is not raised, which SceneHasConfetti lets a
 * caller check first.
 */
using System.Collections;
using Platform;
using Platform.Coroutines;

namespace Game.Scripts.Behaviours;

/// <summary>Plays the success confetti: batches of particle systems, each after its delay.</summary>
public sealed class ConfettiBehaviour : Behaviour
{
    private const float MinimumDelay = 0.01f;

    private static readonly EngineValue<int> _activeCount = new(0);

    public List<ConfettiBatch> _batches = new();

    public float _delayAfterSequence;

    private readonly Action _onLaunchBegin;
    private Coroutine? _launchRoutine;
    private static readonly EngineEvent _launchBegin = new();
    private static readonly EngineEvent _launchEnd = new();

    public ConfettiBehaviour()
    {
        _onLaunchBegin = OnLaunchBegin;
    }

    public static event Action? LaunchBegin
    {
        add => _launchBegin.Add(value);
        remove => _launchBegin.Remove(value);
    }

    public static event Action? LaunchEnd
    {
        add => _launchEnd.Add(value);
        remove => _launchEnd.Remove(value);
    }

    /// <summary>At least one confetti component is active.</summary>
    public static bool SceneHasConfetti => _activeCount.Value > 0;

    public List<ConfettiBatch> Batches => _batches;

    public float DelayAfterSequence
    {
        get => _delayAfterSequence;
        set => _delayAfterSequence = value;
    }

    public static void Launch() => _launchBegin.Raise();

    protected override void OnEnable()
    {
        _activeCount.Value++;
        LaunchBegin += _onLaunchBegin;
    }

    protected override void OnDisable()
    {
        _activeCount.Value--;
        LaunchBegin -= _onLaunchBegin;
        _launchRoutine = null;
    }

    private void OnLaunchBegin()
    {
        // A relaunch replaces the unfinished run, so the interrupted one does not raise LaunchEnd.
        if (_launchRoutine is not null)
        {
            StopCoroutine(_launchRoutine);
        }

        _launchRoutine = StartCoroutine(LaunchRoutine());
    }

    private IEnumerator LaunchRoutine()
    {
        // Delays add up, each counted from the previous batch: with delays 0 and 0.25 and a
        // closing delay of 1, LaunchEnd comes after about 1.25 seconds.
        foreach (var batch in _batches)
        {
            if (batch.Delay > MinimumDelay)
            {
                yield return new WaitForSeconds(batch.Delay);
            }

            foreach (var confetti in batch.Confettis)
            {
                if (confetti is null)
                {
                    continue;
                }

                // Particles left from an earlier launch are removed, so the system starts again
                // from empty.
                confetti.Stop();
                confetti.Clear();
                confetti.Play();
            }
        }

        if (_delayAfterSequence > MinimumDelay)
        {
            yield return new WaitForSeconds(_delayAfterSequence);
        }

        // Cleared before the event, so a handler that launches again does not stop this routine
        // while it is still raising.
        _launchRoutine = null;
        _launchEnd.Raise();
    }
}

/// <summary>Particle systems started together after a delay.</summary>
[Serializable]
public sealed class ConfettiBatch
{
    public List<ParticleSystem> Confettis = new();

    public float Delay;
}
