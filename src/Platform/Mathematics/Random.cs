namespace Platform;

/// <summary>
/// The engine's one random source. Every random draw of the engine, the SDK and the game comes from here,
/// so a run is reproduced by its seed: a recording stores <see cref="seed"/> and a replay passes it to
/// <see cref="InitState"/>. The generator (xoshiro128**) is our own, so a seed gives the same numbers on
/// every machine and runtime.
/// </summary>
public static class Random
{
    private static uint _s0;
    private static uint _s1;
    private static uint _s2;
    private static uint _s3;

    static Random() => InitState(System.Random.Shared.Next());

    /// <summary>The seed of the current sequence.</summary>
    public static int seed { get; private set; }

    /// <summary>Starts the sequence given by <paramref name="seed"/> over.</summary>
    public static void InitState(int seed)
    {
        Random.seed = seed;

        // SplitMix64 spreads one seed over the four words, and never leaves them all zero.
        var x = (ulong)(uint)seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
    }

    /// <summary>A number from 0 to 1, both included.</summary>
    public static float value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A whole number from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>; the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A number from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>, both included.</summary>
    public static float Range(float minInclusive, float maxInclusive) => minInclusive + ((maxInclusive - minInclusive) * value);

    /// <summary>A fresh seed drawn from this sequence, for a source of its own (a particle system's stream).</summary>
    internal static int NextSeed() => (int)NextUInt();

    private static uint NextUInt()
    {
        var result = RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        var z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
