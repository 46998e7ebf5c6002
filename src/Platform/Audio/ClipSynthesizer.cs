namespace Platform;

/// <summary>
/// Makes sound effects from a function of time, so a game can ship sounds without recorded audio:
/// mono at 44.1 kHz, with a seeded random source so a clip is the same on every run.
/// </summary>
public static class ClipSynthesizer
{
    public const int SampleRate = 44100;

    /// <summary>
    /// A clip <paramref name="seconds"/> long whose samples are <paramref name="sample"/>(time in seconds,
    /// random source seeded with <paramref name="seed"/>), clamped to −1..1.
    /// </summary>
    public static AudioClip Make(string name, float seconds, int seed, Func<float, System.Random, float> sample)
    {
        var count = (int)(seconds * SampleRate);
        var data = new float[count];
        var random = new System.Random(seed);
        for (var i = 0; i < count; i++)
        {
            data[i] = Math.Clamp(sample((float)i / SampleRate, random), -1f, 1f);
        }

        // Short fades at both ends keep the speaker from clicking.
        var fade = Math.Min(64, count / 4);
        for (var i = 0; i < fade; i++)
        {
            data[i] *= (float)i / fade;
            data[count - 1 - i] *= (float)i / fade;
        }

        var clip = AudioClip.Create(name, count, 1, SampleRate);
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>White noise in −1..1.</summary>
    public static float Noise(System.Random random) => ((float)random.NextDouble() * 2f) - 1f;
}
