/*
 * Sends haptic pulses to HapticDevice and turns each pulse the device reports into a camera shake.
 * The static methods check the player's switch and either pulse once or start a train as a
 * coroutine on CoroutineWorker, so trains do not depend on this component being enabled. The
 * component listens to HapticDevice.Pulsed: OnPulse arms the shake, LateUpdate moves the camera,
 * and RestoreAfterDrawing moves it back at the end of the frame. Every offset must be taken back
 * before the next is added, or the camera would drift.
 */
using System.Collections;
using System.Numerics;
using Game.Scripts.Data;
using Platform;
using Platform.Coroutines;
using QorvexUtils;

namespace Game.Scripts.Controllers;

/// <summary>
/// Haptic feedback for the whole game: single pulses, an endless train while something keeps happening and a
/// counted train, all silent while the player's haptics switch is off. The scene component shows each pulse
/// as a short, small shake of the main camera, applied after the frame's logic and taken back after drawing.
/// </summary>
public sealed class HapticController : SingletonBehaviour<HapticController>
{
    public const float DefaultContiniousInterval = 0.8f;

    /// <summary>Seconds a pulse shakes the camera.</summary>
    public const float ShakeSeconds = 0.12f;

    private static readonly WaitForEndOfFrame EndOfFrame = new();
    private static readonly EngineValue<float> _continiousInterval = new(DefaultContiniousInterval);
    private static readonly EngineValue<bool> _customEndlessHapticIsPerforming = new(false);
    /// <summary>
    /// Handle of the endless train, kept so that a new start replaces the old one. Counted trains
    /// have no handle: they may overlap and end by themselves.
    /// </summary>
    private static readonly EngineValue<Coroutine?> _endlessRoutine = new(initial: null);

    private readonly Action<HapticType> _onPulse;
    private float _shakeLeft;
    private float _shakeStrength;
    /// <summary>
    /// The transform that currently carries _offset, or null when no offset is applied.
    /// </summary>
    private Transform? _shaken;
    private Vector3 _offset;
    private Coroutine? _restoreRoutine;

    public HapticController()
    {
        _onPulse = OnPulse;
    }

    /// <summary>Seconds between the pulses of the endless train.</summary>
    public static float ContiniousInterval => _continiousInterval.Value;

    public static bool IsCustomEndlessHapticPerforming => _customEndlessHapticIsPerforming.Value;

    public static void StartSoftHaptic() => Single(HapticType.SoftImpact);

    public static void StartLightHaptic() => Single(HapticType.LightImpact);

    public static void StartMediumHaptic() => Single(HapticType.MediumImpact);

    public static void StartHardHaptic() => Single(HapticType.HeavyImpact);

    /// <summary>Pulses at once and then every <see cref="ContiniousInterval"/> until stopped; <paramref name="interval"/> is not used.</summary>
    public static void StartCustomEndlessHaptic(HapticType type, float interval)
    {
        if (!PlayerData.HapticEnabled)
        {
            return;
        }

        StopEndlessRoutine();
        // Must be set before the coroutine starts, because its loop tests the flag before the
        // first pulse.
        _customEndlessHapticIsPerforming.Value = true;
        _endlessRoutine.Value = CoroutineWorker.Instance.StartCoroutine(Endless(type));
    }

    public static void StopCustomEndlessHaptic()
    {
        _customEndlessHapticIsPerforming.Value = false;
        StopEndlessRoutine();
    }

    /// <summary>
    /// A running endless train picks up the new value at its next pulse, when it reloads its
    /// countdown; the wait in progress keeps its old length.
    /// </summary>
    public static void ChangeInterval(float seconds) => _continiousInterval.Value = seconds;

    /// <summary>Plays <paramref name="amount"/> pulses, the first after <paramref name="interval"/> seconds.</summary>
    public static void StartCustomContiniousHaptic(HapticType type, int amount, float interval)
    {
        if (!PlayerData.HapticEnabled)
        {
            return;
        }

        CoroutineWorker.Instance.StartCoroutine(Counted(type, amount, interval));
    }

    /// <summary>
    /// Silences the device only; a running train pulses again at its next beat.
    /// </summary>
    public static void ResetHaptics() => HapticDevice.Stop();

    protected override void OnAwake()
    {
    }

    protected override void OnEnable()
    {
        // Removing first keeps the subscription single, so a pulse is handled once.
        HapticDevice.Pulsed -= _onPulse;
        HapticDevice.Pulsed += _onPulse;
        _restoreRoutine = StartCoroutine(RestoreAfterDrawing());
    }

