/*
 * Holds a fixed-size block of float samples that callers fill with SetData and read back with
 * GetData; both take offsets in samples per channel and turn them into positions in the one
 * interleaved array.
 */
namespace Platform;

/// <summary>Sound samples kept in memory: floats in −1..1, interleaved by channel.</summary>
public sealed class AudioClip : Object
{
    private readonly float[] _data;

    private AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        this.name = name;
        samples = lengthSamples;
        this.channels = channels;
        this.frequency = frequency;
        _data = new float[lengthSamples * channels];
    }

    /// <summary>Samples per channel.</summary>
    public int samples { get; }

    public int channels { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    /// <summary>Seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>Grows when the samples change; the host reloads its copy.</summary>
    public int version { get; private set; }

    internal ReadOnlySpan<float> Data => _data;

    /// <summary>
    /// The lower bounds keep the sample array from being empty and the division in length from
    /// having a zero divisor.
    /// </summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lengthSamples, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1000);
        return new AudioClip(name, lengthSamples, channels, frequency);
    }

    /// <summary>
    /// Writes the whole span or nothing. With 100 stereo samples the array holds 200 floats, so
    /// offset 90 starts at 180: 20 floats fit, while 21 return false and leave version alone.
    /// </summary>
    public bool SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        var start = offsetSamples * channels;
        if (offsetSamples < 0 || start + data.Length > _data.Length)
        {
            return false;
        }

        data.CopyTo(_data.AsSpan(start));
        version++;
        return true;
    }

    public bool GetData(Span<float> data, int offsetSamples)
    {
        var start = offsetSamples * channels;
        if (offsetSamples < 0 || start >= _data.Length)
        {
            return false;
        }

        // A read past the end is cut short and still returns true, leaving the rest of the
        // caller's span as it was.
        var n = Math.Min(data.Length, _data.Length - start);
        _data.AsSpan(start, n).CopyTo(data);
        return true;
    }
}
