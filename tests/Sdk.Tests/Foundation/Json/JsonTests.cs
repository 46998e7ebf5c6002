/*
 * Pins down how Json.Deserialize treats valid, sloppy and broken text. Input falls into three
 * groups: text that yields a tree, possibly with nulls in place of malformed parts; text that
 * stops too early, which raises JsonEndOfInputException; and bad Unicode escapes, which raise
 * FormatException. The Render helpers turn a result into one line that shows the kind of each
 * value as well as its content, so the first group can be compared as strings. A last test covers
 * the nesting limit.
 */
using System.Globalization;
using System.Text;
using QorvexUtils;

namespace Sdk.Tests.Foundation;

public sealed class JsonTests
{
    // Expected trees are written in a compact notation: longs bare, doubles with a "d", strings quoted with every
    // character outside printable ASCII as \uXXXX, so both the values and their kinds are checked.
    [Theory]
    [InlineData(null, "null")]
    // structure, nesting and optional separators
    [InlineData(@"{""a"":1,""b"":2.5,""c"":""x"",""d"":[true,false,null],""e"":{}}", @"{""a"":1,""b"":2.5d,""c"":""x"",""d"":[true,false,null],""e"":{}}")]
    [InlineData(@"{""a"":{""b"":[[1,{""c"":[]}],""d""]}}", @"{""a"":{""b"":[[1,{""c"":[]}],""d""]}}")]
    [InlineData("[1 2,,3]", "[1,2,3]")]
    [InlineData("[,]", "[]")]
    [InlineData(@"{,""a"":1 ""b"":2,,}", @"{""a"":1,""b"":2}")]
    [InlineData(@"{""a"":1,""b"":2,""a"":3}", @"{""a"":3,""b"":2}")]
    [InlineData(@"[1""a""{}[]true]", @"[1,""a"",{},[],true]")]
    [InlineData(@"{""a"":1} trailing [", @"{""a"":1}")]
    [InlineData("1 2", "1")]
    // white space is the Unicode test, anywhere between tokens
    [InlineData("\t\r\n [ 1 ,\u00A0 2\u2003]\u3000", "[1,2]")]
    [InlineData("{ \"a\"\n:\t[ ] }", @"{""a"":[]}")]
    // stray tokens read as null values; a malformed container is null, and so is everything around it
    [InlineData(" \t\n", "null")]
    [InlineData("]", "null")]
    [InlineData("}", "null")]
    [InlineData(",", "null")]
    [InlineData(":", "null")]
    [InlineData("[}]", "[null]")]
    [InlineData("[1:2]", "[1,null,2]")]
    [InlineData(@"{""a"":}}", @"{""a"":null}")]
    [InlineData(@"{""a"":,""b"":1}", @"{""a"":null,""b"":1}")]
    [InlineData(@"{""a"":foo}", @"{""a"":null}")]
    [InlineData(@"{""a"" 1}", "null")]
    [InlineData(@"{""a"":1 x}", "null")]
    [InlineData("[1, foo]", "null")]
    [InlineData("[[foo], 1]", "null")]
    [InlineData(@"{""a"":[1,x],""b"":2}", "null")]
    [InlineData(@"{1"":2}", @"{"""":2}")]
    // words
    [InlineData("true", "true")]
    [InlineData("false", "false")]
    [InlineData("null", "null")]
    [InlineData("nul", "null")]
    [InlineData("True", "null")]
    [InlineData("truex", "null")]
    [InlineData("[true,nul]", "null")]
    // numbers: "." decides the kind; invariant culture, any numeric style; what does not parse is 0
    [InlineData("0", "0")]
    [InlineData("-5", "-5")]
    [InlineData("5-", "-5")]
    [InlineData("9223372036854775807", "9223372036854775807")]
    [InlineData("-9223372036854775808", "-9223372036854775808")]
    [InlineData("9223372036854775808", "0")]
    [InlineData("1e3", "1000")]
    [InlineData("1E+2", "100")]
    [InlineData("-2e2", "-200")]
    [InlineData("0e0", "0")]
    [InlineData("9.223372036854775807e18", "9.223372036854776E+18d")]
    [InlineData("9223372036854775807e0", "9223372036854775807")]
    // an exponent that leaves the 64-bit integers reads as the floating-point value
    [InlineData("1e-2", "0.01d")]
    [InlineData("1E22", "1E+22d")]
    [InlineData("123e65", "1.23E+67d")]
    [InlineData("1e19", "1E+19d")]
    [InlineData("-1e19", "-1E+19d")]
    [InlineData("15e-1", "1.5d")]
    [InlineData("1e400", "Infinityd")]
    [InlineData("1e", "0")]
    [InlineData("e5", "null")]
    [InlineData("5\u00A4", "5")]
    [InlineData("12abc", "0")]
    [InlineData("-", "0")]
    [InlineData("0x10", "0")]
    [InlineData("2.5", "2.5d")]
    [InlineData("-0.0", "-0d")]
    [InlineData("1.", "1d")]
    [InlineData("-.5", "-0.5d")]
    [InlineData("1.5e3", "1500d")]
    [InlineData("1.5e400", "Infinityd")]
    [InlineData("1.2.3", "0d")]
    [InlineData(@"[1.5,-2,""3""]", @"[1.5d,-2,""3""]")]
    // strings and escapes
    [InlineData(@"""""", @"""""")]
    [InlineData(@"""a,b:{}[] c""", @"""a,b:{}[] c""")]
    [InlineData(@"""\u0041""", @"""A""")]
    [InlineData(@"""\u00e9\u00C9""", @"""\u00E9\u00C9""")]
    [InlineData(@"""\uD83D\uDE00""", @"""\uD83D\uDE00""")]
    [InlineData(@"""\""\\\/\b\f\n\r\t""", @"""\u0022\u005C/\u0008\u000C\u000A\u000D\u0009""")]
    [InlineData(@"""a\qb""", @"""ab""")]
    [InlineData("\"\u00e9\n\"", @"""\u00E9\u000A""")]
    public void Deserialize_GivesTree(string? json, string expected)
    {
        // Deserialize stops after the first complete value, so "1 2" gives 1. Without a dot,
        // 9223372036854775808 is one above the largest long and gives 0, while 1e19 has an
        // exponent and becomes a double.
        Assert.Equal(expected, Render(Json.Deserialize(json)));
    }

    /// <summary>
    /// The second column names what the parser was looking for when the text ran out. In {"a":} the
    /// brace is taken as a stray token and read as a null value, so the object is still open and
    /// the parser wants a key or a closing brace, not a value.
    /// </summary>
    [Theory]
    [InlineData("", "a value")]
    [InlineData("[", "a value or ']'")]
    [InlineData("[ ", "a value or ']'")]
    [InlineData("[1,", "a value or ']'")]
    [InlineData("[1, ", "a value or ']'")]
    [InlineData("[1 2", "a value or ']'")]
    [InlineData("[[1]", "a value or ']'")]
    [InlineData("{", "a key or '}'")]
    [InlineData("{ ", "a key or '}'")]
    [InlineData(@"{""a"":1", "a key or '}'")]
    [InlineData(@"{""a"":1, ", "a key or '}'")]
    [InlineData(@"{""a"":{""b"":1}", "a key or '}'")]
    [InlineData(@"{""a"":}", "a key or '}'")]
    [InlineData(@"{""a""", "':'")]
    [InlineData(@"{""a"" ", "':'")]
    [InlineData(@"{""a"":", "a value")]
    [InlineData("{true", "a string")]
    [InlineData(@"""abc", "a closing '\"'")]
    [InlineData(@"[""abc", "a closing '\"'")]
    [InlineData(@"{""a"":""x", "a closing '\"'")]
    [InlineData(@"""abc\", "an escaped character")]
    [InlineData(@"""ab\u00", "four hexadecimal digits")]
    public void Deserialize_RaisesEndOfInput_WhenTextStopsEarly(string json, string expected)
    {
        var error = Assert.Throws<JsonEndOfInputException>(() => Json.Deserialize(json));
        Assert.Equal(expected, error.Expected);
        // The reported length is that of the whole text, not the position where the unfinished
        // token began.
        Assert.Equal(json.Length, error.Length);
    }

    [Theory]
    [InlineData(@"""\uZZZZ""")]
    [InlineData(@"""\u004""")]
    [InlineData(@"""\u+123""")]
    [InlineData(@"[""\u 123""]")]
    public void Deserialize_RaisesFormatError_WhenUnicodeEscapeIsNotHex(string json)
    {
        Assert.Throws<FormatException>(() => Json.Deserialize(json));
    }

    /// <summary>
    /// The limit is inclusive, and one level more turns the whole result into null. The
    /// million-level row guards against unbounded recursion, since a stack overflow cannot be
    /// caught and would end the test process.
    /// </summary>
    [Theory]
    [InlineData(Json.MaxDepth, true)]
    [InlineData(Json.MaxDepth + 1, false)]
    [InlineData(1_000_000, false)]
    public void Deserialize_ReadsNestingUpToMaxDepth_AndDeeperAsNull(int depth, bool readsAsList)
    {
        var json = new string('[', depth) + new string(']', depth);
        Assert.Equal(readsAsList, Json.Deserialize(json) is List<object?>);
    }

    private static string Render(object? value)
    {
        var text = new StringBuilder();
        Render(value, text);
        return text.ToString();
    }

    /// <summary>
    /// Matches exactly the types the parser may return and appends to a shared builder, recursing
    /// into lists and tables.
    /// </summary>
    private static void Render(object? value, StringBuilder text)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                break;
            case bool flag:
                text.Append(flag ? "true" : "false");
                break;
            case long integer:
                text.Append(integer.ToString(CultureInfo.InvariantCulture));
                break;
            case double real:
                // The suffix keeps 1d apart from the long 1, and the invariant culture keeps the
                // decimal point the same on any machine.
                text.Append(real.ToString("R", CultureInfo.InvariantCulture)).Append('d');
                break;
            case string s:
                RenderString(s, text);
                break;
            case List<object?> list:
                text.Append('[');
                for (var i = 0; i < list.Count; i++)
                {
                    text.Append(i > 0 ? "," : "");
                    Render(list[i], text);
                }

                text.Append(']');
                break;
            case Dictionary<string, object?> table:
                text.Append('{');
                var first = true;
                // Entries appear in enumeration order. A repeated key keeps its first place and
                // takes its last value, so a, b, a renders as a:3, b:2.
                foreach (var (key, item) in table)
                {
                    text.Append(first ? "" : ",");
                    first = false;
                    RenderString(key, text);
                    text.Append(':');
                    Render(item, text);
                }

                text.Append('}');
                break;
            default:
                // Any other type, such as an int where a long is due, fails the test here and is
                // not rendered as if it were equal.
                throw new InvalidOperationException($"unexpected value type {value.GetType()}");
        }
    }

    /// <summary>
    /// Escapes all but printable ASCII, and also the quote and the backslash, so that invisible
    /// differences show up in the comparison.
    /// </summary>
    private static void RenderString(string s, StringBuilder text)
    {
        text.Append('"');
        foreach (var c in s)
        {
            if (c is < ' ' or > '~' or '"' or '\\')
            {
                text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                text.Append(c);
            }
        }

        text.Append('"');
    }
}
