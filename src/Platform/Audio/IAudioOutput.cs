namespace Platform;

/// <summary>
/// The host's sound device. Without one (headless, or no sound card) <see cref="AudioOutput.current"/>
/// is null and every sound call is silent, while play state still follows time.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a clip; returns a voice number for <see cref="Stop"/> and <see cref="SetVolume"/> (0: could not play).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>The volume of everything (<see cref="AudioListener.volume"/>).</summary>
    void SetMasterVolume(float volume);
}

/// <summary>Where sounds go; the window host installs its device here.</summary>
public static class AudioOutput
{
    public static IAudioOutput? current { get; set; }
}
