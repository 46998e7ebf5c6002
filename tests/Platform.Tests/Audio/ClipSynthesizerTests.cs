/*
 * Checks the samples ClipSynthesizer.Make produces from noise amplified threefold: their count,
 * range, silent ends and repeatability for equal seeds.
 */
namespace Platform.Tests.Audio;

public sealed class ClipSynthesizerTests
{
    [Fact]
    public void Clip_IsClampedFadedAtBothEndsAndTheSameForTheSameSeed()
    {
        var clip = ClipSynthesizer.Make("loud", 0.1f, 7, (_, r) => 3f * ClipSynthesizer.Noise(r));
        var again = ClipSynthesizer.Make("loud", 0.1f, 7, (_, r) => 3f * ClipSynthesizer.Noise(r));
        var samples = new float[clip.samples];
        var other = new float[again.samples];
        clip.GetData(samples, 0);
        again.GetData(other, 0);

        Assert.Equal((4410, 1, ClipSynthesizer.SampleRate), (clip.samples, clip.channels, clip.frequency));
        Assert.Equal(samples, other);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        Assert.Equal((0f, 0f), (samples[0], samples[^1]));
        // Proves that the clamp was really reached; without a full-scale sample, the range check
        // could pass on a quiet clip.
        Assert.Contains(samples, s => MathF.Abs(s) == 1f);
    }
}
