using System.Numerics;
using ImGuiNET;
using Platform.Logging;

namespace Platform.Debugging;

/// <summary>
/// The debug-options console: a Dear ImGui window of pages over the game, opened and closed by F1 or the back-quote
/// key, in every build, closed at start. The game and the SDK register their pages at start-up; the engine's own
/// (scene tree, frame times, log) follow them. While closed it builds no frame and lets every event but the toggle
/// keys through; while open it keeps from the game the pointer events over its window (and the rest of a press begun
/// there) and the keys Dear ImGui wants (while a field is typed in). It runs on any host: the window host draws
/// <see cref="ImGui.GetDrawData"/> after the interface, a headless host draws nothing. Typed characters come from the
/// keys on a US layout.
/// </summary>
public static class DebugConsole
{
    public const string WindowTitle = "Debug console";

    /// <summary>The text's pixel size at the standard display density (96 dpi); the console's spacing is made for it.</summary>
    public const float StandardFontSize = 17f;

    private static readonly List<ConsolePage> _pages = new();
    private static readonly ConsolePage[] _enginePages = { new SceneTreePage(), new FrameTimePage(), new LogTailPage() };
    private static readonly ConsoleSystem _system = new();
    private static readonly List<ConsolePage> _failedPages = new();
    private static IntPtr _context;
    private static bool _unavailable;
    private static ConsolePage? _toSelect;
    private static bool _open;
    private static bool _framed;
    private static bool _pressTaken;
    private static bool _wantKeyboard;
    private static bool _shift;
    private static Vector2 _windowMin;
    private static Vector2 _windowMax;

    static DebugConsole()
    {
        ImGuiNativeLibrary.Install();
        Runner.Register(_system);
        Input.SetFilter(_system);
        EngineScope.OnReset(Reset);
    }

    public static bool IsOpen => _open;

    /// <summary>The registered pages in the order they were registered (the engine's own pages come after them).</summary>
    public static IReadOnlyList<ConsolePage> Pages => _pages;

    /// <summary>The TrueType file and pixel size of the console's text, read when the console first opens (null: Dear ImGui's own font).</summary>
    public static string? FontFile { get; set; }

    public static float FontSize { get; set; } = StandardFontSize;

    /// <summary>Set while the console is open and has built a frame to draw.</summary>
    public static bool HasFrame => _open && _framed;

    /// <summary>Makes sure the toggle keys work from the next frame on (the first use of the console does the same).</summary>
    public static void Install() => _ = _system;

    /// <summary>Adds a page for this engine run (a fresh engine start forgets it); a page registered twice is kept once.</summary>
    public static void Register(ConsolePage page)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (_pages.Contains(page))
        {
            return;
        }

        for (var i = 0; i < _pages.Count; i++)
        {
            if (string.Equals(_pages[i].Title, page.Title, StringComparison.Ordinal))
            {
                throw new ArgumentException($"the debug console already has a page titled '{page.Title}'", nameof(page));
            }
        }

