using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>The game's sound effects, synthesized so no recorded audio is shipped. Each clip is built once and shared.</summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> _pop = new(() => ClipSynthesizer.Make("BalloonPop", 0.22f, 1, PopSample));
    private static readonly Lazy<AudioClip> _bounce = new(() => ClipSynthesizer.Make("WallBounce", 0.16f, 2, BounceSample));
    private static readonly Lazy<AudioClip> _coin = new(() => ClipSynthesizer.Make("Coin", 0.32f, 3, CoinSample));
    private static readonly Lazy<AudioClip> _click = new(() => ClipSynthesizer.Make("Click", 0.05f, 4, ClickSample));
    private static readonly Lazy<AudioClip> _ropeSnap = new(() => ClipSynthesizer.Make("RopeSnap", 0.2f, 9, RopeSnapSample));
    private static readonly Lazy<AudioClip> _powerup = new(() => ClipSynthesizer.Make("Powerup", 0.45f, 10, PowerupSample));
    private static readonly Lazy<AudioClip> _zap = new(() => ClipSynthesizer.Make("ProjectileZap", 0.12f, 11, ZapSample));
    private static readonly Lazy<AudioClip> _win = new(() => ClipSynthesizer.Make("WinJingle", 1.2f, 5, WinSample));
    private static readonly Lazy<AudioClip> _star = new(() => ClipSynthesizer.Make("StarJingle", 0.45f, 6, StarSample));
    private static readonly Lazy<AudioClip> _lose = new(() => ClipSynthesizer.Make("LoseJingle", 1.4f, 7, LoseSample));
    private static readonly Lazy<AudioClip> _music = new(() => ClipSynthesizer.Make("MusicLoop", MusicSeconds, 8, MusicSample));

    /// <summary>Four bars of 2 s; every note and chord dies away inside its bar, so the loop joins without a seam.</summary>
    public const float MusicSeconds = 8f;

    private const float Bar = 2f;

    // The loop's chords (C, A minor, F, G) as root frequencies, and a pentatonic tune of eighth notes (0: rest).
    private static readonly float[] _chordRoots = { 261.63f, 220f, 174.61f, 196f };
    private static readonly float[] _chordThirds = { 329.63f, 261.63f, 220f, 246.94f };
    private static readonly float[] _chordFifths = { 392f, 329.63f, 261.63f, 293.66f };
    private static readonly float[] _rise = { 523.25f, 659.25f, 783.99f };
    private static readonly float[] _fall = { 392f, 369.99f, 349.23f };
    private static readonly float[] _tune =
    {
        523.25f, 0, 659.25f, 0, 783.99f, 659.25f, 0, 587.33f,
        523.25f, 0, 440f, 0, 523.25f, 0, 659.25f, 0,
        698.46f, 0, 659.25f, 0, 587.33f, 523.25f, 0, 440f,
        493.88f, 0, 587.33f, 0, 783.99f, 0, 0, 0,
    };

    /// <summary>A bright burst of noise with a low thump: a balloon popping.</summary>
    public static AudioClip BalloonPop => _pop.Value;

    /// <summary>A short dull knock: the ball against a wall.</summary>
    public static AudioClip WallBounce => _bounce.Value;

    /// <summary>Two rising chimes: a coin collected.</summary>
    public static AudioClip Coin => _coin.Value;

    /// <summary>A tiny tick: a button pressed.</summary>
    public static AudioClip Click => _click.Value;

    /// <summary>A sharp crack with a falling twang: a rope cut.</summary>
    public static AudioClip RopeSnap => _ropeSnap.Value;

    /// <summary>A rising shimmer: a power-up granted.</summary>
    public static AudioClip Powerup => _powerup.Value;

    /// <summary>A quick falling chirp: a volley of projectiles leaving the ball.</summary>
    public static AudioClip ProjectileZap => _zap.Value;

    /// <summary>A bright rising arpeggio that lands on a held chord: a level won.</summary>
    public static AudioClip Win => _win.Value;

    /// <summary>A quick sparkling pair of high notes: a star earned.</summary>
    public static AudioClip Star => _star.Value;

    /// <summary>Three soft falling notes that sag at the end: a level lost.</summary>
    public static AudioClip Lose => _lose.Value;

    /// <summary>A quiet, gentle loop of chords and a plucked tune, played under the game.</summary>
    public static AudioClip Music => _music.Value;

    private static float PopSample(float t, System.Random r)
    {
        var noise = ClipSynthesizer.Noise(r) * MathF.Exp(-t * 38f);
        var thump = MathF.Sin(MathF.Tau * (180f - (400f * t)) * t) * MathF.Exp(-t * 25f);
        return (noise * 0.7f) + (thump * 0.5f);
    }

    private static float BounceSample(float t, System.Random r)
    {
        var f = 140f * (1f - (t * 1.5f));
        var body = MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-t * 30f);
        return (body * 0.8f) + (ClipSynthesizer.Noise(r) * 0.15f * MathF.Exp(-t * 90f));
    }

    private static float CoinSample(float t, System.Random r)
    {
        var f = t < 0.08f ? 988f : 1319f;
        var local = t < 0.08f ? t : t - 0.08f;
        var tone = MathF.Sin(MathF.Tau * f * t) + (0.3f * MathF.Sin(MathF.Tau * f * 2f * t));
        return tone * 0.45f * MathF.Exp(-local * 9f);
    }

    private static float ClickSample(float t, System.Random r) =>
        (MathF.Sin(MathF.Tau * 2200f * t) * 0.5f * MathF.Exp(-t * 120f)) + (ClipSynthesizer.Noise(r) * 0.2f * MathF.Exp(-t * 300f));

    private static float RopeSnapSample(float t, System.Random r)
    {
        var crack = ClipSynthesizer.Noise(r) * MathF.Exp(-t * 70f);
        var twang = MathF.Sin(MathF.Tau * (320f - (700f * t)) * t) * MathF.Exp(-t * 18f);
        return (crack * 0.6f) + (twang * 0.4f);
    }

    private static float PowerupSample(float t, System.Random r)
    {
        var f = 440f + (900f * t);
        var tone = MathF.Sin(MathF.Tau * f * t) + (0.4f * MathF.Sin(MathF.Tau * f * 1.5f * t));
        return tone * 0.35f * MathF.Min(t * 20f, 1f) * MathF.Exp(-t * 4f);
    }

    private static float ZapSample(float t, System.Random r) =>
        MathF.Sin(MathF.Tau * (1600f - (5000f * t)) * t) * 0.35f * MathF.Exp(-t * 25f);

    private static float WinSample(float t, System.Random r)
    {
        // C E G rise as short plucks, then C-major rings out.
        const float step = 0.11f;
        var v = 0f;
        for (var i = 0; i < _rise.Length; i++)
        {
            v += Pluck(_rise[i], t - (i * step), 14f);
        }

        var held = t - (3 * step);
        if (held >= 0)
        {
            var ring = MathF.Exp(-held * 4.5f) * MathF.Min(1f, held * 60f);
            v += (Tone(1046.5f, held) + (0.7f * Tone(783.99f, held)) + (0.6f * Tone(659.25f, held))) * 0.5f * ring;
        }

        return v * 0.38f;
    }

    private static float StarSample(float t, System.Random r)
    {
        var sparkle = ClipSynthesizer.Noise(r) * 0.05f * MathF.Exp(-t * 20f);
        return ((Pluck(1567.98f, t, 12f) + Pluck(2093f, t - 0.09f, 9f)) * 0.4f) + sparkle;
    }

    private static float LoseSample(float t, System.Random r)
    {
        // G, F sharp, F, then the last note bends down and wobbles.
        const float step = 0.26f;
        var v = 0f;
        for (var i = 0; i < _fall.Length - 1; i++)
        {
            var local = t - (i * step);
            if (local >= 0 && local < step)
            {
                v += Tone(_fall[i], local) * Envelope(local, step);
            }
        }

        var last = t - ((_fall.Length - 1) * step);
        if (last >= 0)
        {
            var bend = _fall[^1] * (1f - (0.06f * MathF.Min(1f, last * 1.5f)));
            var wobble = 1f + (0.012f * MathF.Sin(MathF.Tau * 6f * last));
            v += MathF.Sin(MathF.Tau * bend * wobble * last) * MathF.Exp(-last * 3.2f) * MathF.Min(1f, last * 40f);
        }

        return v * 0.32f;
    }

    private static float MusicSample(float t, System.Random r)
    {
        var bar = Math.Min((int)(t / Bar), _chordRoots.Length - 1);
        var inBar = t - (bar * Bar);

        // A soft pad that swells and fades within its bar.
        var pad = MathF.Sin(MathF.PI * inBar / Bar);
        pad *= pad;
        var chord = Tone(_chordRoots[bar] * 0.5f, t) + (0.6f * Tone(_chordThirds[bar], t)) + (0.5f * Tone(_chordFifths[bar], t));
        var v = chord * pad * 0.16f;

        // A note rings on under the next two, so none is cut off.
        const float eighth = Bar / 8f;
        var current = Math.Min((int)(t / eighth), _tune.Length - 1);
        for (var note = Math.Max(0, current - 2); note <= current; note++)
        {
            if (_tune[note] > 0)
            {
                v += Pluck(_tune[note], t - (note * eighth), 7f) * 0.22f;
            }
        }

        return v * 0.7f;
    }

    /// <summary>A sine with a soft second harmonic.</summary>
    private static float Tone(float frequency, float t) => MathF.Sin(MathF.Tau * frequency * t) + (0.25f * MathF.Sin(MathF.Tau * 2f * frequency * t));

    /// <summary>A plucked note starting at local time 0 (silent before), dying away at <paramref name="decay"/> per second.</summary>
    private static float Pluck(float frequency, float local, float decay) =>
        local < 0 ? 0 : Tone(frequency, local) * MathF.Exp(-local * decay) * MathF.Min(1f, local * 200f);

    /// <summary>Up in 10 ms, held, down over the last fifth of <paramref name="length"/>.</summary>
    private static float Envelope(float local, float length) =>
        MathF.Min(MathF.Min(1f, local * 100f), MathF.Min(1f, (length - local) / (length * 0.2f)));
}
