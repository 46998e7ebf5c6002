using System.Numerics;

namespace Platform.UI;

/// <summary>Sets the scale of a root canvas: constant, or from the screen against a reference resolution.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;

    /// <summary>The portrait layout every screen is designed at.</summary>
    public Vector2 referenceResolution = new(1080, 1920);

    public ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;

    /// <summary>0 matches the width, 1 the height (with <see cref="ScreenMatchMode.MatchWidthOrHeight"/>).</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>The scale with <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
    }

    public enum ScreenMatchMode
    {
        /// <summary>Blends the width and height ratios (in log space) by <see cref="matchWidthOrHeight"/>.</summary>
        MatchWidthOrHeight = 0,

        /// <summary>The smaller ratio: the whole reference area stays on screen, the canvas grows along the other axis.</summary>
        Expand = 1,

        /// <summary>The larger ratio: the canvas never exceeds the reference along either axis.</summary>
        Shrink = 2,
    }

    /// <summary>Canvas units to screen pixels for a screen of this size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
        {
            return MathF.Max(scaleFactor, 1e-4f);
        }

        var wRatio = screenWidth / referenceResolution.X;
        var hRatio = screenHeight / referenceResolution.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(wRatio, hRatio),
            ScreenMatchMode.Shrink => MathF.Max(wRatio, hRatio),
            _ => MathF.Pow(2, Mathf.Lerp(MathF.Log2(wRatio), MathF.Log2(hRatio), matchWidthOrHeight)),
        };
    }
}
