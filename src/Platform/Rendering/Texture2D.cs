namespace Platform;

/// <summary>
/// An image made in code: RGBA pixels kept on the CPU, row 0 at the bottom. The host uploads it when
/// <see cref="version"/> changes, so edits take effect after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Object
{
    private readonly Color[] _pixels;

    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.width = width;
        this.height = height;
        _pixels = new Color[width * height];
        name = "Texture2D";
    }

    public int width { get; }

    public int height { get; }

    /// <summary>Smooth (bilinear) or blocky (point) sampling.</summary>
    public bool filterSmooth { get; set; } = true;

    /// <summary>Grows by one on every <see cref="Apply"/>; the host re-uploads when it differs from its copy.</summary>
    public int version { get; private set; }

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color;

    /// <summary>All pixels, row by row from the bottom; edit in place then call <see cref="Apply"/>.</summary>
    public Span<Color> Pixels => _pixels;

    public void Apply() => version++;

    protected internal override Object CloneAsset()
    {
        var copy = new Texture2D(width, height) { filterSmooth = filterSmooth, name = name };
        _pixels.CopyTo(copy._pixels, 0);
        copy.Apply();
        return copy;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {width} × {height}");
        }

        return (y * width) + x;
    }
}