    protected override void OnDisable()
    {
        HapticDevice.Pulsed -= _onPulse;
        StopCoroutine(_restoreRoutine);
        // With the coroutine stopped nobody else would take back an offset still applied, and the
        // camera would stay displaced.
        Restore();
    }

    protected override void LateUpdate()
    {
        if (_shakeLeft <= 0)
        {
            return;
        }

        // Unscaled time lets a shake fade out even while the game is paused. It is counted down
        // before the camera check, so a shake also runs out when there is no main camera.
        _shakeLeft -= Time.unscaledDeltaTime;
        var camera = Camera.main;
        if (camera is null)
        {
            return;
        }

        // A fading jitter in the camera's own plane.
        var fade = Math.Max(_shakeLeft, 0) / ShakeSeconds;
        // The strength fades in a straight line: a heavy pulse of 0.08 with 0.06 of its 0.12
        // seconds left moves the camera by 0.04, in a new random direction each frame.
        var angle = Random.Range(0f, MathF.Tau);
        var local = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * (_shakeStrength * fade);
        // Takes back any offset still applied, perhaps on a previous main camera, before _shaken
        // and _offset are overwritten.
        Restore();
        _shaken = camera.transform;
        _offset = Vector3.Transform(local, _shaken.rotation);
        _shaken.position += _offset;
    }

    private static void Single(HapticType type)
    {
        if (!PlayerData.HapticEnabled)
        {
            return;
        }

        // Cuts off the pulse still playing so that the new one starts cleanly.
        HapticDevice.Stop();
        HapticDevice.Play(type);
    }

    private static IEnumerator Endless(HapticType type)
    {
        // Starting from zero makes the first pulse fall on the first frame with time passing.
        // Scaled time is used, so the train rests while the time scale is 0.
        var s = 0f;
        while (_customEndlessHapticIsPerforming.Value && PlayerData.HapticEnabled)
        {
            s -= Time.deltaTime;
            if (s < 0)
            {
                s = _continiousInterval.Value;
                HapticDevice.Stop();
                HapticDevice.Play(type);
            }

            yield return EndOfFrame;
        }
    }

    private static IEnumerator Counted(HapticType type, int amount, float interval)
    {
        var count = amount;
        // Starting from a full interval delays the first pulse: three pulses at 0.5 seconds come
        // at about 0.5, 1.0 and 1.5, each on the first frame past its mark. An amount of zero or
        // less plays nothing, and switching haptics off ends the train early.
        var s = interval;
        while (count > 0 && PlayerData.HapticEnabled)
        {
            s -= Time.deltaTime;
            if (s < 0)
            {
                count--;
                s = interval;
                HapticDevice.Stop();
                HapticDevice.Play(type);
            }

            yield return EndOfFrame;
        }
    }

    private static void StopEndlessRoutine()
    {
        if (_endlessRoutine.Value is not null)
        {
            CoroutineWorker.Instance.StopCoroutine(_endlessRoutine.Value);
            _endlessRoutine.Value = null;
        }
    }

    /// <summary>
    /// Camera offset in world units at full strength; a heavy impact, like any type not listed,
    /// gets the largest.
    /// </summary>
    private static float Strength(HapticType type) => type switch
    {
        HapticType.SoftImpact or HapticType.Selection => 0.02f,
        HapticType.LightImpact => 0.03f,
        HapticType.MediumImpact or HapticType.RigidImpact => 0.05f,
        _ => 0.08f,
    };

    private void OnPulse(HapticType type)
    {
        // A new pulse replaces the running shake instead of adding to it, so a soft pulse right
        // after a heavy one weakens the shake to 0.02.
        _shakeLeft = ShakeSeconds;
        _shakeStrength = Strength(type);
    }

    private IEnumerator RestoreAfterDrawing()
    {
        while (true)
        {
            yield return EndOfFrame;
            Restore();
        }
    }

    private void Restore()
    {
        if (_shaken is null)
        {
            return;
        }

        // The camera may have been destroyed since the offset was applied, which the null test
        // above does not show.
        if (_shaken.IsAlive())
        {
            // Subtracting the offset, rather than writing back a saved position, keeps any
            // movement other code gave the camera meanwhile.
            _shaken.position -= _offset;
        }

        // Clearing the field makes a repeated call harmless: the offset is subtracted once,
        // whichever caller comes first.
        _shaken = null;
    }
}
