using System.Globalization;
using System.Text;

namespace Platform.Logging;

/// <summary>Makes text from outside safe to put in a log line: one line, bounded, every invisible character shown.</summary>
public static class LogText
{
    /// <summary>How much of an outside value a log line quotes.</summary>
    public const int MaxChars = 200;

    /// <summary>
    /// The text with control and format characters written as escapes (\n, \r, \t, \uXXXX), so it cannot
    /// break or forge log lines, cut after <paramref name="maxChars"/> characters with the full length named.
    /// </summary>
    public static string Escape(string? text, int maxChars = MaxChars)
    {
        if (text is null)
        {
            return "(null)";
        }

        var shown = Math.Min(text.Length, maxChars);
        var clean = shown == text.Length;
        for (var i = 0; i < shown && clean; i++)
        {
            clean = !NeedsEscape(text[i]);
        }

        if (clean)
        {
            return text;
        }

        var b = new StringBuilder(shown + 16);
        for (var i = 0; i < shown; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '\n':
                    b.Append("\\n");
                    break;
                case '\r':
                    b.Append("\\r");
                    break;
                case '\t':
                    b.Append("\\t");
                    break;
                default:
                    if (NeedsEscape(c))
                    {
                        b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        b.Append(c);
                    }

                    break;
            }
        }

        if (shown < text.Length)
        {
            b.Append("… (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        }

        return b.ToString();
    }

    private static bool NeedsEscape(char c) =>
        char.IsControl(c)
        || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
