namespace Platform;

/// <summary>
/// The drawable area of the window in pixels and its density (the host updates it every frame), and the
/// resolution the 3D scene is rendered at: the scene is drawn at that size and scaled to the window, whose own
/// size and full-screen state the game never changes.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const float DefaultDpi = 96f;

    static Screen() => EngineScope.OnReset(ResetRendering);

    public static int width { get; private set; } = DefaultWidth;

    public static int height { get; private set; } = DefaultHeight;

    /// <summary>Dots per inch of the display.</summary>
    public static float dpi { get; private set; } = DefaultDpi;

    /// <summary>Grows whenever width, height or dpi change, so layouts can tell a resize cheaply.</summary>
    public static int version { get; private set; }

    public static void SetSize(int width, int height, float dpi)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        dpi = dpi > 0 ? dpi : DefaultDpi;
        if (width == Screen.width && height == Screen.height && dpi == Screen.dpi)
        {
            return;
        }

        Screen.width = width;
        Screen.height = height;
        Screen.dpi = dpi;
        version++;
    }

    /// <summary>Width the 3D scene is rendered at; 0 while it follows the window.</summary>
    public static int renderWidth { get; private set; }

    /// <summary>Height the 3D scene is rendered at; 0 while it follows the window.</summary>
    public static int renderHeight { get; private set; }

    /// <summary>Whether the window waits for the display's vertical sync when it shows a frame.</summary>
    public static bool vSync { get; set; }

    /// <summary>Renders the 3D scene at <paramref name="width"/> × <paramref name="height"/>, scaled to the window.</summary>
    public static void SetResolution(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a render resolution of {width} × {height} is not possible: both sides must be at least 1 pixel");
        }

        renderWidth = width;
        renderHeight = height;
    }

    internal static void Reset() => SetSize(DefaultWidth, DefaultHeight, DefaultDpi);

    // What the game set is forgotten by a fresh engine start; the window's size is the host's to reset.
    private static void ResetRendering()
    {
        renderWidth = 0;
        renderHeight = 0;
        vSync = false;
    }
}
