using System.Numerics;

namespace Platform;

/// <summary>
/// How a surface is shaded: a colour ("_Color"), an optional main texture with offset and scale, and
/// named colour and number properties. The lit shader reads "_SColor" as the colour of the side turned
/// away from the light (a cool darker tint of the colour when unset), "_EmissionColor" as light of its own
/// and "_Glossiness" (0..1) for the highlight. A colour with alpha below 1 draws as transparent.
/// </summary>
public sealed class Material : Object
{
    public const string ColorProperty = "_Color";
    public const string ShadowColorProperty = "_SColor";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Object?> _textures = new(StringComparer.Ordinal);

    public Material()
        : this(Color.white)
    {
    }

    public Material(Color color)
    {
        name = "Material";
        this.color = color;
    }

    /// <summary>A copy of another material (what a renderer makes on first access to its own material).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        CopyPropertiesFromMaterial(source);
    }

    /// <summary>The main colour ("_Color").</summary>
    public Color color { get; set; }

    /// <summary>The "_SColor" tint, when one was set.</summary>
    internal Color? shadowColor { get; private set; }

    /// <summary>A <see cref="Texture2D"/> or <see cref="RenderTexture"/> ("_MainTex").</summary>
    public Object? mainTexture { get; set; }

    public Vector2 mainTextureOffset { get; set; }

    public Vector2 mainTextureScale { get; set; } = Vector2.One;

    /// <summary>Draw order group: below 2500 opaque, from 2500 on transparent (back to front). -1 decides by alpha.</summary>
    public int renderQueue { get; set; } = -1;

    /// <summary>Shaded without light (flat colour, still fogged): for glows, sky props and effects.</summary>
    public bool unlit { get; set; }

    internal bool IsTransparent => renderQueue >= 0 ? renderQueue >= 2500 : color.a < 0.999f;

    public bool HasProperty(string name) =>
        name == ColorProperty || name == MainTextureProperty || _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case ColorProperty:
                color = value;
                return;
            case ShadowColorProperty:
                shadowColor = value;
                break;
        }

        _colors[name] = value;
    }

    /// <summary>The named colour; black when it was never set (the main colour for "_Color").</summary>
    public Color GetColor(string name) => name == ColorProperty ? color : _colors.TryGetValue(name, out var c) ? c : Color.black;

    public bool TryGetColor(string name, out Color value)
    {
        if (name == ColorProperty)
        {
            value = color;
            return true;
        }

        return _colors.TryGetValue(name, out value);
    }

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetTexture(string name, Object? texture)
    {
        if (name == MainTextureProperty)
        {
            mainTexture = texture;
            return;
        }

        _textures[name] = texture;
    }

    public Object? GetTexture(string name) => name == MainTextureProperty ? mainTexture : _textures.TryGetValue(name, out var t) ? t : null;

    public void CopyPropertiesFromMaterial(Material source)
    {
        color = source.color;
        shadowColor = source.shadowColor;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        renderQueue = source.renderQueue;
        unlit = source.unlit;
        _colors.Clear();
        _floats.Clear();
        _textures.Clear();
        foreach (var pair in source._colors)
        {
            _colors[pair.Key] = pair.Value;
        }

        foreach (var pair in source._floats)
        {
            _floats[pair.Key] = pair.Value;
        }

        foreach (var pair in source._textures)
        {
            _textures[pair.Key] = pair.Value;
        }
    }

    internal float glossiness => _floats.TryGetValue("_Glossiness", out var g) ? g : 0f;

    internal Color emission => _colors.TryGetValue("_EmissionColor", out var e) ? e : Color.black;

    protected internal override Object CloneAsset() => new Material(this);
}
