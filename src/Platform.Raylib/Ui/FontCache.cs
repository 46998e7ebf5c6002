using System.Diagnostics;
using Platform.Content;
using Platform.Logging;
using Platform.UI;
using Raylib_cs;

namespace Platform.Raylib.Ui;

/// <summary>
/// The interface font: the game's own TTF faces under content/Fonts, rasterised at a few sizes with the code
/// points the game shows; a character the face lacks is taken from a system font (found through fontconfig, where
/// there is one) into the same atlas. Text is drawn from the nearest size at or above the one needed, so sizes
/// that animate do not load new atlases. Without the game's faces the system font is used whole, and without
/// either raylib's built-in font.
/// </summary>
public static class FontCache
{
    private const string RegularFile = "Fonts/Fredoka-Medium.ttf";
    private const string BoldFile = "Fonts/Fredoka-Bold.ttf";

    /// <summary>Pixels between glyphs in an atlas, as raylib leaves them, so bilinear sampling stays inside a glyph.</summary>
    private const int AtlasPadding = 4;

    private static readonly int[] Sizes = { 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128 };
    private const int MeasureSize = 64;

    private static readonly Dictionary<int, Font> _regular = new();
    private static readonly Dictionary<int, Font> _bold = new();
    private static readonly Dictionary<string, byte[]?> _files = new();
    private static Face _regularFace;
    private static Face _boldFace;
    private static int[] _codepoints = Array.Empty<int>();
    private static bool _loaded;
    private static Task<(string? Regular, string? Bold)>? _lookup;

    /// <summary>True when a real TTF was found.</summary>
    public static bool HasTrueTypeFont => _regularFace.Path is not null;

    /// <summary>The interface's regular TrueType file, or null where none was found.</summary>
    internal static string? RegularPath
    {
        get
        {
            EnsureLoaded();
            return _regularFace.Path;
        }
    }

    /// <summary>Metrics from the real font, for text layout.</summary>
    public static ITextMeasurer Measurer { get; } = new FontMeasurer();

    /// <summary>The regular font rasterised at the nearest cached size at or above <paramref name="pixelSize"/>.</summary>
    public static Font Get(int pixelSize) => Get(pixelSize, false);

    public static Font Get(int pixelSize, bool bold)
    {
        EnsureLoaded();
        var face = bold && _boldFace.Path is not null ? _boldFace : _regularFace;
        if (face.Path is null)
        {
            return Raylib_cs.Raylib.GetFontDefault();
        }

        var size = BucketFor(pixelSize);
        var cache = bold && _boldFace.Path is not null ? _bold : _regular;
        if (!cache.TryGetValue(size, out var font))
        {
            font = Load(face, size);
            if (!Raylib_cs.Raylib.IsFontValid(font))
            {
                Log.Warning($"font '{face.Path}' could not be loaded at {size} px; using the built-in font");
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
    /// Starts asking fontconfig for the system font files (one process per face, both at once) while the caller
    /// goes on building its scene; the first text drawn or measured waits for the answer. Where fontconfig is
    /// missing the answer is none, and the game's faces are drawn without a fallback.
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
        _files.Clear();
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
        var (systemRegular, systemBold) = _lookup!.GetAwaiter().GetResult();
        _lookup = null;
        if (systemBold == systemRegular)
        {
            systemBold = null;
        }

        var ownRegular = OwnFile(RegularFile);
        var ownBold = OwnFile(BoldFile);
        if (ownRegular is not null)
        {
            _regularFace = new Face(ownRegular, systemRegular);
            _boldFace = ownBold is not null ? new Face(ownBold, systemBold ?? systemRegular) : default;
        }
        else
        {
            Log.Warning($"the interface font {RegularFile} is missing under {Resources.Root}; text uses the system font");
            _regularFace = new Face(systemRegular, null);
            _boldFace = new Face(systemBold, null);
        }

        _codepoints = BuildCodepoints();
        if (_regularFace.Path is null)
        {
            Log.Warning("no TrueType font found; text uses the built-in font");
        }
    }

    private static string? OwnFile(string name)
    {
        var path = Path.Combine(Resources.Root, name);
        return File.Exists(path) ? path : null;
    }

    /// <summary>
    /// The face at <paramref name="size"/> px: every code point it has, then the rest from its fallback file,
    /// packed into one atlas. The glyph table and its images are raylib's own memory, freed by <c>UnloadFont</c>.
    /// </summary>
    private static unsafe Font Load(Face face, int size)
    {
        var primary = ReadFile(face.Path!);
        if (primary is null)
        {
            return Raylib_cs.Raylib.GetFontDefault();
        }

        var count = _codepoints.Length;
        GlyphInfo* own;
        fixed (byte* data = primary)
        fixed (int* codepoints = _codepoints)
        {
            own = Raylib_cs.Raylib.LoadFontData(data, primary.Length, size, codepoints, count, FontType.Default);
        }

        if (own is null)
        {
            return Raylib_cs.Raylib.GetFontDefault();
        }

        // A code point the file lacks comes back with no advance (even a space has one).
        var missing = new List<int>();
        for (var i = 0; i < count; i++)
        {
            if (own[i].AdvanceX <= 0)
            {
                missing.Add(_codepoints[i]);
            }
        }

        GlyphInfo* borrowed = null;
        var fallback = missing.Count > 0 && face.Fallback is not null ? ReadFile(face.Fallback) : null;
        if (fallback is not null)
        {
            var wanted = missing.ToArray();
            fixed (byte* data = fallback)
            fixed (int* codepoints = wanted)
            {
                borrowed = Raylib_cs.Raylib.LoadFontData(data, fallback.Length, size, codepoints, wanted.Length, FontType.Default);
            }
        }

        var glyphs = (GlyphInfo*)Raylib_cs.Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            Keep(glyphs, ref kept, own[i]);
        }

        for (var i = 0; borrowed is not null && i < missing.Count; i++)
        {
            Keep(glyphs, ref kept, borrowed[i]);
        }

        Raylib_cs.Raylib.MemFree(own);
        if (borrowed is not null)
        {
            Raylib_cs.Raylib.MemFree(borrowed);
        }

        Rectangle* recs;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, kept, size, AtlasPadding, 0);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = kept,
            GlyphPadding = AtlasPadding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas),
        };
        Raylib_cs.Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>Moves a glyph that has an advance into the table; one without is dropped with its image.</summary>
    private static unsafe void Keep(GlyphInfo* glyphs, ref int kept, GlyphInfo glyph)
    {
        if (glyph.AdvanceX > 0)
        {
            glyphs[kept++] = glyph;
        }
        else
        {
            Raylib_cs.Raylib.UnloadImage(glyph.Image);
        }
    }

    private static byte[]? ReadFile(string path)
    {
        if (_files.TryGetValue(path, out var bytes))
        {
            return bytes;
        }

        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            Log.Warning($"font '{path}' could not be read: {e.Message}");
            bytes = null;
        }

        _files[path] = bytes;
        return bytes;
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

    /// <summary>A TrueType file and the one its missing characters come from.</summary>
    private readonly record struct Face(string? Path, string? Fallback);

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
