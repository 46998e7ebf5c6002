/*
 * Turns a sprite, or a plain colour when there is none, into quads that cover its rectangle.
 * Property writes go through Set, which raises the inherited Version only on a real change.
 * PopulateMesh picks a path by type: AddSliced for sprites with borders, AddFilled for partly
 * shown images, a single quad otherwise. The last two first pass the rectangle through
 * DrawingRect, which applies preserveAspect; slicing does not. UnitsPixel is the pixel scale
 * shared by the preferred sizes and the sliced borders.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A sprite (or a plain rectangle) drawn in its rectangle: stretched, nine-sliced, or partly filled
/// (horizontally, vertically or radially) by <see cref="fillAmount"/>.
/// </summary>
public class Image : Graphic
{
    [SerializeField]
    private Sprite? _sprite;

    [SerializeField]
    private Type _type = Type.Simple;

    [SerializeField]
    private float _fillAmount = 1f;

    [SerializeField]
    private FillMethod _fillMethod = FillMethod.Radial360;

    /// <summary>
    /// Read against a different origin enum for each fill method, so one number changes meaning
    /// with _fillMethod: 1 is Right for Horizontal but Top for Vertical.
    /// </summary>
    [SerializeField]
    private int _fillOrigin;

    /// <summary>
    /// Only the radial fill passes this on; the horizontal and vertical fills do not read it.
    /// </summary>
    [SerializeField]
    private bool _fillClockwise = true;

    [SerializeField]
    private bool _fillCenter = true;

    [SerializeField]
    private bool _preserveAspect;

    [SerializeField]
    private float _pixelsPerUnitMultiplier = 1f;

    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        Filled = 3,
    }

    public enum FillMethod
    {
        Horizontal = 0,
        Vertical = 1,
        Radial360 = 4,
    }

    /// <summary>Fill origins of <see cref="FillMethod.Horizontal"/>.</summary>
    public enum OriginHorizontal
    {
        Left = 0,
        Right = 1,
    }

    /// <summary>Fill origins of <see cref="FillMethod.Vertical"/>.</summary>
    public enum OriginVertical
    {
        Bottom = 0,
        Top = 1,
    }

    /// <summary>Fill origins of <see cref="FillMethod.Radial360"/>.</summary>
    public enum Origin360
    {
        Bottom = 0,
        Right = 1,
        Top = 2,
        Left = 3,
    }

    public Sprite? sprite
    {
        get => _sprite;
        set => Set(ref _sprite, value);
    }

    public Type type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    /// <summary>How much of a <see cref="Type.Filled"/> image shows, 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        // Clamping happens before Set compares, so writing 1.5 to an image already at 1 leaves
        // Version alone.
        set => Set(ref _fillAmount, Mathf.Clamp01(value));
    }

    public FillMethod fillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    public bool fillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>Whether a sliced image draws its middle.</summary>
    public bool fillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool preserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    /// <summary>Scales nine-slice borders down (values above 1) or up (below 1).</summary>
    public float pixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // Sizes are divided by this factor through UnitsPixel, so the floor of 0.01 keeps zero and
        // negative values out.
        set => Set(ref _pixelsPerUnitMultiplier, MathF.Max(value, 0.01f));
    }

    /// <summary>The texture the renderer binds (null: plain colour).</summary>
    public Texture2D? mainTexture => _sprite?.texture;

    /// <summary>
    /// A sliced sprite asks only for its left and right borders, since its middle can shrink to
    /// nothing; other types ask for the full sprite width. At 200 pixels per unit and a multiplier
    /// of 1 a 64-pixel sprite prefers 32.
    /// </summary>
    public float preferredWidth => _sprite is null ? 0 : _type == Type.Sliced ? (_sprite.border.X + _sprite.border.Z) / UnitsPixel() : _sprite.rect.width / UnitsPixel();

    public float preferredHeight => _sprite is null ? 0 : _type == Type.Sliced ? (_sprite.border.Y + _sprite.border.W) / UnitsPixel() : _sprite.rect.height / UnitsPixel();

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null)
        {
            return;
        }

        var rt = rectTransform;
        // With both anchors at one point sizeDelta is the size itself; with anchors apart it would
        // be added to the span between them.
        rt.anchorMax = rt.anchorMin;
        // Only the sprite's own density scales this, not the multiplier: 128 pixels at 200 pixels
        // per unit become 64.
        rt.sizeDelta = new Vector2(_sprite.rect.width, _sprite.rect.height) / (_sprite.pixelsPerUnit / 100f);
    }

    /// <summary>Fills <paramref name="mesh"/> with this image's triangles in local space.</summary>
    public void PopulateMesh(UiMesh mesh, Color color)
    {
        var r = rectTransform.rect;
        var uv = _sprite?.uv ?? new Rect(0, 0, 1, 1);
        switch (_type)
        {
            // A sliced image without a sprite or without borders fails this guard and ends in the
            // default quad, where preserveAspect does apply.
            case Type.Sliced when _sprite is not null && _sprite.hasBorder:
                AddSliced(mesh, r, uv, color);
                break;
            case Type.Filled:
                AddFilled(mesh, DrawingRect(r), uv, color);
                break;
            default:
                mesh.AddQuad(DrawingRect(r).min, DrawingRect(r).max, uv.min, uv.max, color);
                break;
        }
    }

    /// <summary>
    /// Sprite pixels per local unit, measured against 100 pixels per unit: a density of 200 with a
    /// multiplier of 1 gives 2, so borders come out at half their pixel size. Without a sprite the
    /// density counts as 100.
    /// </summary>
    private float UnitsPixel() => (_sprite?.pixelsPerUnit ?? 100f) / 100f * _pixelsPerUnitMultiplier;

    private Rect DrawingRect(Rect r)
    {
        // The two height checks also protect the aspect divisions below from a zero divisor.
        if (!_preserveAspect || _sprite is null || _sprite.rect.height <= 0 || r.height <= 0)
        {
            return r;
        }

        var spriteAspect = _sprite.rect.width / _sprite.rect.height;
        var rectAspect = r.width / r.height;
        var pivot = rectTransform.pivot;
        // A sprite relatively wider than the rectangle keeps the full width and gives up height,
        // and the pivot shares out the spare space. A 4:1 sprite in 200 by 100 becomes 50 tall
        // and, with a pivot of 0.5, starts 25 up.
        if (spriteAspect > rectAspect)
        {
            var h = r.width / spriteAspect;
            return new Rect(r.x, r.y + ((r.height - h) * pivot.Y), r.width, h);
        }

        // The opposite case keeps the full height: a square sprite in 200 by 100 becomes 100 wide
        // and, with a pivot of 0.5, starts 50 in.
        var w = r.height * spriteAspect;
        return new Rect(r.x + ((r.width - w) * pivot.X), r.y, w, r.height);
    }

    private void AddSliced(UiMesh mesh, Rect r, Rect uv, Color color)
    {
        // PopulateMesh calls this only after checking that the sprite exists and has a border.
        var sprite = _sprite!;
        var unitsPerPixel = 1f / UnitsPixel();
        var left = sprite.border.X * unitsPerPixel;
        var bottom = sprite.border.Y * unitsPerPixel;
        var right = sprite.border.Z * unitsPerPixel;
        var top = sprite.border.W * unitsPerPixel;

        // A rectangle smaller than its borders shrinks the borders in proportion.
        if (left + right > r.width && left + right > 0)
        {
            // Borders of 30 and 10 in a width of 20 give 0.5, so they become 15 and 5 and the
            // middle column vanishes. The texture cuts below keep the full borders, so the edge
            // art is squeezed, not cropped.
            var k = r.width / (left + right);
            left *= k;
            right *= k;
        }

        if (bottom + top > r.height && bottom + top > 0)
        {
            var k = r.height / (bottom + top);
            bottom *= k;
            top *= k;
        }

        // Four cut lines per axis bound three columns and three rows. The texture cuts use the
        // same index order, which is what pairs each cell with its part of the sprite.
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + left, r.xMax - right, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bottom, r.yMax - top, r.yMax };
        var tw = sprite.texture.width;
        var th = sprite.texture.height;
        // Borders are in pixels but the coordinates are fractions of the whole texture, hence the
        // division by the texture's size and not the sprite's: 16 pixels of a 256-pixel texture is
        // 0.0625.
        Span<float> us = stackalloc float[] { uv.xMin, uv.xMin + (sprite.border.X / tw), uv.xMax - (sprite.border.Z / tw), uv.xMax };
        Span<float> vs = stackalloc float[] { uv.yMin, uv.yMin + (sprite.border.Y / th), uv.yMax - (sprite.border.W / th), uv.yMax };
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                // Cell (1, 1) is the middle. Cells without extent, such as the left column when
                // the left border is 0, add no quad.
                if ((x == 1 && y == 1 && !_fillCenter) || xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0)
                {
                    continue;
                }

                mesh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color);
            }
        }
    }

    private void AddFilled(UiMesh mesh, Rect r, Rect uv, Color color)
    {
        var fill = _fillAmount;
        if (fill <= 0)
        {
            return;
        }

        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var fromRight = _fillOrigin == (int)OriginHorizontal.Right;
                // The same fractions cut the rectangle and the texture, so the picture is
                // uncovered rather than squashed. A fill of 0.25 from the right spans 0.75 to 1;
                // any origin other than Right counts as left.
                var x0 = fromRight ? 1 - fill : 0;
                var x1 = fromRight ? 1 : fill;
                mesh.AddQuad(
                    new Vector2(r.x + (r.width * x0), r.yMin),
                    new Vector2(r.x + (r.width * x1), r.yMax),
                    new Vector2(uv.x + (uv.width * x0), uv.yMin),
                    new Vector2(uv.x + (uv.width * x1), uv.yMax),
                    color);
                break;
            }

            case FillMethod.Vertical:
            {
                var fromTop = _fillOrigin == (int)OriginVertical.Top;
                var y0 = fromTop ? 1 - fill : 0;
                var y1 = fromTop ? 1 : fill;
                mesh.AddQuad(
                    new Vector2(r.xMin, r.y + (r.height * y0)),
                    new Vector2(r.xMax, r.y + (r.height * y1)),
                    new Vector2(uv.xMin, uv.y + (uv.height * y0)),
                    new Vector2(uv.xMax, uv.y + (uv.height * y1)),
                    color);
                break;
            }

            default:
                RadialFill.Add(mesh, r, uv, fill, _fillOrigin, _fillClockwise, color);
                break;
        }
    }

    private void Set<T>(ref T field, T value)
    {
        // Assigning an equal value every frame does not mark the image as changed. A new property
        // that affects drawing has to be written through here, or raise Version itself.
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Version++;
        }
    }
}
