using System.Numerics;
using Platform;
using Platform.UI;

namespace Game.Scripts.Art;

/// <summary>The level map's round button: a disc in one colour, lighter towards the top, with a soft edge.</summary>
public static class MapButtonSprite
{
    public static Sprite Create(Color color)
    {
        const int size = 128;
        var texture = new Texture2D(size, size);
        var pixels = texture.Pixels;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(((x + 0.5f) / size * 2) - 1, ((y + 0.5f) / size * 2) - 1);
                var edge = Math.Clamp((0.96f - p.Length()) * size * 0.5f, 0f, 1f);
                var shade = 0.85f + (0.15f * Math.Clamp(p.Y + 0.5f, 0f, 1f));
                pixels[(y * size) + x] = new Color(color.r * shade, color.g * shade, color.b * shade, edge);
            }
        }

        texture.Apply();
        return Sprite.Create(texture);
    }
}
