using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The sound device. Each clip becomes one sound plus aliases so it can overlap itself; without a
/// device it says so once and stays silent (nothing is installed as <see cref="AudioOutput.current"/>).
/// A device that does not pace its mixer (a null sink takes samples as fast as they come, so the audio
/// thread spins a core) is closed after a short probe and the game runs silent.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>
    /// One loaded sound plus up to five aliases, so a seventh overlapping play cuts one short.
    /// </summary>
    private const int VoicesPerClip = 6;

    // How long the mixer is watched, and the most frames a second a paced device asks for (192 kHz, with room
    // for the first buffers filled at once); an unpaced one asks for millions.
    private const double ProbeSeconds = 0.5;
    private const double PacedFramesPerSecond = 4 * 192_000;

    private static long _mixedFrames;

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _looping = new();
    private int _nextVoice = 1;
    private long _probeStart;
    private bool _probing;

    private RaylibAudio()
    {
    }

    /// <summary>Opens the device; null (logged once) when there is none.</summary>
    public static RaylibAudio? TryOpen()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            Log.Warning("no audio device: the game runs silent");
            return null;
        }

        var audio = new RaylibAudio();
        Raylib_cs.Raylib.SetMasterVolume(AudioListener.volume);
        Interlocked.Exchange(ref _mixedFrames, 0);
        AttachAudioMixedProcessor(&CountMixed);
        audio._probeStart = Stopwatch.GetTimestamp();
        audio._probing = true;
        return audio;
    }

    /// <summary>
    /// Once the probe is over: false when the device took frames far faster than any sound card plays them; the
    /// caller then closes it. True until then and for a paced device.
    /// </summary>
    public bool Paced()
    {
        if (!_probing)
        {
            return true;
        }

        var elapsed = Stopwatch.GetElapsedTime(_probeStart).TotalSeconds;
        if (elapsed < ProbeSeconds)
        {
            return true;
        }

        _probing = false;
        DetachAudioMixedProcessor(&CountMixed);
        var rate = Interlocked.Read(ref _mixedFrames) / elapsed;
        if (rate <= PacedFramesPerSecond)
        {
            return true;
        }

        Log.Warning($"the audio device takes {rate:0} frames a second, unpaced (a null sink?): the game runs silent");
        return false;
    }

    // Runs on the audio thread for every mixed block.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void CountMixed(void* buffer, uint frames) => Interlocked.Add(ref _mixedFrames, frames);

    /// <summary>
    /// Returns the voice number for later calls, or 0 when the clip could not be loaded.
    /// </summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var sounds = SoundsFor(clip);
        if (sounds is null)
        {
            return 0;
        }

        var slot = sounds.FreeSlot();
        var sound = sounds.SoundAt(slot);
        SetSoundVolume(sound, volume);
        // Keeps the pitch within 0.1 to 4: a request for 0 plays at 0.1 and one for 10 plays at 4.
        SetSoundPitch(sound, Math.Clamp(pitch, 0.1f, 4f));
        PlaySound(sound);
        var id = _nextVoice++;

        // A reused sound ends whatever voice it carried before.
        var previous = sounds.SwapVoice(slot, id);
        // If the slot carried voice 5 and now gets 9, voice 5 is forgotten, so a later Stop(5)
        // does nothing instead of silencing voice 9.
        if (previous != 0 && _voices.Remove(previous))
        {
            _looping.Remove(previous);
        }

        _voices[id] = new Voice(sound, loop);
        if (loop)
        {
            _looping.Add(id);
        }

        return id;
    }

    /// <summary>
    /// Unknown and already replaced voices are ignored, so callers may keep old numbers.
    /// </summary>
    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            StopSound(v.Sound);
            _looping.Remove(voice);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            SetSoundVolume(v.Sound, volume);
        }
    }

    public void SetMasterVolume(float volume) => Raylib_cs.Raylib.SetMasterVolume(volume);

    /// <summary>Once per frame: restarts looping voices and forgets finished ones.</summary>
    public void Update()
    {
        for (var i = 0; i < _looping.Count; i++)
        {
            // Raylib sounds play once, so a loop resumes on the first update after its sound ends.
            if (_voices.TryGetValue(_looping[i], out var v) && !IsSoundPlaying(v.Sound))
            {
                PlaySound(v.Sound);
            }
        }
    }

    public void Dispose()
    {
        if (_probing)
        {
            _probing = false;
            DetachAudioMixedProcessor(&CountMixed);
        }

        foreach (var c in _clips.Values)
        {
            c.Unload();
        }

        _clips.Clear();
        _voices.Clear();
        CloseAudioDevice();
    }

    private ClipSounds? SoundsFor(AudioClip clip)
    {
        // Failed loads are remembered too, so the warning appears once per clip version and not on
        // each play.
        if (_clips.TryGetValue(clip, out var known) && known.Version == clip.version)
        {
            return known.Valid ? known : null;
        }

        // Null when the clip is new; otherwise the sounds of the outdated version are released
        // before the entry is replaced.
        known?.Unload();
        var loaded = new ClipSounds(clip);
        _clips[clip] = loaded;
        if (!loaded.Valid)
        {
            Log.Warning($"sound '{clip.name}' could not be loaded; it stays silent");
            return null;
        }

        return loaded;
    }

    private readonly record struct Voice(Sound Sound, bool Loop);

    private sealed class ClipSounds
    {
        private readonly List<Sound> _sounds = new(VoicesPerClip);
        private readonly int[] _slotVoice = new int[VoicesPerClip];
        private int _steal;

        public ClipSounds(AudioClip clip)
        {
            Version = clip.version;
            var data = clip.Data.ToArray();
            // The array is pinned only while raylib reads it. LoadSoundFromWave copies the samples
            // into its own buffer, so the array is not needed afterwards.
            fixed (float* p = data)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.samples,
                    SampleRate = (uint)clip.frequency,
                    SampleSize = 32,
                    Channels = (uint)clip.channels,
                    Data = p,
                };
                var sound = LoadSoundFromWave(wave);
                Valid = IsSoundValid(sound);
                if (Valid)
                {
                    _sounds.Add(sound);
                }
            }
        }

        public int Version { get; }

        public bool Valid { get; }

        public Sound SoundAt(int slot) => _sounds[slot];

        /// <summary>Records which voice a slot now plays; returns the one it played before (0: none).</summary>
        public int SwapVoice(int slot, int voice)
        {
            var previous = _slotVoice[slot];
            _slotVoice[slot] = voice;
            return previous;
        }

        /// <summary>A slot of this clip that is not playing, a new alias, or another one cut short.</summary>
        public int FreeSlot()
        {
            for (var i = 0; i < _sounds.Count; i++)
            {
                if (!IsSoundPlaying(_sounds[i]))
                {
                    return i;
                }
            }

            if (_sounds.Count < VoicesPerClip)
            {
                // An alias shares the samples of slot 0 but has its own volume, pitch and play
                // position.
                _sounds.Add(LoadSoundAlias(_sounds[0]));
                return _sounds.Count - 1;
            }

            // Takes turns among the slots: with six sounds, the first theft hits slot 1, then 2 to
            // 5, then 0.
            _steal = (_steal + 1) % _sounds.Count;
            StopSound(_sounds[_steal]);
            return _steal;
        }

        public void Unload()
        {
            // Aliases go first because they use the sample buffer that slot 0 owns.
            for (var i = 1; i < _sounds.Count; i++)
            {
                UnloadSoundAlias(_sounds[i]);
            }

            if (_sounds.Count > 0)
            {
                UnloadSound(_sounds[0]);
            }

            _sounds.Clear();
        }
    }
}
