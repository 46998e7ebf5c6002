namespace Platform.UI;

/// <summary>
/// Glyph metrics for text layout. The window host installs one backed by the real font; without a
/// window an approximate one keeps layout working.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one code point at <paramref name="fontSize"/> pixels.</summary>
    float GetAdvance(int codepoint, float fontSize, bool bold);

    /// <summary>Distance between baselines of consecutive lines at <paramref name="fontSize"/> (before line spacing).</summary>
    float GetLineHeight(float fontSize);
}

/// <summary>Where text layout gets its metrics.</summary>
public static class TextMeasurement
{
    private static ITextMeasurer _current = new ApproximateTextMeasurer();

    /// <summary>Grows when the measurer changes, so cached layouts are redone.</summary>
    public static int version { get; private set; }

    public static ITextMeasurer current
    {
        get => _current;
        set
        {
            _current = value ?? new ApproximateTextMeasurer();
            version++;
        }
    }
}

/// <summary>Width classes close to a proportional sans-serif font; used headless.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float GetAdvance(int codepoint, float fontSize, bool bold)
    {
        float em = codepoint switch
        {
            ' ' => 0.32f,
            'i' or 'l' or 'j' or '!' or '.' or ',' or '\'' or ':' or ';' or '|' or 'I' => 0.28f,
            'm' or 'w' or 'M' or 'W' => 0.9f,
            >= 'A' and <= 'Z' => 0.68f,
            >= '0' and <= '9' => 0.64f,
            _ => 0.56f,
        };
        return em * fontSize * (bold ? 1.08f : 1f);
    }

    public float GetLineHeight(float fontSize) => fontSize * 1.17f;
}
