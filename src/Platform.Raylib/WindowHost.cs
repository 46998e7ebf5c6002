using System.Diagnostics;
using System.Numerics;
using Platform.App;
using Platform.Debugging;
using Platform.Logging;
using Platform.Raylib.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The desktop window: runs the engine's <see cref="Runner"/> on the real clock (or on a fixed step
/// while replaying), feeds it the mouse and keyboard, draws every frame in phase 8 and plays sound.
/// Focus and minimising become the application's focus and pause; closing the window quits.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly HostOptions _options;
    private readonly HostClock _clock = new();

    // A replay runs on its own clock, one fixed step per frame, so real-time waits advance with it.
    private readonly ManualClock _replayClock = new();
    private readonly InputFeed _input = new();
    private bool _cursorVisible = true;
    private readonly DrawSystem _draw;
    private SceneRenderer? _renderer;
    private RaylibAudio? _audio;
    private readonly InputRecorder? _recorder;
    private RenderTexture2D _sceneTarget;
    private (int Width, int Height) _refusedTarget;
    private bool _vSync;
    private bool _wasMinimised;
    private bool? _wasFocused;
    private bool _disposed;

    public WindowHost(HostOptions options)
    {
        _options = options;
        if (!HasDisplay)
        {
            throw new InvalidOperationException("no display: use --headless");
        }

        Runner.ResetEngine();
        Random.InitState(options.Seed);
        var start = Stopwatch.StartNew();
        SetTraceLogLevel(TraceLogLevel.Warning);
        var width = options.Replay?.ScreenWidth > 0 ? options.Replay.ScreenWidth : options.Width;
        var height = options.Replay?.ScreenHeight > 0 ? options.Replay.ScreenHeight : options.Height;
        OpenWindow(width, height, options.MsaaSamples ?? 0);
        GlRendererName = GlRenderer.Read() ?? "unknown";

        // The sample count is fixed when the window opens and the renderer is known only after: a window opened
        // without samples is reopened with them on a GPU (fast there), so software GL never pays for a second window.
        MsaaSamples = options.MsaaSamples ?? (GlRenderer.IsSoftware(GlRendererName) ? 0 : 4);
        if (options.MsaaSamples is null && MsaaSamples > 0)
        {
            CloseWindow();
            OpenWindow(width, height, MsaaSamples);
        }

        Log.Info($"GL renderer {GlRendererName}: {(MsaaSamples > 0 ? $"{MsaaSamples}x multisampling" : "no multisampling")}");

        // Escape is a game key (back), not "close the window".
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(270, 480);
        _renderer = new SceneRenderer();
        UiRenderer.Load();
        DebugConsole.FontFile = FontCache.RegularPath;
        DebugConsole.FontSize = MathF.Round(DebugConsole.StandardFontSize * Dpi() / Screen.DefaultDpi);
        DebugConsole.Install();
        _audio = options.Audio ? RaylibAudio.TryOpen() : null;
        AudioOutput.current = _audio;
        Screen.SetSize(GetScreenWidth(), GetScreenHeight(), Dpi());
        Runner = new Runner(options.Replay is null ? _clock : _replayClock);
        _draw = new DrawSystem(this);
        Runner.Register(_draw);
        _draw.Active = true;
        if (options.RecordPath is not null)
        {
            _recorder = new InputRecorder(options.RecordPath, options.Seed, GetScreenWidth(), GetScreenHeight());
        }

        OpenSeconds = start.Elapsed.TotalSeconds;
    }

    /// <summary>The GL driver's renderer name ("unknown" where it cannot be read).</summary>
    public string GlRendererName { get; }

    /// <summary>Samples per pixel of the window's anti-aliasing (0: none).</summary>
    public int MsaaSamples { get; }

    /// <summary>True where a window can open (an X11 or Wayland display on Linux; always elsewhere).</summary>
    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public Runner Runner { get; }

    /// <summary>Seconds it took to open the window and load the renderer.</summary>
    public double OpenSeconds { get; }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Set once the screenshot was written.</summary>
    public bool ScreenshotSaved { get; private set; }

    /// <summary>Why the recording does not hold the whole run (final once <see cref="Run"/> returned), or null.</summary>
    public string? RecordingFailure => _recorder?.Failure;

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawnMeshes => _renderer?.DrawnMeshes ?? 0;

    /// <summary>Called after the first frame was drawn (start-up timing).</summary>
    public event Action? FirstFrameDrawn;

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached.</summary>
    public void Run()
    {
        // A replay runs on its own clock, so it need not wait for the real one: each frame follows the last at once.
        SetTargetFPS(Unpaced ? 0 : Application.targetFrameRate > 0 ? Application.targetFrameRate : 60);
        while (true)
        {
            var closing = WindowShouldClose();
            var last = _options.Frames > 0 && Frames + 1 >= _options.Frames;
            if (closing || Application.quitRequested)
            {
                // A screenshot asked for without a frame limit is of the final picture.
                if (_options.ScreenshotPath is not null && !ScreenshotSaved && !IsWindowMinimized())
                {
                    Step(capture: true);
                }

                break;
            }

            Step(capture: last && _options.ScreenshotPath is not null);
            if (last)
            {
                break;
            }
        }

        Application.NotifyQuit();
        _recorder?.Finish();
    }

    /// <summary>Runs one frame (input, the engine's phases, drawing).</summary>
    public void Step(bool capture = false)
    {
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        Screen.SetSize(width, height, Dpi());
        NotifyWindowState();
        ApplyVSync();
        ApplyCursor();
        if (_options.Replay is { } replay)
        {
            replay.QueueNextFrame();
        }
        else
        {
            _input.Poll(height);
        }

        _draw.Capture = capture;
        var before = _clock.Now;
        if (_options.Replay is null)
        {
            Runner.Tick();
        }
        else
        {
            _replayClock.Advance(HostOptions.FixedStep);
            Runner.Tick();
        }

        // Raylib blocks in EndDrawing while minimised: that wait is not game time.
        var spent = _clock.Now - before;
        if (spent > 0.25)
        {
            _clock.Skip(spent - HostOptions.FixedStep);
        }

        UpdateAudio();
        Frames++;
        if (Frames == 1)
        {
            LogFirstFrame();
            FirstFrameDrawn?.Invoke();
        }
    }

    /// <summary>The fixed start of the information line logged once the first frame is drawn; the start-up benchmark waits for it.</summary>
    public const string FirstFramePrefix = "BladePop: the first frame is drawn";

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _draw.Active = false;
        _recorder?.Dispose();
        AudioOutput.current = null;
        _audio?.Dispose();
        UiRenderer.Unload();
        ConsoleRenderer.Unload();
        _renderer?.Dispose();
        _renderer = null;
        UnloadSceneTarget();
        RenderTargets.UnloadAll();
        CloseWindow();
        Runner.ResetEngine();
    }

    private static void LogFirstFrame()
    {
        if (Log.IsEnabled(LogSeverity.Info))
        {
            var sinceStart = DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime();
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{FirstFramePrefix} {sinceStart.TotalMilliseconds:0} ms after the process started (fonts {FontCache.LoadedSizes()})"));
        }
    }

    private void UpdateAudio()
    {
        if (_audio is null)
        {
            return;
        }

        if (!_audio.Paced())
        {
            AudioOutput.current = null;
            _audio.Dispose();
            _audio = null;
            return;
        }

        _audio.Update();
    }

    private static void OpenWindow(int width, int height, int samples)
    {
        SetConfigFlags(samples > 0 ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        InitWindow(width, height, HostOptions.Title);
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened");
        }
    }

    private static float Dpi()
    {
        var scale = GetWindowScaleDPI();
        return Screen.DefaultDpi * (scale.X > 0 ? scale.X : 1f);
    }

    private void NotifyWindowState()
    {
        var minimised = IsWindowMinimized();
        if (minimised != _wasMinimised)
        {
            _wasMinimised = minimised;
            Application.NotifyPause(minimised);
        }

        // Only changes count: a display without a window manager never reports focus at all.
        var focused = IsWindowFocused();
        if (_wasFocused is { } was && was != focused)
        {
            Application.NotifyFocus(focused);
        }

        _wasFocused = focused;
    }

    private void DrawFrame(bool capture)
    {
        var renderer = _renderer;
        if (renderer is null)
        {
            return;
        }

        RenderPasses.BeginFrame();
        renderer.DrawTextureCameras();
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        var scaled = SceneTarget(width, height);
        if (scaled)
        {
            BeginTextureMode(_sceneTarget);
            renderer.DrawScreenCameras(_sceneTarget.Texture.Width, _sceneTarget.Texture.Height);
            EndTextureMode();
        }

        BeginDrawing();
        if (scaled)
        {
            // Render textures are stored bottom-up: a negative source height turns the picture the right way.
            var scene = _sceneTarget.Texture;
            DrawTexturePro(scene, new Rectangle(0, 0, scene.Width, -scene.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);
            RenderPasses.End(RenderPass.SceneBlit);
        }
        else
        {
            renderer.DrawScreenCameras(width, height);
        }

        UiRenderer.Draw();
        RenderPasses.End(RenderPass.Ui);
        ConsoleRenderer.Draw();
        RenderPasses.End(RenderPass.Console);
        if (capture && _options.ScreenshotPath is { } path)
        {
            SaveScreenshot(path);
        }

        // Swapping waits for the display and the frame pace: idle time, not drawing.
        var swap = Stopwatch.GetTimestamp();
        EndDrawing();
        FrameTimes.AddIdle(Stopwatch.GetTimestamp() - swap);
        RenderPasses.EndUnfinished(RenderPass.Swap);
    }

    /// <summary>
    /// Whether the scene is drawn off screen at the render resolution and scaled to the window; the target is made
    /// again when that resolution changes. The interface is always drawn at the window's own size.
    /// </summary>
    private bool SceneTarget(int windowWidth, int windowHeight)
    {
        var width = Screen.renderWidth;
        var height = Screen.renderHeight;
        if (width <= 0 || height <= 0 || (width == windowWidth && height == windowHeight))
        {
            UnloadSceneTarget();
            return false;
        }

        if (_sceneTarget.Id != 0 && _sceneTarget.Texture.Width == width && _sceneTarget.Texture.Height == height)
        {
            return true;
        }

        // Said once per size, not every frame.
        if (_refusedTarget == (width, height))
        {
            return false;
        }

        UnloadSceneTarget();
        _sceneTarget = LoadRenderTexture(width, height);
        if (!IsRenderTextureValid(_sceneTarget))
        {
            Log.Error($"could not create the {width} × {height} scene target: the scene is drawn at the window's size");
            _sceneTarget = default;
            _refusedTarget = (width, height);
            return false;
        }

        SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
        return true;
    }

    private void UnloadSceneTarget()
    {
        if (_sceneTarget.Id != 0)
        {
            UnloadRenderTexture(_sceneTarget);
            _sceneTarget = default;
        }
    }

    private void ApplyCursor()
    {
        if (Cursor.visible == _cursorVisible)
        {
            return;
        }

        _cursorVisible = Cursor.visible;
        if (_cursorVisible)
        {
            ShowCursor();
        }
        else
        {
            HideCursor();
        }
    }

    private bool Unpaced => _options.Replay is not null && !_options.PaceReplay;

    private void ApplyVSync()
    {
        // Nor does it wait for the display.
        if (Screen.vSync == _vSync || Unpaced)
        {
            return;
        }

        _vSync = Screen.vSync;
        if (_vSync)
        {
            SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    private void SaveScreenshot(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Drawing goes on and the game quits as usual; the executable reports the missing file.
            Log.Error($"could not save the screenshot to {full}: {e.Message}");
            return;
        }

        var image = LoadImageFromScreen();
        var ok = ExportImage(image, full);
        UnloadImage(image);
        if (ok)
        {
            ScreenshotSaved = true;
            Log.Info($"screenshot saved to {full}");
        }
        else
        {
            Log.Error($"could not save the screenshot to {full}");
        }
    }

    /// <summary>Frame phase 8 for the window.</summary>
    private sealed class DrawSystem : IRunnerSystem
    {
        private readonly WindowHost _host;

        public DrawSystem(WindowHost host) => _host = host;

        public bool Active { get; set; }

        public bool Capture { get; set; }

        public int Order => 1000;

        public void Draw()
        {
            if (Active)
            {
                _host.DrawFrame(Capture);
            }
        }
    }

    /// <summary>The real clock, minus the time the window spent blocked while minimised.</summary>
    private sealed class HostClock : IClock
    {
        private readonly RealClock _real = new();
        private double _skipped;

        public double Now => _real.Now - _skipped;

        public void Skip(double seconds) => _skipped += Math.Max(0, seconds);
    }
}
