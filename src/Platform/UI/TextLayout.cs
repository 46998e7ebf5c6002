/*
 * Turns a label's string into positioned glyphs in three stages: Parse strips the tags and gives
 * each character its style, BreakLines cuts the characters into lines, and Place turns the lines
 * into glyphs. Parse has to run before Layout or the Measure methods, as they read its characters
 * and use its parse count to tell whether their last result still holds. Layout also keys on the
 * text measurer's version and on Settings. LinkAt reads the glyphs of the last Layout, and link
 * ids live until the next real parse.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Rich-text parsing and line layout for <see cref="Text"/>. Parsed characters, lines and glyphs live in
/// lists that are reused, so re-laying out a changed label does not allocate once they have grown.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Characters left after parsing, with accepted tags and carriage returns removed but new lines
    /// kept. Line.Start and Line.End index into this list.
    /// </summary>
    private readonly List<StyledChar> _chars = new();
    private readonly List<string> _links = new();
    private readonly List<Color> _colorStack = new();
    private readonly List<int> _linkStack = new();
    private readonly List<float> _sizeStack = new();
    private readonly List<Line> _lines = new();
    /// <summary>
    /// Scratch lines for the Measure methods, kept apart from _lines so that asking for a preferred
    /// size leaves the current layout intact.
    /// </summary>
    private readonly List<Line> _measured = new();
    /// <summary>
    /// One slot shared by both Measure methods, told apart by the Height flag, so a width query
    /// evicts a cached height and the other way round. The initial -1 matches no real parse count.
    /// </summary>
    private (int Parse, int Measurer, int Size, bool Bold, float Width, float Spacing, bool Height) _measureKey = (-1, -1, 0, false, 0, 0, false);
    private float _measureValue;
    private TextGlyph[] _glyphs = new TextGlyph[32];
    private int _glyphCount;

    private string? _parsedText;
    private bool _parsedRich;
    private int _parsedVersion = -1;
    private Settings _laidOut;
    private int _laidOutMeasurer = -1;
    private int _laidOutParse = -1;
    /// <summary>
    /// Goes up on each parse that isn't skipped, and so stands for the parsed content in the
    /// measure and layout keys.
    /// </summary>
    private int _parseCount;

    /// <summary>
    /// A view of the reused buffer, not a copy: a later Layout may overwrite it or move to a larger
    /// array, so read it before laying out again.
    /// </summary>
    public ReadOnlySpan<TextGlyph> Glyphs => _glyphs.AsSpan(0, _glyphCount);

    public int LineCount => _lines.Count;

    public int ResolvedSize { get; private set; }

    public string LinkId(int index) => _links[index];

    public string PlainText()
    {
        var chars = new char[_chars.Count];
        for (var i = 0; i < chars.Length; i++)
        {
            chars[i] = _chars[i].Char;
        }

        return new string(chars);
    }

    public void Parse(string text, bool rich, int version)
    {
        // The string is compared by reference, which costs nothing for long labels; an equal but
        // distinct string is merely parsed again.
        if (version == _parsedVersion && ReferenceEquals(text, _parsedText) && rich == _parsedRich)
        {
            return;
        }

        _parsedVersion = version;
        _parsedText = text;
        _parsedRich = rich;
        _parseCount++;
        _chars.Clear();
        _links.Clear();
        _colorStack.Clear();
        _linkStack.Clear();
        _sizeStack.Clear();
        var bold = 0;
        var underline = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (rich && c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                // A rejected tag leaves only its '<' as a literal, and scanning goes on from the
                // next character. In "a < b <b>c" the first '<' pairs with the only '>' and is
                // refused as "b <b", yet the real <b> is still found afterwards.
                if (close > i && ApplyTag(text.AsSpan(i + 1, close - i - 1), ref bold, ref underline))
                {
                    i = close;
                    continue;
                }
            }

            if (c == '\r')
            {
                continue;
            }

            _chars.Add(new StyledChar
            {
                Char = c,
                Bold = bold > 0,
                Underline = underline > 0,
                HasColor = _colorStack.Count > 0,
                Color = _colorStack.Count > 0 ? _colorStack[^1] : default,
                Link = _linkStack.Count > 0 ? _linkStack[^1] : -1,
                Size = _sizeStack.Count > 0 ? _sizeStack[^1] : 0,
            });
        }
    }

    public float MeasureWidth(int fontSize, bool bold)
    {
        // Width 0 and spacing 1 are fixed fillers in the key, since neither affects an unwrapped
        // width. With infinite width, lines end only at new lines.
        var key = (_parseCount, TextMeasurement.version, fontSize, bold, 0f, 1f, false);
        if (key != _measureKey)
        {
            BreakLines(_measured, fontSize, fontSize, bold, float.PositiveInfinity, 1f);
            _measureValue = MaxLineWidth(_measured);
            _measureKey = key;
        }

        return _measureValue;
    }

    public float MeasureHeight(int fontSize, bool bold, float width, float lineSpacing)
    {
        var key = (_parseCount, TextMeasurement.version, fontSize, bold, width, lineSpacing, true);
        if (key != _measureKey)
        {
            _measureValue = BreakLines(_measured, fontSize, fontSize, bold, width, lineSpacing);
            _measureKey = key;
        }

        return _measureValue;
    }

    public void Layout(in Settings s)
    {
        var measurer = TextMeasurement.version;
        if (_laidOutParse == _parseCount && _laidOutMeasurer == measurer && _laidOut.Equals(s))
        {
            return;
        }

        _laidOut = s;
        _laidOutMeasurer = measurer;
        _laidOutParse = _parseCount;
        var wrapWidth = s.Wrap ? s.Size.X : float.PositiveInfinity;
        var size = s.FontSize;
        float height;
        if (s.BestFit)
        {
            // Best fit tries sizes downwards one at a time, breaking lines anew for each since
            // wrapping depends on size. It stops at MinSize even if the text still doesn't fit.
            // Width is tested only without wrapping, and FontSize serves just as the base for
            // scaling size tags.
            size = Math.Max(s.MaxSize, s.MinSize);
            while (true)
            {
                height = BreakLines(_lines, size, s.FontSize, s.Bold, wrapWidth, s.LineSpacing);
                if (size <= s.MinSize || (height <= s.Size.Y + 0.01f && (s.Wrap || MaxLineWidth(_lines) <= s.Size.X + 0.01f)))
                {
                    break;
                }

                size--;
            }
        }
        else
        {
            height = BreakLines(_lines, size, s.FontSize, s.Bold, wrapWidth, s.LineSpacing);
        }

        ResolvedSize = size;
        if (s.Truncate)
        {
            // Lines that would stick out below the rectangle go; the first line always stays.
            var kept = 0f;
            var keep = 0;
            while (keep < _lines.Count && (keep == 0 || kept + _lines[keep].Height <= s.Size.Y + 0.01f))
            {
                kept += _lines[keep].Height;
                keep++;
            }

            _lines.RemoveRange(keep, _lines.Count - keep);
            // Alignment must use the height of the lines that remain: with three lines of 40 in a
            // rectangle 100 high, two stay and Place gets 80, not 120.
            height = kept;
        }

        Place(s, size, height);
    }

    /// <summary>The link index under a local point, or -1.</summary>
    public int LinkAt(Vector2 local)
    {
        for (var i = 0; i < _glyphCount; i++)
        {
            ref var g = ref _glyphs[i];
            if (g.link < 0)
            {
                continue;
            }

            var lineHeight = TextMeasurement.current.GetLineHeight(g.size);
            // Undoes the half-gap that Place subtracts, going from the glyph box back to the top
            // of its line box. At size 40 with a line height of 48, that is 4 up, and the hit area
            // then reaches 48 down.
            var top = g.position.Y + ((lineHeight - g.size) * 0.5f);
            if (local.X >= g.position.X && local.X <= g.position.X + g.advance && local.Y <= top && local.Y >= top - lineHeight)
            {
                return g.link;
            }
        }

        return -1;
    }

    private static float MaxLineWidth(List<Line> lines)
    {
        var max = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            max = MathF.Max(max, lines[i].Width);
        }

        return max;
    }

    /// <summary>
    /// Sizes from tags shrink in step with best fit: a tag size of 20 in a label of size 40 tried
    /// at 30 gives 20 * 30 / 40 = 15. Untagged characters take the tried size directly, and a base
    /// of 0 leaves tag sizes unscaled.
    /// </summary>
    private float CharSize(in StyledChar c, int size, int baseSize) => c.Size > 0 ? c.Size * (baseSize > 0 ? (float)size / baseSize : 1f) : size;

    /// <summary>Splits into lines at new lines and, within <paramref name="wrapWidth"/>, after spaces; returns the total height.</summary>
    private float BreakLines(List<Line> lines, int size, int baseSize, bool bold, float wrapWidth, float lineSpacing)
    {
        lines.Clear();
        var measurer = TextMeasurement.current;
        var start = 0;
        var x = 0f;
        var lineHeight = 0f;
        var lastBreak = -1;
        var widthAtBreak = 0f;
        var total = 0f;
        // Runs one step past the last character to close the final line, so empty text still
        // yields one line and a trailing new line yields an empty line after it.
        for (var i = 0; i <= _chars.Count; i++)
        {
            if (i == _chars.Count || _chars[i].Char == '\n')
            {
                total += AddLine(lines, start, i, x, lineHeight, size, lineSpacing);
                start = i + 1;
                x = 0;
                lineHeight = 0;
                lastBreak = -1;
                continue;
            }

            var c = _chars[i];
            var charSize = CharSize(c, size, baseSize);
            var advance = measurer.GetAdvance(c.Char, charSize, bold || c.Bold);
            // Requiring i > start keeps at least one character on each wrapped line, so the loop
            // advances even when a single character is wider than the area. Spaces never trigger a
            // wrap; they may hang over the edge.
            if (x + advance > wrapWidth + 0.01f && i > start && c.Char != ' ')
            {
                if (lastBreak >= start)
                {
                    total += AddLine(lines, start, lastBreak, widthAtBreak, lineHeight, size, lineSpacing);
                    // Goes back to the space so the word after it is measured again on the new
                    // line; the space belongs to neither line. With advances of 10 and a width of
                    // 50, "abc defg" overflows at 'e', ends the first line at index 3 with width
                    // 30, and restarts at 'd'.
                    i = lastBreak;
                }
                else
                {
                    total += AddLine(lines, start, i, x, lineHeight, size, lineSpacing);
                    // With no space to break at, the word is split before this character; stepping
                    // back lets the loop's increment land on it again as the new line's first.
                    i--;
                }

                start = i + 1;
                x = 0;
                lineHeight = 0;
                lastBreak = -1;
                continue;
            }

            if (c.Char == ' ')
            {
                lastBreak = i;
                // Width up to but not including the space, which is what the line measures if it
                // is cut here.
                widthAtBreak = x;
            }

            lineHeight = MathF.Max(lineHeight, measurer.GetLineHeight(charSize) * lineSpacing);
            x += advance;
        }

        return total;
    }

    private static float AddLine(List<Line> lines, int start, int end, float width, float height, int size, float lineSpacing)
    {
        var measurer = TextMeasurement.current;
        // A line without characters has gathered no height, so it takes that of the label's own
        // size and blank lines keep their room.
        if (height <= 0)
        {
            height = measurer.GetLineHeight(size) * lineSpacing;
        }

        lines.Add(new Line { Start = start, End = end, Width = width, Height = height });
        return height;
    }

    private void Place(in Settings s, int size, float height)
    {
        _glyphCount = 0;
        var measurer = TextMeasurement.current;
        var rectMinX = s.Area.xMin;
        var rectMaxY = s.Area.yMax;
        var h = s.Alignment.Horizontal();
        var v = s.Alignment.Vertical();

        // The vertical fraction is 1 for upper, 0.5 for middle and 0 for lower. In a rectangle 100
        // high, text of 40 starts 0, 30 or 60 below the top edge; text taller than the rectangle
        // makes the gap negative, so middle alignment overflows equally at both ends.
        var top = rectMaxY - ((s.Size.Y - height) * (1 - v));
        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            // Trailing spaces do not count towards alignment.
            var width = line.Width;
            var end = line.End;
            while (end > line.Start && _chars[end - 1].Char == ' ')
            {
                end--;
                width -= measurer.GetAdvance(' ', CharSize(_chars[end], size, s.FontSize), s.Bold || _chars[end].Bold);
            }

            var x = rectMinX + ((s.Size.X - width) * h);
            // Runs to line.End, not to the trimmed end, so trailing spaces still get glyphs
            // although they were left out of the alignment width.
            for (var i = line.Start; i < line.End; i++)
            {
                var c = _chars[i];
                var charSize = CharSize(c, size, s.FontSize);
                var bold = s.Bold || c.Bold;
                var advance = measurer.GetAdvance(c.Char, charSize, bold);
                var own = measurer.GetLineHeight(charSize) * s.LineSpacing;
                // Smaller characters are dropped to the bottom of the line, then the glyph box is
                // centred in its own line height. With spacing 1 and line heights of 48 for size
                // 40 and 24 for size 20, the small one sits 24 + 2 = 26 below the line's top.
                var boxTop = top - (line.Height - own) - ((measurer.GetLineHeight(charSize) - charSize) * 0.5f);
                if (_glyphCount == _glyphs.Length)
                {
                    Array.Resize(ref _glyphs, _glyphs.Length * 2);
                }

                _glyphs[_glyphCount++] = new TextGlyph
                {
                    codepoint = c.Char,
                    position = new Vector2(x, boxTop),
                    size = charSize,
                    advance = advance,
                    bold = bold,
                    underline = c.Underline,
                    hasColor = c.HasColor,
                    color = c.Color,
                    link = c.Link,
                };
                x += advance;
            }

            top -= line.Height;
        }
    }

    /// <summary>
    /// Returns true when the tag is consumed, and false when Parse should keep it as literal text.
    /// Bold and underline are nesting depths, so an inner closing tag doesn't end an outer one, and
    /// surplus closing tags stop at zero.
    /// </summary>
    private bool ApplyTag(ReadOnlySpan<char> tag, ref int bold, ref int underline)
    {
        var closing = tag.Length > 0 && tag[0] == '/';
        if (closing)
        {
            tag = tag[1..];
        }

        var eq = tag.IndexOf('=');
        var name = (eq >= 0 ? tag[..eq] : tag).Trim();
        var value = eq >= 0 ? Unquote(tag[(eq + 1)..].Trim()) : ReadOnlySpan<char>.Empty;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            bold = closing ? Math.Max(bold - 1, 0) : bold + 1;
            return true;
        }

        if (name.Equals("u", StringComparison.OrdinalIgnoreCase))
        {
            underline = closing ? Math.Max(underline - 1, 0) : underline + 1;
            return true;
        }

        if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                Pop(_colorStack);
                return true;
            }

            if (!TryParseColor(value, out var color))
            {
                return false;
            }

            _colorStack.Add(color);
            return true;
        }

        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                Pop(_sizeStack);
                return true;
            }

            // Invariant culture makes "1.5" mean the same on every machine. Zero and negative
            // sizes are refused, which keeps 0 free to mean "no size tag" in StyledChar.
            if (!float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var size) || size <= 0)
            {
                return false;
            }

            _sizeStack.Add(size);
            return true;
        }

        if (name.Equals("link", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                Pop(_linkStack);
                return true;
            }

            // Ids are only added, even after the link closes, because glyphs refer to them by
            // index; the stack holds just the links still open.
            _links.Add(value.ToString());
            _linkStack.Add(_links.Count - 1);
            return true;
        }

        return false;
    }

    private static void Pop<T>(List<T> stack)
    {
        if (stack.Count > 0)
        {
            stack.RemoveAt(stack.Count - 1);
        }
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        // The length test stops a lone quote from being taken as both the opening and the closing
        // one.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
        {
            return value[1..^1];
        }

        return value;
    }

    /// <summary>
    /// Values starting with '#' go to the HTML colour parser; otherwise only the six names below
    /// match, in any case. A false result makes ApplyTag leave the tag in the text.
    /// </summary>
    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            return Color.TryParseHtml(value.ToString(), out color);
        }

        if (value.Equals("white", StringComparison.OrdinalIgnoreCase))
        {
            color = Color.white;
        }
        else if (value.Equals("black", StringComparison.OrdinalIgnoreCase))
        {
            color = Color.black;
        }
        else if (value.Equals("red", StringComparison.OrdinalIgnoreCase))
        {
            color = Color.red;
        }
        else if (value.Equals("green", StringComparison.OrdinalIgnoreCase))
        {
            color = Color.green;
        }
        else if (value.Equals("blue", StringComparison.OrdinalIgnoreCase))
        {
            color = Color.blue;
        }
        else if (value.Equals("yellow", StringComparison.OrdinalIgnoreCase))
        {
            color = Color.yellow;
        }
        else
        {
            return false;
        }

        return true;
    }

    /// <summary>What a layout depends on besides the text.</summary>
    internal record struct Settings(Rect Area, int FontSize, bool Bold, TextAnchor Alignment, bool Wrap, bool Truncate, float LineSpacing, bool BestFit, int MinSize, int MaxSize)
    {
        public readonly Vector2 Size => Area.size;
    }

    private struct StyledChar
    {
        public char Char;
        public bool Bold;
        public bool Underline;
        public bool HasColor;
        public Color Color;
        public int Link;
        public float Size;
    }

    private struct Line
    {
        /// <summary>
        /// Start is inclusive and End exclusive; the new line or space that ended the line is not
        /// part of it.
        /// </summary>
        public int Start;
        public int End;
        public float Width;
        /// <summary>
        /// Height of the tallest character with line spacing already applied, so the lines' heights
        /// add up to the text's height.
        /// </summary>
        public float Height;
    }
}