        _pages.Add(page);
    }

    public static bool IsToggleKey(KeyCode key) => key is KeyCode.F1 or KeyCode.BackQuote;

    public static void Toggle()
    {
        if (_open)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    public static void Open()
    {
        if (_open || !EnsureContext())
        {
            return;
        }

        _open = true;
        _framed = false;
        var mouse = ToConsole(Input.mousePosition);
        ImGui.GetIO().AddMousePosEvent(mouse.X, mouse.Y);
    }

    public static void Close()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        _framed = false;
        _wantKeyboard = false;
        _pressTaken = false;
        _shift = false;
        _windowMin = _windowMax = Vector2.Zero;
        var io = ImGui.GetIO();
        io.AddMouseButtonEvent(0, false);
        io.ClearInputKeys();
    }

    /// <summary>The engine's own pages (scene tree, frame times, log), shown after the registered ones.</summary>
    internal static IReadOnlyList<ConsolePage> EnginePages => _enginePages;

    /// <summary>Shows <paramref name="page"/>'s tab in the next frame, as a click on it would.</summary>
    internal static void Select(ConsolePage page) => _toSelect = page;

    /// <summary>The font atlas as RGBA pixels, for a host to upload once; <see cref="SetFontTexture"/> names the texture.</summary>
    internal static void GetFontPixels(out IntPtr pixels, out int width, out int height) =>
        ImGui.GetIO().Fonts.GetTexDataAsRGBA32(out pixels, out width, out height);

    internal static void SetFontTexture(IntPtr id) => ImGui.GetIO().Fonts.SetTexID(id);

    internal static IntPtr FontTexture => _context == IntPtr.Zero ? IntPtr.Zero : ImGui.GetIO().Fonts.TexID;

    private static Vector2 ToConsole(Vector2 screen) => new(screen.X, Screen.height - screen.Y);

    private static bool OverWindow(Vector2 point) =>
        point.X >= _windowMin.X && point.Y >= _windowMin.Y && point.X < _windowMax.X && point.Y < _windowMax.Y;

    /// <summary>Makes Dear ImGui's context on first use; where its library cannot be loaded, says so once and stays closed.</summary>
    private static bool EnsureContext()
    {
        if (_context != IntPtr.Zero)
        {
            return true;
        }

        if (_unavailable)
        {
            return false;
        }

        try
        {
            CreateContext();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _unavailable = true;
            Log.Error($"Debug console: it cannot open, Dear ImGui's library did not load: {e.Message}");
            return false;
        }
    }

    private static unsafe void CreateContext()
    {
        _context = ImGui.CreateContext();
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();

        // Nothing is written to disk: the window starts where the console puts it.
        io.NativePtr->IniFilename = null;
        io.NativePtr->LogFilename = null;

        // A page that leaves a widget open (it threw half way) is closed by Dear ImGui and reported, not asserted on.
        io.ConfigErrorRecovery = true;
        io.ConfigErrorRecoveryEnableAssert = false;
        if (FontFile is { } file && File.Exists(file))
        {
            io.Fonts.AddFontFromFileTTF(file, FontSize);
        }
        else
        {
            io.Fonts.AddFontDefault();
        }

        io.Fonts.Build();
        ConsoleStyle.Apply(FontFile is null ? 1f : FontSize / StandardFontSize);
    }

    private static void BuildFrame()
    {
        var width = Screen.width;
        var height = Screen.height;
        if (width <= 0 || height <= 0)
        {
            return;
        }

        var io = ImGui.GetIO();
        io.DisplaySize = new Vector2(width, height);
        io.DeltaTime = Math.Max(Time.unscaledDeltaTime, 1e-4f);
        ImGui.NewFrame();
        var open = DrawWindow(width, height);
        ImGui.Render();
        _wantKeyboard = io.WantCaptureKeyboard;
        _framed = true;
        if (!open)
        {
            Close();
        }
    }

    private static bool DrawWindow(int width, int height)
    {
        var margin = 12f;
        ImGui.SetNextWindowPos(new Vector2(margin, margin), ImGuiCond.FirstUseEver);
        ImGui.SetNextWindowSize(new Vector2(Math.Min(640f, width - (2 * margin)), Math.Min(720f, height - (2 * margin))), ImGuiCond.FirstUseEver);
        var open = true;
        var shown = ImGui.Begin(WindowTitle, ref open, ImGuiWindowFlags.NoCollapse);
        _windowMin = ImGui.GetWindowPos();
        _windowMax = _windowMin + ImGui.GetWindowSize();
        if (shown && ImGui.BeginTabBar("pages", ImGuiTabBarFlags.FittingPolicyScroll))
        {
            for (var i = 0; i < _pages.Count; i++)
            {
                DrawPage(_pages[i]);
            }

            for (var i = 0; i < _enginePages.Length; i++)
            {
                DrawPage(_enginePages[i]);
            }

            ImGui.EndTabBar();
        }

        ImGui.End();
        return open;
    }

    private static void DrawPage(ConsolePage page)
    {
        var flags = ImGuiTabItemFlags.None;
        if (ReferenceEquals(page, _toSelect))
        {
            flags = ImGuiTabItemFlags.SetSelected;
            _toSelect = null;
        }

        if (!BeginTab(page.Title, flags))
        {
            return;
        }

        try
        {
            page.Draw();
        }
        catch (Exception e)
        {
            if (!_failedPages.Contains(page))
            {
                _failedPages.Add(page);
                Log.Error($"Debug console: the page '{page.Title}' failed: {e}");
            }

            ImGui.TextUnformatted("This page failed; the log has the error.");
        }

        ImGui.EndTabItem();
    }

    /// <summary>A tab with flags and no close button (ImGui.NET offers flags only together with one).</summary>
    private static unsafe bool BeginTab(string title, ImGuiTabItemFlags flags)
    {
        var length = System.Text.Encoding.UTF8.GetByteCount(title);
        var label = stackalloc byte[length + 1];
        System.Text.Encoding.UTF8.GetBytes(title, new Span<byte>(label, length));
        label[length] = 0;
        return ImGuiNative.igBeginTabItem(label, null, flags) != 0;
    }

    private static bool Takes(in InputEvent e, bool heldByGame)
    {
        if (e.kind == InputEventKind.Key && IsToggleKey(e.key) && !heldByGame)
        {
            if (e.down)
            {
                Toggle();
            }

            return true;
        }

        if (!_open)
        {
            return false;
        }

        var io = ImGui.GetIO();
        switch (e.kind)
        {
            case InputEventKind.Pointer:
                var point = ToConsole(e.position);
                io.AddMousePosEvent(point.X, point.Y);
                if (e.phase == PointerPhase.Down)
                {
                    io.AddMouseButtonEvent(0, true);
                }
                else if (e.phase == PointerPhase.Up)
                {
                    io.AddMouseButtonEvent(0, false);
                }

                // A press the game holds stays the game's to the end, one that began over the console the console's.
                if (heldByGame)
                {
                    return false;
                }

                var takes = _pressTaken || OverWindow(point);
                _pressTaken = e.phase != PointerPhase.Up && (e.phase == PointerPhase.Down ? takes : _pressTaken);
                return takes;
            case InputEventKind.Scroll:
                io.AddMouseWheelEvent(0, e.scroll);
                return OverWindow(ToConsole(e.position));
            default:
                return TakesKey(io, e, heldByGame);
        }
    }

    private static bool TakesKey(ImGuiIOPtr io, in InputEvent e, bool heldByGame)
    {
        var key = ConsoleKeys.ToImGui(e.key);
        if (key != ImGuiKey.None)
        {
            io.AddKeyEvent(key, e.down);
        }

        switch (e.key)
        {
            case KeyCode.LeftShift or KeyCode.RightShift:
                _shift = e.down;
                io.AddKeyEvent(ImGuiKey.ModShift, e.down);
                break;
            case KeyCode.LeftControl or KeyCode.RightControl:
                io.AddKeyEvent(ImGuiKey.ModCtrl, e.down);
                break;
            case KeyCode.LeftAlt or KeyCode.RightAlt:
                io.AddKeyEvent(ImGuiKey.ModAlt, e.down);
                break;
        }

        if (e.down && _wantKeyboard)
        {
            var c = ConsoleKeys.ToChar(e.key, _shift);
            if (c != '\0')
            {
                io.AddInputCharacter(c);
            }
        }

        return !heldByGame && _wantKeyboard;
    }

    private static void Reset()
    {
        Close();
        _pages.Clear();
        _failedPages.Clear();
        _toSelect = null;
    }

    /// <summary>The console's place in the frame: the events after the engine queued them, the frame right after input.</summary>
    private sealed class ConsoleSystem : IRunnerSystem, IInputFilter
    {
        // After the input system: this frame's events have reached Dear ImGui by then.
        public int Order => -900;

        public void DispatchInput()
        {
            if (_open)
            {
                BuildFrame();
            }
        }

        public bool Takes(in InputEvent e, bool heldByGame) => DebugConsole.Takes(e, heldByGame);
    }
}
