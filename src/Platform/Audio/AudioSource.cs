namespace Platform;

/// <summary>
/// Plays an <see cref="AudioClip"/>: when enabled if <see cref="playOnAwake"/>, or by <see cref="Play"/>
/// and <see cref="PlayOneShot"/>. Whether it is playing follows real time from the start of the clip, so it
/// reads the same with and without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField]
    private float _volume = 1f;
    private int _voice;
    private float _startedAt = -1;
    private bool _playPending;

    public AudioClip? clip { get; set; }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0)
            {
                AudioOutput.current?.SetVolume(_voice, EffectiveVolume);
            }
        }
    }

    /// <summary>Playback speed; 2 is an octave up.</summary>
    public float pitch { get; set; } = 1f;

    public bool loop { get; set; }

    public bool mute { get; set; }

    public bool playOnAwake { get; set; } = true;

    public bool isPlaying
    {
        get
        {
            if (_startedAt < 0 || clip is null)
            {
                return false;
            }

            return loop || Time.unscaledTime - _startedAt < clip.length / MathF.Max(pitch, 0.01f);
        }
    }

    private float EffectiveVolume => mute ? 0f : _volume;

    public void Play()
    {
        Stop();
        if (clip is null)
        {
            return;
        }

        _startedAt = Time.unscaledTime;
        _voice = AudioOutput.current?.Play(clip, EffectiveVolume, pitch, loop) ?? 0;
    }

    /// <summary>Plays a clip on top of whatever this source plays, at a share of its volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || mute)
        {
            return;
        }

        AudioOutput.current?.Play(oneShot, _volume * Math.Clamp(volumeScale, 0f, 1f), pitch, false);
    }

    public void Stop()
    {
        if (_voice != 0)
        {
            AudioOutput.current?.Stop(_voice);
            _voice = 0;
        }

        _startedAt = -1;
    }

    protected internal override void OnEnable()
    {
        if (!playOnAwake)
        {
            return;
        }

        // A source made in code gets its clip after it is enabled: it then plays on its first frame.
        if (clip is null)
        {
            _playPending = true;
            return;
        }

        Play();
    }

    protected internal override void Update()
    {
        if (_playPending && clip is not null)
        {
            _playPending = false;
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        _playPending = false;
        Stop();
    }
}
