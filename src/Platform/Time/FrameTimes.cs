using System.Diagnostics;

namespace Platform;

/// <summary>
/// How long the last frames took, in milliseconds: the whole frame, the physics steps, the input and update
/// phases, and drawing. The runner writes one sample per frame from stopwatch ticks; a host subtracts the time it
/// spent waiting for the display (<see cref="AddIdle"/>). A ring of <see cref="Capacity"/> samples per series.
/// </summary>
public static class FrameTimes
{
    public const int Capacity = 240;

    private static readonly float[] _frame = new float[Capacity];
    private static readonly float[] _physics = new float[Capacity];
    private static readonly float[] _update = new float[Capacity];
    private static readonly float[] _render = new float[Capacity];
    private static readonly double _msPerTick = 1000.0 / Stopwatch.Frequency;
    private static long _idleTicks;

    static FrameTimes() => EngineScope.OnReset(Reset);

    /// <summary>Samples written so far, at most <see cref="Capacity"/>.</summary>
    public static int Count { get; private set; }

    /// <summary>The ring's index of the oldest sample (the next to be overwritten).</summary>
    public static int Offset { get; private set; }

    public static float[] Frame => _frame;

    public static float[] Physics => _physics;

    public static float[] Update => _update;

    public static float[] Render => _render;

    /// <summary>The newest sample of a series (0 before the first frame).</summary>
    public static float Latest(float[] series) => Count == 0 ? 0f : series[(Offset + Capacity - 1) % Capacity];

    /// <summary>The mean of a series over the samples held.</summary>
    public static float Mean(float[] series)
    {
        if (Count == 0)
        {
            return 0f;
        }

        var sum = 0f;
        for (var i = 0; i < Count; i++)
        {
            sum += series[i];
        }

        return sum / Count;
    }

    /// <summary>Time the host spent waiting inside the draw phase (vertical sync, frame pacing) this frame.</summary>
    public static void AddIdle(long ticks) => _idleTicks += Math.Max(0, ticks);

    internal static void Record(long start, long afterPhysics, long afterUpdate, long afterRender, long end)
    {
        var idle = Math.Min(_idleTicks, afterRender - afterUpdate);
        _idleTicks = 0;
        _frame[Offset] = (float)((end - start - idle) * _msPerTick);
        _physics[Offset] = (float)((afterPhysics - start) * _msPerTick);
        _update[Offset] = (float)((afterUpdate - afterPhysics) * _msPerTick);
        _render[Offset] = (float)((afterRender - afterUpdate - idle) * _msPerTick);
        Offset = (Offset + 1) % Capacity;
        Count = Math.Min(Count + 1, Capacity);
    }

    private static void Reset()
    {
        Array.Clear(_frame);
        Array.Clear(_physics);
        Array.Clear(_update);
        Array.Clear(_render);
        Count = 0;
        Offset = 0;
        _idleTicks = 0;
    }
}
