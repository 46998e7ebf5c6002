using System.Diagnostics;
using Platform.Logging;
using Platform.UI;
using Raylib_cs;

namespace Platform.Raylib.Ui;

/// <summary>
/// The interface font (a system TTF found through fontconfig) rasterised at a few sizes with the code
/// points the game shows; text is drawn from the nearest size at or above the one needed, so sizes that
/// animate do not load new atlases. Falls back to raylib's built-in font when no TTF is found.
/// </summary>
public static class FontCache
{
    private static readonly int[] Sizes = { 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128 };
    private const int MeasureSize = 64;

    private static readonly Dictionary<int, Font> _regular = new();
    private static readonly Dictionary<int, Font> _bold = new();
    private static string? _regularPath;
    private static string? _boldPath;
    private static int[] _codepoints = Array.Empty<int>();
    private static bool _loaded;
    private static Task<(string? Regular, string? Bold)>? _lookup;

    /// <summary>True when a real TTF was found.</summary>
    public static bool HasTrueTypeFont => _regularPath is not null;

    /// <summary>The interface's regular TrueType file, or null where none was found.</summary>
    internal static string? RegularPath
    {
        get
        {
            EnsureLoaded();
            return _regularPath;
        }
    }

    /// <summary>Metrics from the real font, for text layout.</summary>
    public static ITextMeasurer Measurer { get; } = new FontMeasurer();

    /// <summary>The regular font rasterised at the nearest cached size at or above <paramref name="pixelSize"/>.</summary>
    public static Font Get(int pixelSize) => Get(pixelSize, false);

    public static Font Get(int pixelSize, bool bold)
    {
        EnsureLoaded();
        var path = bold ? _boldPath ?? _regularPath : _regularPath;
        if (path is null)
        {
            return Raylib_cs.Raylib.GetFontDefault();
        }

        var size = BucketFor(pixelSize);
        var cache = bold && _boldPath is not null ? _bold : _regular;
        if (!cache.TryGetValue(size, out var font))
        {
            font = Raylib_cs.Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
            if (!Raylib_cs.Raylib.IsFontValid(font))
            {
                Log.Warning($"font '{path}' could not be loaded at {size} px; using the built-in font");
                font = Raylib_cs.Raylib.GetFontDefault();
            }
            else
            {
                Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            }

            cache[size] = font;
        }

        return font;
    }

    /// <summary>The atlases loaded so far, as sizes with a "b" before the bold ones (for the start-up benchmark's floor).</summary>
    internal static string LoadedSizes()
    {
        var sizes = new List<string>();
        foreach (var size in _regular.Keys)
        {
            sizes.Add(size.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        foreach (var size in _bold.Keys)
        {
            sizes.Add("b" + size.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return string.Join(' ', sizes);
    }

    /// <summary>The cached size used to draw text of <paramref name="pixelSize"/>.</summary>
    public static int BucketFor(int pixelSize)
    {
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize)
            {
                return Sizes[i];
            }
        }

        return Sizes[^1];
    }

    /// <summary>
    /// Starts asking fontconfig for the font files (one process per face, both at once) while the caller
    /// goes on building its scene; the first text drawn or measured waits for the answer.
    /// </summary>
    internal static void BeginLookup()
    {
        if (_loaded || _lookup is not null)
        {
            return;
        }

        _lookup = Task.Run(() =>
        {
            var bold = Task.Run(() => FindFont("DejaVu Sans:bold"));
            var regular = FindFont("DejaVu Sans");
            return (regular, bold.GetAwaiter().GetResult());
        });
    }

    internal static void Unload()
    {
        foreach (var font in _regular.Values)
        {
            UnloadIfOwn(font);
        }

        foreach (var font in _bold.Values)
        {
            UnloadIfOwn(font);
        }

        _regular.Clear();
        _bold.Clear();
        _loaded = false;
    }

    private static void UnloadIfOwn(Font font)
    {
        if (font.Texture.Id != Raylib_cs.Raylib.GetFontDefault().Texture.Id)
        {
            Raylib_cs.Raylib.UnloadFont(font);
        }
    }

    private static void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }

        BeginLookup();
        _loaded = true;
        (_regularPath, _boldPath) = _lookup!.GetAwaiter().GetResult();
        _lookup = null;
        if (_boldPath == _regularPath)
        {
            _boldPath = null;
        }

        _codepoints = BuildCodepoints();
        if (_regularPath is null)
        {
            Log.Warning("no TrueType font found through fontconfig; text uses the built-in font");
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>(512);
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        // Latin-1 and Latin Extended-A cover the European languages the game is translated to.
        for (var c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        foreach (var c in "€★☆✓✔✕✖×÷•…–—‘’“”←→↑↓♥♡⚙▶❤∞№")
        {
            list.Add(c);
        }

        return list.ToArray();
    }

    private static string? FindFont(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(5000);
            return path.Length > 0 && File.Exists(path) && path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>Advances read from the font rasterised at one reference size, scaled.</summary>
    private sealed class FontMeasurer : ITextMeasurer
    {
        private readonly Dictionary<int, float> _regularAdvance = new();
        private readonly Dictionary<int, float> _boldAdvance = new();
        private readonly ApproximateTextMeasurer _fallback = new();

        public float GetAdvance(int codepoint, float fontSize, bool bold)
        {
            var table = bold ? _boldAdvance : _regularAdvance;
            if (!table.TryGetValue(codepoint, out var perPixel))
            {
                perPixel = Measure(codepoint, bold);
                table[codepoint] = perPixel;
            }

            return perPixel * fontSize;
        }

        public float GetLineHeight(float fontSize) => fontSize * 1.17f;

        private float Measure(int codepoint, bool bold)
        {
            var font = Get(MeasureSize, bold);
            if (!HasTrueTypeFont)
            {
                return _fallback.GetAdvance(codepoint, 1f, bold);
            }

            var glyph = Raylib_cs.Raylib.GetGlyphInfo(font, codepoint);
            var advance = glyph.AdvanceX;
            if (advance == 0)
            {
                advance = (int)Raylib_cs.Raylib.GetGlyphAtlasRec(font, codepoint).Width;
            }

            return advance / (float)font.BaseSize;
        }
    }
}
