using System.Numerics;
using Raylib_cs;

namespace Game.RenderTests;

/// <summary>A PNG read back into memory, addressed like the screen: origin bottom-left, y up.</summary>
public sealed class Screenshot
{
    private readonly Raylib_cs.Color[] _pixels;

    private Screenshot(int width, int height, Raylib_cs.Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe Screenshot Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width == 0)
            {
                throw new InvalidOperationException($"{path} is not a readable image");
            }

            var colors = Raylib.LoadImageColors(image);
            var pixels = new Raylib_cs.Color[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i] = colors[i];
            }

            Raylib.UnloadImageColors(colors);
            return new Screenshot(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixel at a screen point (bottom-left origin) as 0..1 channels.</summary>
    public Vector3 At(float x, float y)
    {
        var px = Math.Clamp((int)x, 0, Width - 1);
        var py = Math.Clamp(Height - 1 - (int)y, 0, Height - 1);
        var c = _pixels[(py * Width) + px];
        return new Vector3(c.R, c.G, c.B) / 255f;
    }

    /// <summary>The average over a small square around a screen point (smooths anti-aliased edges).</summary>
    public Vector3 Around(Vector2 point, int radius = 2)
    {
        var sum = Vector3.Zero;
        var n = 0;
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                sum += At(point.X + dx, point.Y + dy);
                n++;
            }
        }

        return sum / n;
    }

    /// <summary>How many pixels within <paramref name="radius"/> of <paramref name="centre"/> are within <paramref name="tolerance"/> of <paramref name="colour"/>.</summary>
    public int CountNear(Vector2 centre, float radius, Vector3 colour, float tolerance)
    {
        var n = 0;
        var r = (int)MathF.Ceiling(radius);
        for (var dy = -r; dy <= r; dy++)
        {
            for (var dx = -r; dx <= r; dx++)
            {
                if ((dx * dx) + (dy * dy) <= radius * radius && Vector3.Distance(At(centre.X + dx, centre.Y + dy), colour) < tolerance)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>How many different colours the picture holds (after dropping the lowest bits).</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        foreach (var c in _pixels)
        {
            seen.Add(((c.R >> 3) << 10) | ((c.G >> 3) << 5) | (c.B >> 3));
        }

        return seen.Count;
    }
}
