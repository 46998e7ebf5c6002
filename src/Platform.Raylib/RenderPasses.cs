using System.Diagnostics;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>The parts of a drawn frame, in the order the host draws them.</summary>
public enum RenderPass
{
    /// <summary>Cameras that draw into textures (previews, captures).</summary>
    TextureCameras,

    /// <summary>The sky, or a camera's clear.</summary>
    Sky,

    Meshes,
    Lines,
    Trails,
    Particles,
    Labels,

    /// <summary>The scene drawn off screen at the render resolution, then scaled into the window.</summary>
    SceneBlit,

    Ui,
    Console,

    /// <summary>Swapping the buffers (and any wait for the display or the frame pace).</summary>
    Swap,
}

/// <summary>
/// Where a frame's drawing time goes, pass by pass: switched on by a benchmark, it waits for the GL driver to
/// finish each pass before reading the clock (so a software rasteriser's work is charged to the pass that made
/// it). Off, each mark costs one branch.
/// </summary>
public static unsafe class RenderPasses
{
    private static readonly long[] _ticks = new long[Enum.GetValues<RenderPass>().Length];
    private static delegate* unmanaged<void> _glFinish;
    private static long _last;

    /// <summary>Number of passes.</summary>
    public static int Count => _ticks.Length;

    /// <summary>While true, every pass is finished and timed (slower frames: for a breakdown only).</summary>
    public static bool Enabled { get; private set; }

    /// <summary>Starts timing (inside a window's GL context) with every total at zero.</summary>
    public static void Start()
    {
        if (_glFinish == null)
        {
            _glFinish = (delegate* unmanaged<void>)GlLibrary.Find("glFinish");
        }

        Array.Clear(_ticks);
        Enabled = _glFinish != null;
    }

    public static void Stop() => Enabled = false;

    /// <summary>Milliseconds spent in <paramref name="pass"/> since <see cref="Start"/>.</summary>
    public static double Milliseconds(RenderPass pass) => _ticks[(int)pass] * 1000.0 / Stopwatch.Frequency;

    /// <summary>Called where a frame's drawing begins: what came before is not drawing.</summary>
    internal static void BeginFrame()
    {
        if (Enabled)
        {
            Rlgl.DrawRenderBatchActive();
            _glFinish();
            _last = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>Charges the time since the last mark to <paramref name="pass"/>.</summary>
    internal static void End(RenderPass pass)
    {
        if (!Enabled)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        _glFinish();
        var now = Stopwatch.GetTimestamp();
        _ticks[(int)pass] += now - _last;
        _last = now;
    }

    /// <summary>Charges the time since the last mark to <paramref name="pass"/> without waiting for the driver (after a swap).</summary>
    internal static void EndUnfinished(RenderPass pass)
    {
        if (!Enabled)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        _ticks[(int)pass] += now - _last;
        _last = now;
    }
}
