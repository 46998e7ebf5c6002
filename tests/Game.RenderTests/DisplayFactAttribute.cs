using Platform.Raylib;

namespace Game.RenderTests;

/// <summary>A test that needs a window: skipped, with the reason, where no display is available.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string NoDisplay =
        "no display (DISPLAY and WAYLAND_DISPLAY are unset): render tests open a window; run them under xvfb-run, as .ci/run does";

    public DisplayFactAttribute()
    {
        if (!WindowHost.HasDisplay)
        {
            Skip = NoDisplay;
        }
    }
}
