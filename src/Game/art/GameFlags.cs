using System.Numerics;
using Platform;
using Platform.UI;

namespace Game.Scripts.Behaviours;

/// <summary>
/// Country flags of the league table, drawn in code as simple stripes, crosses and discs on a 3:2 card with
/// rounded corners; "row" (the rest of the world) is the player's own mark.
/// </summary>
public static class GameFlags
{
    public const int Size = 96;

    private static readonly Color _blue = Color.FromBytes(0, 85, 164);
    private static readonly Color _red = Color.FromBytes(214, 40, 40);
    private static readonly Color _white = Color.FromBytes(250, 250, 250);
    private static readonly Color _green = Color.FromBytes(0, 140, 69);
    private static readonly Color _gold = Color.FromBytes(255, 206, 0);
    private static readonly Color _black = Color.FromBytes(30, 30, 30);
    private static readonly Color _orange = Color.FromBytes(255, 136, 62);
    private static readonly Color _sky = Color.FromBytes(0, 91, 187);
    private static readonly Color _teal = Color.FromBytes(38, 166, 154);

    /// <summary>The codes with a flag of their own, in lower case.</summary>
    public static readonly string[] Codes = { "row", "fr", "it", "de", "nl", "jp", "se", "ua", "pl", "ie", "be", "at", "id", "ng", "dk", "fi" };

    /// <summary>The flag of <paramref name="code"/>, or a plain grey card for a code without one.</summary>
    public static Sprite Flag(string code) => code switch
    {
        "row" => Paint(code, p => (p.Length() - 0.42f) is var d && MathF.Abs(d) < 0.07f ? _white : MathF.Abs(p.X) < 0.035f && p.Length() < 0.42f ? _white : _teal),
        "fr" => Vertical(code, _blue, _white, _red),
        "it" => Vertical(code, _green, _white, _red),
        "ie" => Vertical(code, _green, _white, _orange),
        "be" => Vertical(code, _black, _gold, _red),
        "ng" => Vertical(code, _green, _white, _green),
        "de" => Horizontal(code, _black, _red, _gold),
        "nl" => Horizontal(code, _red, _white, _blue),
        "at" => Horizontal(code, _red, _white, _red),
        "ua" => Paint(code, p => p.Y > 0 ? _sky : _gold),
        "pl" => Paint(code, p => p.Y > 0 ? _white : _red),
        "id" => Paint(code, p => p.Y > 0 ? _red : _white),
        "jp" => Paint(code, p => p.Length() < 0.36f ? _red : _white),
        "se" => Cross(code, _sky, _gold),
        "dk" => Cross(code, _red, _white),
        "fi" => Cross(code, _white, _blue),
        _ => Paint("none", _ => Color.FromBytes(150, 156, 170)),
    };

    private static Sprite Vertical(string code, Color left, Color middle, Color right) =>
        Paint(code, p => p.X < -1f / 3 ? left : p.X < 1f / 3 ? middle : right);

    private static Sprite Horizontal(string code, Color top, Color middle, Color bottom) =>
        Paint(code, p => p.Y > 0.22f ? top : p.Y > -0.22f ? middle : bottom);

    // A cross set toward the hoist, as on the nordic flags.
    private static Sprite Cross(string code, Color field, Color cross) =>
        Paint(code, p => MathF.Abs(p.Y) < 0.12f || MathF.Abs(p.X + 0.3f) < 0.12f ? cross : field);

    // The card spans -1..1 across and -2/3..2/3 up, with rounded corners and a thin dark rim.
    private static Sprite Paint(string code, Func<Vector2, Color> field) =>
        SpriteGenerator.Painted("flag-" + code, Size, p =>
        {
            var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - new Vector2(0.98f - 0.12f, 0.66f - 0.12f);
            var edge = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - 0.12f;
            if (edge > 0.05f)
            {
                return Color.clear;
            }

            var c = edge > -0.05f ? Color.FromBytes(20, 24, 48) : field(p);
            return c.WithAlpha(SpriteGenerator.Coverage(edge, Size));
        });
}
