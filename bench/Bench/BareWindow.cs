using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform.Raylib.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// The start-up floor, run as its own process (<c>Bench --bare-window SIZES</c>): a window the game's size, the
/// game's interface fonts loaded at the sizes the game had loaded by its first frame (read from its log), one
/// frame of text drawn, then the time since the process started printed; it stays open a moment for its memory
/// to be read.
/// </summary>
internal static class BareWindow
{
    public const string Prefix = "bare window: the first frame is drawn";

    public static int Run(string[] sizes)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(540, 960, "bare window");
        var fonts = new List<Font>();
        foreach (var size in sizes)
        {
            var bold = size.StartsWith('b');
            fonts.Add(FontCache.Get(int.Parse(bold ? size[1..] : size, CultureInfo.InvariantCulture), bold));
        }

        BeginDrawing();
        ClearBackground(Color.SkyBlue);
        var y = 20f;
        foreach (var font in fonts)
        {
            DrawTextEx(font, "Level 1", new Vector2(20, y), font.BaseSize, 1, Color.White);
            y += font.BaseSize;
        }

        EndDrawing();
        var sinceStart = DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix} {sinceStart.TotalMilliseconds:0} ms after the process started"));
        Console.Out.Flush();
        Thread.Sleep(3000);
        FontCache.Unload();
        CloseWindow();
        return 0;
    }
}
