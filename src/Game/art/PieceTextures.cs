using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>The level pieces' pictures, drawn in code: the crack stages of a breakable wall and the scrolling arrows of a direction changer.</summary>
public static class PieceTextures
{
    private const int CrackSize = 64;

    private static readonly EngineValue<Texture2D?> _arrows = new(() => null);

    /// <summary>
    /// The crack picture after <paramref name="hits"/> of <paramref name="health"/> hits: white (the material's colour
    /// shows through) with dark cracks from the centre, more and longer with each hit. Made new on each call.
    /// </summary>
    public static Texture2D Cracks(int hits, int health)
    {
        var texture = new Texture2D(CrackSize, CrackSize) { name = "Cracks " + hits, filterSmooth = false };
        var pixels = texture.Pixels;
        pixels.Fill(Color.white);
        var damage = Math.Clamp((float)hits / Math.Max(health, 1), 0f, 1f);
        var cracks = hits * 3;
        var dark = new Color(0.15f, 0.13f, 0.2f);
        for (var c = 0; c < cracks; c++)
        {
            // A crack wanders outwards from the middle on a fixed, hashed course, so every wall cracks alike.
            var angle = (MathF.Tau * c / cracks) + (Hash(c, 1) * 0.6f);
            var x = CrackSize / 2f;
            var y = CrackSize / 2f;
            var length = CrackSize * (0.25f + (0.3f * damage)) * (0.7f + (0.3f * Hash(c, 2)));
            for (var step = 0; step < length; step++)
            {
                angle += (Hash(c, step + 3) - 0.5f) * 0.7f;
                x += MathF.Cos(angle);
                y += MathF.Sin(angle);
                var px = (int)x;
                var py = (int)y;
                if (px < 0 || py < 0 || px >= CrackSize || py >= CrackSize)
                {
                    break;
                }

                // Two pixels square, three near the middle: the walls are stretched, so thin lines would vanish.
                var width = step < length * 0.4f ? 3 : 2;
                for (var dy = 0; dy < width && py + dy < CrackSize; dy++)
                {
                    for (var dx = 0; dx < width && px + dx < CrackSize; dx++)
                    {
                        pixels[((py + dy) * CrackSize) + px + dx] = dark;
                    }
                }
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>Chevrons pointing up on a pale ground, one per texture height; shared, made on first use.</summary>
    public static Texture2D Arrows()
    {
        if (_arrows.Value is { } made)
        {
            return made;
        }

        const int size = 32;
        var texture = new Texture2D(size, size) { name = "Arrows" };
        var pixels = texture.Pixels;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // A chevron: points whose height above the V lies in a band.
                var v = y - (size * 0.3f) - (MathF.Abs(x - (size / 2f)) * -0.8f);
                var inBand = v >= 0 && v < size * 0.3f && MathF.Abs(x - (size / 2f)) < size * 0.42f;
                pixels[(y * size) + x] = inBand ? Color.white : new Color(1f, 1f, 1f, 0.35f);
            }
        }

        texture.Apply();
        _arrows.Value = texture;
        return texture;
    }

    private static float Hash(int a, int b)
    {
        var h = (uint)((a * 73856093) ^ (b * 19349663));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }
}
