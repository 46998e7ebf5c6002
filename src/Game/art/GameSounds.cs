using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>The game's sound effects, synthesized so no recorded audio is shipped. Each clip is built once and shared.</summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> _pop = new(() => ClipSynthesizer.Make("BalloonPop", 0.22f, 1, PopSample));
    private static readonly Lazy<AudioClip> _bounce = new(() => ClipSynthesizer.Make("WallBounce", 0.16f, 2, BounceSample));
    private static readonly Lazy<AudioClip> _coin = new(() => ClipSynthesizer.Make("Coin", 0.32f, 3, CoinSample));
    private static readonly Lazy<AudioClip> _click = new(() => ClipSynthesizer.Make("Click", 0.05f, 4, ClickSample));
    private static readonly Lazy<AudioClip> _ropeSnap = new(() => ClipSynthesizer.Make("RopeSnap", 0.2f, 5, RopeSnapSample));
    private static readonly Lazy<AudioClip> _powerup = new(() => ClipSynthesizer.Make("Powerup", 0.45f, 6, PowerupSample));
    private static readonly Lazy<AudioClip> _zap = new(() => ClipSynthesizer.Make("ProjectileZap", 0.12f, 7, ZapSample));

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
}
