using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>The level pieces' sounds, in one list so a content file can name one.</summary>
public enum PieceSound
{
    None = 0,
    Spring = 1,
    Whoosh = 2,
    Multiply = 3,
    Thorn = 4,
    Explosion = 5,
    Crack = 6,
    Shatter = 7,
    Gate = 8,
    Plate = 9,
}

/// <summary>The level pieces' sound effects, synthesized like <see cref="GameSounds"/>; each clip is built once and shared.</summary>
public static class PieceSounds
{
    private static readonly Lazy<AudioClip> _spring = new(() => ClipSynthesizer.Make("Spring", 0.35f, 11, SpringSample));
    private static readonly Lazy<AudioClip> _whoosh = new(() => ClipSynthesizer.Make("Whoosh", 0.3f, 12, WhooshSample));
    private static readonly Lazy<AudioClip> _multiply = new(() => ClipSynthesizer.Make("Multiply", 0.3f, 13, MultiplySample));
    private static readonly Lazy<AudioClip> _thorn = new(() => ClipSynthesizer.Make("Thorn", 0.25f, 14, ThornSample));
    private static readonly Lazy<AudioClip> _explosion = new(() => ClipSynthesizer.Make("Explosion", 0.7f, 15, ExplosionSample));
    private static readonly Lazy<AudioClip> _crack = new(() => ClipSynthesizer.Make("Crack", 0.14f, 16, CrackSample));
    private static readonly Lazy<AudioClip> _shatter = new(() => ClipSynthesizer.Make("Shatter", 0.45f, 17, ShatterSample));
    private static readonly Lazy<AudioClip> _gate = new(() => ClipSynthesizer.Make("Gate", 0.4f, 18, GateSample));
    private static readonly Lazy<AudioClip> _plate = new(() => ClipSynthesizer.Make("Plate", 0.12f, 19, PlateSample));

    /// <summary>The clip of <paramref name="sound"/>, none for <see cref="PieceSound.None"/>.</summary>
    public static AudioClip? Get(PieceSound sound) => sound switch
    {
        PieceSound.Spring => _spring.Value,
        PieceSound.Whoosh => _whoosh.Value,
        PieceSound.Multiply => _multiply.Value,
        PieceSound.Thorn => _thorn.Value,
        PieceSound.Explosion => _explosion.Value,
        PieceSound.Crack => _crack.Value,
        PieceSound.Shatter => _shatter.Value,
        PieceSound.Gate => _gate.Value,
        PieceSound.Plate => _plate.Value,
        _ => null,
    };

    // A boing: a tone that wobbles while it rises.
    private static float SpringSample(float t, System.Random r)
    {
        var f = 220f + (500f * t) + (60f * MathF.Sin(MathF.Tau * 18f * t));
        return MathF.Sin(MathF.Tau * f * t) * 0.55f * MathF.Exp(-t * 7f);
    }

    // Noise that swells and fades: air rushing past.
    private static float WhooshSample(float t, System.Random r) =>
        ClipSynthesizer.Noise(r) * 0.4f * MathF.Sin(MathF.PI * t / 0.3f);

    // Three quick rising notes.
    private static float MultiplySample(float t, System.Random r)
    {
        var note = Math.Min((int)(t / 0.08f), 2);
        var f = 660f * MathF.Pow(1.26f, note);
        return MathF.Sin(MathF.Tau * f * t) * 0.4f * MathF.Exp(-(t - (note * 0.08f)) * 14f);
    }

    // A hard metallic ting over a scrape.
    private static float ThornSample(float t, System.Random r) =>
        (MathF.Sin(MathF.Tau * 1760f * t) * 0.35f * MathF.Exp(-t * 18f)) + (ClipSynthesizer.Noise(r) * 0.3f * MathF.Exp(-t * 40f));

    // A deep boom with a long rumble of noise.
    private static float ExplosionSample(float t, System.Random r)
    {
        var boom = MathF.Sin(MathF.Tau * (90f - (60f * t)) * t) * MathF.Exp(-t * 6f);
        return (boom * 0.6f) + (ClipSynthesizer.Noise(r) * 0.55f * MathF.Exp(-t * 5f));
    }

    // A dry snap.
    private static float CrackSample(float t, System.Random r) =>
        (ClipSynthesizer.Noise(r) * 0.7f * MathF.Exp(-t * 55f)) + (MathF.Sin(MathF.Tau * 320f * t) * 0.3f * MathF.Exp(-t * 40f));

    // Glass breaking: noise with bright random tones that die away.
    private static float ShatterSample(float t, System.Random r)
    {
        var tones = MathF.Sin(MathF.Tau * 2400f * t) + MathF.Sin(MathF.Tau * 3150f * t);
        return (ClipSynthesizer.Noise(r) * 0.5f * MathF.Exp(-t * 12f)) + (tones * 0.15f * MathF.Exp(-t * 9f));
    }

    // Two chimes, the second a fifth higher: a way opens.
    private static float GateSample(float t, System.Random r)
    {
        var f = t < 0.12f ? 523f : 784f;
        var local = t < 0.12f ? t : t - 0.12f;
        return MathF.Sin(MathF.Tau * f * t) * 0.4f * MathF.Exp(-local * 8f);
    }

    // A low click of a button going down.
    private static float PlateSample(float t, System.Random r) =>
        (MathF.Sin(MathF.Tau * 160f * t) * 0.6f * MathF.Exp(-t * 35f)) + (ClipSynthesizer.Noise(r) * 0.2f * MathF.Exp(-t * 150f));
}
