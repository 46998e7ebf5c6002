namespace Platform;

/// <summary>The ears of the game; <see cref="volume"/> scales every sound (0 mutes, 1 is full).</summary>
public static class AudioListener
{
    private static float _volume = 1f;

    public static float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            AudioOutput.current?.SetMasterVolume(_volume);
        }
    }

    /// <summary>Pauses the clock of every source (not their samples' timing).</summary>
    public static bool pause { get; set; }

    internal static void Reset()
    {
        _volume = 1f;
        pause = false;
        AudioOutput.current?.SetMasterVolume(1f);
    }
}
