/*
 * Turns the bytes of a PNG into plain RGB values that a test can look up by position. Decode is
 * the way in, as the constructor is private: it walks the chunks, joins the compressed image data,
 * inflates it, undoes the filter of each row and drops alpha. Anything other than 8-bit,
 * non-interlaced RGB or RGBA raises InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Backend.Tests;

/// <summary>The pixels of an 8-bit RGB or RGBA, non-interlaced PNG (what a browser screenshot is), as RGB triples.</summary>
public sealed class PngPixels
{
    /// <summary>
    /// Three bytes per pixel, row after row from the top, with no padding between rows.
    /// </summary>
    private readonly byte[] _rgb;

    private PngPixels(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // With a width of 10, pixel (2, 1) starts at (10 + 2) * 3 = 36.
            var at = (y * Width + x) * 3;
            return (_rgb[at], _rgb[at + 1], _rgb[at + 2]);
        }
    }

    public static PngPixels Decode(byte[] png)
    {
        // The length is tested first because reading the 8-byte signature from a shorter array
        // would throw a different exception.
        if (png.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(png) != 0x89504E470D0A1A0A)
        {
            throw new InvalidDataException("not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        for (var at = 8; at + 8 <= png.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"PNG colour type {data[9]} is not RGB or RGBA"),
                };
                if (data[8] != 8 || data[12] != 0)
                {
                    throw new InvalidDataException("only 8-bit, non-interlaced PNG files are read");
                }
            }
            else if (type == "IDAT")
            {
                // An encoder may split the image over several IDAT chunks that form one zlib
                // stream, so they are joined before inflating.
                compressed.Write(data);
            }

            // The 12 covers the length, type and CRC fields of 4 bytes each. IHDR holds 13 bytes,
            // so the walk goes from 8 to 33.
            at += 12 + length;
        }

        compressed.Position = 0;
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row is preceded by one byte naming its filter. Two RGBA pixels make a stride of 8
        // and take 9 bytes here.
        var raw = new byte[(stride + 1) * height];
        inflate.ReadExactly(raw);
        var rgb = new byte[width * height * 3];
        // Starts as zeros, which is what PNG prescribes as the row above the first.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(current);
            for (var i = 0; i < stride; i++)
            {
                int left = i >= channels ? current[i - channels] : 0, up = previous[i], corner = i >= channels ? previous[i - channels] : 0;
                // Filters work on bytes, not pixels, and in place, so left is already restored
                // when it is read. The cast keeps the sum modulo 256, as PNG requires: 250 + 10
                // gives 4.
                current[i] = (byte)(current[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, corner),
                    _ => throw new InvalidDataException($"PNG row filter {filter} is unknown"),
                });
            }

            for (var x = 0; x < width; x++)
            {
                current.AsSpan(x * channels, 3).CopyTo(rgb.AsSpan((y * width + x) * 3));
            }

            (previous, current) = (current, previous);
        }

        return new PngPixels(width, height, rgb);
    }

    /// <summary>
    /// Returns whichever neighbour is closest to a + b - c, with ties going to a, then b. For 10,
    /// 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
