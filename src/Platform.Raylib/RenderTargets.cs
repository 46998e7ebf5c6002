using Platform.Logging;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// The GPU side of the engine's pictures: render textures that cameras draw into, and CPU textures
/// uploaded once per <see cref="Platform.Texture2D.version"/>. Everything here lives until <see cref="UnloadAll"/>.
/// </summary>
public static class RenderTargets
{
    private static readonly Dictionary<Platform.RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<Platform.Texture2D, Uploaded> _textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>The colour texture of a render target, created on first use (a camera that has not drawn yet shows it cleared).</summary>
    public static bool TryGetTexture(Platform.RenderTexture rt, out Raylib_cs.Texture2D texture)
    {
        if (!TryGetTarget(rt, out var target))
        {
            texture = default;
            return false;
        }

        texture = target.Texture;
        return true;
    }

    /// <summary>The uploaded copy of a CPU texture, re-uploaded when its pixels were applied since.</summary>
    public static bool TryGetTexture(Platform.Texture2D t, out Raylib_cs.Texture2D texture)
    {
        if (!Raylib_cs.Raylib.IsWindowReady() || t.IsDestroyed)
        {
            texture = default;
            return false;
        }

        if (_textures.TryGetValue(t, out var up))
        {
            if (up.Version != t.version)
            {
                UpdatePixels(t, up.Texture);
                up.Version = t.version;
                _textures[t] = up;
            }

            texture = up.Texture;
            return true;
        }

        texture = Upload(t);
        _textures[t] = new Uploaded { Texture = texture, Version = t.version };
        return true;
    }

    /// <summary>Render textures are stored bottom-up: draw them with a negative source height.</summary>
    internal static bool TryGetTarget(Platform.RenderTexture rt, out RenderTexture2D target)
    {
        if (!Raylib_cs.Raylib.IsWindowReady() || rt.IsDestroyed)
        {
            target = default;
            return false;
        }

        if (_targets.TryGetValue(rt, out target))
        {
            return true;
        }

        target = Raylib_cs.Raylib.LoadRenderTexture(rt.width, rt.height);
        if (!Raylib_cs.Raylib.IsRenderTextureValid(target))
        {
            Log.Error($"could not create a {rt.width} × {rt.height} render texture");
            return false;
        }

        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.BeginTextureMode(target);
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib_cs.Raylib.EndTextureMode();
        _targets[rt] = target;
        return true;
    }

    /// <summary>Frees every GPU copy (before the window closes).</summary>
    public static void UnloadAll()
    {
        foreach (var target in _targets.Values)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
        }

        foreach (var up in _textures.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(up.Texture);
        }

        _targets.Clear();
        _textures.Clear();
    }

    private static unsafe Raylib_cs.Texture2D Upload(Platform.Texture2D t)
    {
        var bytes = ToBytes(t);
        Raylib_cs.Texture2D texture;
        fixed (byte* data = bytes)
        {
            var image = new Image
            {
                Data = data,
                Width = t.width,
                Height = t.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }

        Raylib_cs.Raylib.SetTextureFilter(texture, t.filterSmooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    private static unsafe void UpdatePixels(Platform.Texture2D t, Raylib_cs.Texture2D texture)
    {
        var bytes = ToBytes(t);
        fixed (byte* data = bytes)
        {
            Raylib_cs.Raylib.UpdateTexture(texture, data);
        }

        Raylib_cs.Raylib.SetTextureFilter(texture, t.filterSmooth ? TextureFilter.Bilinear : TextureFilter.Point);
    }

    // Our rows run from the bottom, GPU images from the top.
    private static byte[] ToBytes(Platform.Texture2D t)
    {
        var pixels = t.Pixels;
        var bytes = new byte[t.width * t.height * 4];
        for (var y = 0; y < t.height; y++)
        {
            var src = y * t.width;
            var dst = (t.height - 1 - y) * t.width * 4;
            for (var x = 0; x < t.width; x++)
            {
                var (r, g, b, a) = pixels[src + x].ToBytes();
                bytes[dst++] = r;
                bytes[dst++] = g;
                bytes[dst++] = b;
                bytes[dst++] = a;
            }
        }

        return bytes;
    }

    private struct Uploaded
    {
        public Raylib_cs.Texture2D Texture;
        public int Version;
    }
}
