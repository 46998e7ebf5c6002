using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A label in the interface font: size, colour, alignment, wrapping, best fit, and a rich-text subset —
/// <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> (drawn upright), <c>&lt;u&gt;</c>, <c>&lt;color=#RRGGBB[AA]&gt;</c>,
/// <c>&lt;size=N&gt;</c> and <c>&lt;link="id"&gt;</c> (tag names in any case; unknown tags stay literal).
/// Layout is measured through <see cref="TextMeasurement.current"/> and redone only when something changes.
/// </summary>
public class Text : Graphic
{
    [SerializeField]
    private string _text = string.Empty;

    [SerializeField]
    private int _fontSize = 40;

    [SerializeField]
    private FontStyle _fontStyle = FontStyle.Normal;

    [SerializeField]
    private TextAnchor _alignment = TextAnchor.UpperLeft;

    [SerializeField]
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;

    [SerializeField]
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Overflow;

    [SerializeField]
    private float _lineSpacing = 1f;

    [SerializeField]
    private bool _supportRichText = true;

    [SerializeField]
    private bool _resizeTextForBestFit;

    [SerializeField]
    private int _resizeTextMinSize = 10;

    [SerializeField]
    private int _resizeTextMaxSize = 80;

    private readonly TextLayout _layout = new();
    private int _contentVersion;

    public enum FontStyle
    {
        Normal = 0,
        Bold = 1,
        Italic = 2,
        BoldAndItalic = 3,
    }

    public enum HorizontalWrapMode
    {
        Wrap = 0,
        Overflow = 1,
    }

    public enum VerticalWrapMode
    {
        Truncate = 0,
        Overflow = 1,
    }

    public string text
    {
        get => _text;
        set
        {
            if (!string.Equals(_text, value ?? string.Empty, StringComparison.Ordinal))
            {
                _contentVersion++;
            }

            Set(ref _text, value ?? string.Empty);
        }
    }

    public int fontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(value, 0));
    }

    public FontStyle fontStyle
    {
        get => _fontStyle;
        set => Set(ref _fontStyle, value);
    }

    public TextAnchor alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => _horizontalOverflow;
        set => Set(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode verticalOverflow
    {
        get => _verticalOverflow;
        set => Set(ref _verticalOverflow, value);
    }

    public float lineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    public bool supportRichText
    {
        get => _supportRichText;
        set
        {
            _contentVersion++;
            Set(ref _supportRichText, value);
        }
    }

    /// <summary>Shrinks the size (between the min and max sizes) until the text fits its rectangle.</summary>
    public bool resizeTextForBestFit
    {
        get => _resizeTextForBestFit;
        set => Set(ref _resizeTextForBestFit, value);
    }

    public int resizeTextMinSize
    {
        get => _resizeTextMinSize;
        set => Set(ref _resizeTextMinSize, value);
    }

    public int resizeTextMaxSize
    {
        get => _resizeTextMaxSize;
        set => Set(ref _resizeTextMaxSize, value);
    }

    /// <summary>Width of the longest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            Parse();
            return _layout.MeasureWidth(_fontSize, Bold);
        }
    }

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            Parse();
            var width = _horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.Size().X : float.PositiveInfinity;
            return _layout.MeasureHeight(_fontSize, Bold, width, _lineSpacing);
        }
    }

    /// <summary>The size used after best fit.</summary>
    public int resolvedFontSize
    {
        get
        {
            EnsureLayout();
            return _layout.ResolvedSize;
        }
    }

    /// <summary>Lines after wrapping.</summary>
    public int lineCount
    {
        get
        {
            EnsureLayout();
            return _layout.LineCount;
        }
    }

    /// <summary>The text without its rich-text tags.</summary>
    public string GetParsedText()
    {
        Parse();
        return _layout.PlainText();
    }

    /// <summary>The glyphs placed in local space (top-left corner of each glyph's box), laid out if needed.</summary>
    public ReadOnlySpan<TextGlyph> GetGlyphs()
    {
        EnsureLayout();
        return _layout.Glyphs;
    }

    /// <summary>The link under a screen point: the id given in <c>&lt;link="id"&gt;</c>.</summary>
    public bool TryGetLinkAt(Vector2 screenPoint, out string linkId)
    {
        linkId = string.Empty;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, out var local))
        {
            return false;
        }

        EnsureLayout();
        var index = _layout.LinkAt(local);
        if (index < 0)
        {
            return false;
        }

        linkId = _layout.LinkId(index);
        return true;
    }

    private bool Bold => _fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;

    private void Parse() => _layout.Parse(_text, _supportRichText, _contentVersion);

    private void EnsureLayout()
    {
        Parse();
        _layout.Layout(new TextLayout.Settings
        {
            Area = rectTransform.rect,
            FontSize = _fontSize,
            Bold = Bold,
            Alignment = _alignment,
            Wrap = _horizontalOverflow == HorizontalWrapMode.Wrap,
            Truncate = _verticalOverflow == VerticalWrapMode.Truncate,
            LineSpacing = _lineSpacing,
            BestFit = _resizeTextForBestFit,
            MinSize = _resizeTextMinSize,
            MaxSize = _resizeTextMaxSize,
        });
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Version++;
        }
    }
}

/// <summary>One laid-out character of a <see cref="Text"/>: its box's top-left corner in local space, size and style.</summary>
public struct TextGlyph
{
    public int codepoint;
    public Vector2 position;
    public float size;
    public float advance;
    public bool bold;
    public bool underline;

    /// <summary>Set when a colour tag gives this glyph its own colour.</summary>
    public bool hasColor;
    public Color color;

    /// <summary>Index of the link it belongs to, or -1.</summary>
    public int link;
}
