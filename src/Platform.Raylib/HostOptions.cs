namespace Platform.Raylib;

/// <summary>How the window host runs.</summary>
public sealed class HostOptions
{
    public const string Title = "Blade Pop";

    public int Width { get; init; } = Screen.DefaultWidth;

    public int Height { get; init; } = Screen.DefaultHeight;

    /// <summary>Frames to run before closing; 0 runs until the window is closed.</summary>
    public int Frames { get; init; }

    /// <summary>Where to save the last frame as PNG, if anywhere.</summary>
    public string? ScreenshotPath { get; init; }

    public string? RecordPath { get; init; }

    /// <summary>The seed of the run's random sequence (a recording stores it).</summary>
    public int Seed { get; init; }

    /// <summary>Input to play back instead of the mouse and keyboard; the frame then advances by a fixed step.</summary>
    public InputRecording? Replay { get; init; }

    /// <summary>
    /// Multisample anti-aliasing: 0 (off) or 4 samples; null chooses by the GL renderer (off on a software
    /// rasteriser, where it costs a third or more of the frame, 4 on a GPU).
    /// </summary>
    public int? MsaaSamples { get; init; }

    /// <summary>
    /// A replay's frames keep the real frame pace (60 a second) instead of following each other at once: for a
    /// replay that talks to a live server, whose answers then arrive at about the frames they did when recorded.
    /// </summary>
    public bool PaceReplay { get; init; }

    /// <summary>False: no sound device is opened (the game runs silent).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>The step of a replay (and the frame rate the window aims for otherwise).</summary>
    public const float FixedStep = InputRecording.FrameStep;
}
