using Platform;

namespace Game.Scripts.Controllers;

/// <summary>
/// The desktop's stand-in for a vibration motor: it records every pulse (the latest <see cref="Capacity"/>) and
/// announces it, so the screen can shake instead and tests can count what the player would have felt.
/// </summary>
public static class HapticDevice
{
    public const int Capacity = 256;

    private static readonly List<HapticPulse> _pulses = new(Capacity);
    private static readonly EngineEvent<HapticType> _pulsed = new();

    static HapticDevice() => EngineScope.OnReset(ClearRecord);

    /// <summary>Raised for every pulse played.</summary>
    public static event Action<HapticType>? Pulsed
    {
        add => _pulsed.Add(value);
        remove => _pulsed.Remove(value);
    }

    /// <summary>The latest pulses, oldest first.</summary>
    public static IReadOnlyList<HapticPulse> Pulses => _pulses;

    /// <summary>How many times every running pulse was stopped.</summary>
    public static int StopCount { get; private set; }

    public static void Play(HapticType type)
    {
        if (type == HapticType.None)
        {
            return;
        }

        if (_pulses.Count == Capacity)
        {
            _pulses.RemoveAt(0);
        }

        _pulses.Add(new HapticPulse(type, Time.unscaledTime));
        _pulsed.Raise(type);
    }

    public static void Stop() => StopCount++;

    public static void ClearRecord()
    {
        _pulses.Clear();
        StopCount = 0;
    }
}

/// <summary>One recorded pulse and the real time it was played at.</summary>
public readonly record struct HapticPulse(HapticType Type, float Time);
