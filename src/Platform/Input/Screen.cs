namespace Platform;

/// <summary>The drawable area of the window in pixels and its density; the host updates it every frame.</summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const float DefaultDpi = 96f;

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

    internal static void Reset() => SetSize(DefaultWidth, DefaultHeight, DefaultDpi);
}
