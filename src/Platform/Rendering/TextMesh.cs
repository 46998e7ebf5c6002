namespace Platform;

/// <summary>Where a 3D text sits relative to its object's position.</summary>
public enum TextAnchorPoint
{
    UpperCenter,
    MiddleCenter,
    LowerCenter,
}

/// <summary>
/// A label in the world (the number on a balloon): drawn in the UI font with a soft outline, always
/// turned to face the camera. <see cref="characterSize"/> is the height of a line in world units.
/// </summary>
public sealed class TextMesh : Behaviour
{
    public TextMesh()
    {
        RenderRegistry.EnsureRegistered();
    }

    public string text { get; set; } = string.Empty;

    public Color color { get; set; } = Color.white;

    /// <summary>Outline colour; alpha 0 draws none.</summary>
    public Color outlineColor { get; set; } = new(0.1f, 0.12f, 0.2f, 0.85f);

    /// <summary>Height of a line in world units.</summary>
    public float characterSize { get; set; } = 0.5f;

    /// <summary>Pixel size the glyphs are rasterised at (sharpness, not size in the world).</summary>
    public int fontSize { get; set; } = 48;

    public TextAnchorPoint anchor { get; set; } = TextAnchorPoint.MiddleCenter;

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Texts, this);

    protected internal override void OnDisable() => RenderRegistry.Remove(RenderRegistry.Texts, this);
}
