using System.Globalization;
using System.Text;

namespace QorvexUtils;

public static partial class Json
{
    private enum TOKEN
    {
        /// <summary>
        /// An unknown word, not the end of the text, which throws instead.
        /// </summary>
        NONE,
        CURLY_OPEN,
        CURLY_CLOSE,
        SQUARED_OPEN,
        SQUARED_CLOSE,
        COLON,
        COMMA,
        STRING,
        NUMBER,
        TRUE,
        FALSE,
        NULL,
    }

    // Returned by a container that does not make sense; it turns every enclosing container into null too, instead
    // of letting the outer one carry on from the middle of the broken one and build a misaligned tree.
    private static readonly object Malformed = new();

    /// <summary>Deepest nesting of objects and arrays that is read; anything deeper reads as null.</summary>
    internal const int MaxDepth = 512;

    /// <summary>
    /// Boxed once and shared, so reading a boolean allocates nothing.
    /// </summary>
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    /// <summary>One read over one text: a position with a single character of look-ahead.</summary>
    private sealed class Parser(string json)
    {
        private readonly string _json = json;
        /// <summary>
        /// Index of the next unread character; it only moves forward.
        /// </summary>
        private int _position;
        /// <summary>
        /// One builder serves all strings of the read, since a string is finished before the next
        /// one starts.
        /// </summary>
        private StringBuilder? _builder;
        /// <summary>
        /// Number of containers open at the moment, checked against MaxDepth before another one is
        /// entered.
        /// </summary>
        private int _depth;

        private bool AtEnd => _position >= _json.Length;

        /// <summary>
        /// Empty text skips the blank check on purpose: it goes on to NextToken, which throws,
        /// whereas blank text gives null.
        /// </summary>
        public object? ParseDocument()
        {
            // Blank text holds no value at all: null, not a truncated one.
            if (_json.Length > 0 && _json.AsSpan().IsWhiteSpace())
            {
                return null;
            }

            var value = ParseByToken(NextToken("a value"));
            // The marker is internal to the parser and must not reach the caller.
            return ReferenceEquals(value, Malformed) ? null : value;
        }

        /// <summary>
        /// The token must be the one NextToken has just returned, because the position depends on
        /// it: still on the first character for strings, numbers and containers, already past
        /// words, commas and closing brackets.
        /// </summary>
        private object? ParseByToken(TOKEN token)
        {
            switch (token)
            {
                case TOKEN.STRING:
                    return ParseString();
                case TOKEN.NUMBER:
                    return ParseNumber();
                case TOKEN.CURLY_OPEN or TOKEN.SQUARED_OPEN:
                    // Each level is a call; a bounded depth keeps garbage such as a megabyte of "[" from overflowing the stack.
                    if (_depth == MaxDepth)
                    {
                        return Malformed;
                    }

                    // Lowered again for a Malformed result too, so the count stays right; only an
                    // exception skips that, and it ends the whole read.
                    _depth++;
                    var container = token == TOKEN.CURLY_OPEN ? ParseObject() : ParseArray();
                    _depth--;
                    return container;
                case TOKEN.TRUE:
                    return BoxedTrue;
                case TOKEN.FALSE:
                    return BoxedFalse;
                case TOKEN.COLON:
                    // Nothing else consumes a stray colon: left in place, an array would read it forever.
                    _position++;
                    return null;
                // The null literal lands here, and so do unknown words and a comma in place of a
                // value: {"a":,"b":1} gives a = null and b = 1. Their characters are already
                // consumed, so the caller moves on.
                default:
                    return null;
            }
        }

        /// <summary>
        /// Starts on the '{' and returns a table once past the matching '}', or Malformed when a
        /// key has no colon or an unknown word stands where a key should.
        /// </summary>
        private object ParseObject()
        {
            _position++;
            var table = new Dictionary<string, object?>();
            while (true)
            {
                var token = NextToken("a key or '}'");
                switch (token)
                {
                    case TOKEN.NONE:
                        return Malformed;
                    // Commas are skipped, not required, so doubled, trailing or missing ones do no
                    // harm.
                    case TOKEN.COMMA:
                        continue;
                    case TOKEN.CURLY_CLOSE:
                        return table;
                }

                var key = ParseString();
                if (NextToken("':'") != TOKEN.COLON)
                {
                    return Malformed;
                }

                _position++;
                var value = ParseByToken(NextToken("a value"));
                if (ReferenceEquals(value, Malformed))
                {
                    return Malformed;
                }

                // The indexer overwrites a repeated key, where Add would throw.
                table[key] = value;
            }
        }

        /// <summary>
        /// Same contract as ParseObject, from '[' to ']'. With commas optional, [1 2,,3] gives 1,
        /// 2, 3.
        /// </summary>
        private object ParseArray()
        {
            _position++;
            var list = new List<object?>();
            while (true)
            {
                var token = NextToken("a value or ']'");
                switch (token)
                {
                    // An unknown word spoils an array, and with it the whole document, while as an
                    // object's value it only reads as null.
                    case TOKEN.NONE:
                        return Malformed;
                    case TOKEN.COMMA:
                        continue;
                    case TOKEN.SQUARED_CLOSE:
                        return list;
                }

                var value = ParseByToken(token);
                if (ReferenceEquals(value, Malformed))
                {
                    return Malformed;
                }

                list.Add(value);
            }
        }

        private string ParseString()
        {
            // The first character is taken as the opening quote whatever it is (an object key may start anywhere).
            if (AtEnd)
            {
                throw EndOfInput("a string");
            }

            _position++;
            StringBuilder? text = null;
            while (true)
            {
                var rest = _json.AsSpan(_position);
                // Copies whole runs up to the next quote or backslash. Text without escapes is
                // sliced straight from the source; for a\nb the builder gets "a", then the line
                // feed, then "b".
                var stop = rest.IndexOfAny('"', '\\');
                if (stop < 0)
                {
                    throw EndOfInput("a closing '\"'");
                }

                if (rest[stop] == '"')
                {
                    _position += stop + 1;
                    return text is null ? new string(rest[..stop]) : text.Append(rest[..stop]).ToString();
                }

                text ??= Builder();
                text.Append(rest[..stop]);
                _position += stop + 1;
                AppendEscape(text);
            }
        }

        private void AppendEscape(StringBuilder text)
        {
            // The position is just after the backslash here, and past the whole escape on return.
            if (AtEnd)
            {
                throw EndOfInput("an escaped character");
            }

            var c = _json[_position++];
            switch (c)
            {
                case '"' or '\\' or '/':
                    text.Append(c);
                    break;
                case 'b':
                    text.Append('\b');
                    break;
                case 'f':
                    text.Append('\f');
                    break;
                case 'n':
                    text.Append('\n');
                    break;
                case 'r':
                    text.Append('\r');
                    break;
                case 't':
                    text.Append('\t');
                    break;
                case 'u':
                    if (_json.Length - _position < 4)
                    {
                        throw EndOfInput("four hexadecimal digits");
                    }

                    var digits = _json.AsSpan(_position, 4);
                    // This style accepts hexadecimal digits only, so a sign, a blank or "0x" among
                    // the four characters is refused.
                    if (!ushort.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var unit))
                    {
                        // The position is on the first digit, so two back is the backslash.
                        throw new FormatException($"JSON escape \\u{digits} at character {_position - 2} is not four hexadecimal digits");
                    }

                    // One UTF-16 unit is added per escape; a character written as a surrogate pair
                    // comes together from two escapes in a row.
                    text.Append((char)unit);
                    _position += 4;
                    break;
                default:
                    // An unknown escape is dropped together with its backslash.
                    break;
            }
        }

        /// <summary>
        /// Tries forms in order: a "." makes a double, then plain digits, then the permissive long
        /// parse (1e3 gives 1000), then a double for other exponents. The whole word is consumed
        /// whatever the outcome.
        /// </summary>
        private object ParseNumber()
        {
            var word = NextWord();
            if (word.Contains('.'))
            {
                return double.TryParse(word, NumberStyles.Any, CultureInfo.InvariantCulture, out var real) ? real : 0.0;
            }

            if (TryParsePlainInteger(word, out var plain))
            {
                return plain;
            }

            if (long.TryParse(word, NumberStyles.Any, CultureInfo.InvariantCulture, out var integer))
            {
                return integer;
            }

            // An exponent can leave the integers ("1e-2", "1E22"): such a number is its floating-point value, not 0.
            if (word.IndexOfAny('e', 'E') >= 0 && double.TryParse(word, NumberStyles.Any, CultureInfo.InvariantCulture, out var scaled))
            {
                return scaled;
            }

            // Reached by words no form accepts, such as 12ab, and by integers too big for a long
            // without an exponent.
            return 0L;
        }

        // Most numbers are short runs of digits: read those directly, leave every other form to the permissive parse.
        private static bool TryParsePlainInteger(ReadOnlySpan<char> word, out long value)
        {
            value = 0;
            var negative = word.Length > 0 && word[0] == '-';
            var digits = negative ? word[1..] : word;
            // Eighteen digits stay below the long limit of about 9.22e18, so the loop needs no
            // overflow check; longer words go to the permissive parse.
            if (digits.Length is 0 or > 18)
            {
                return false;
            }

            foreach (var c in digits)
            {
                if (c is < '0' or > '9')
                {
                    return false;
                }

                // For "-42" the value goes 4, 42, and is negated after the loop.
                value = value * 10 + (c - '0');
            }

            value = negative ? -value : value;
            return true;
        }

        /// <summary>Skips white space and classifies what follows; running out of text here is always premature.</summary>
        private TOKEN NextToken(string expected)
        {
            while (!AtEnd && char.IsWhiteSpace(_json[_position]))
            {
                _position++;
            }

            if (AtEnd)
            {
                throw EndOfInput(expected);
            }

            // Closing brackets and commas are consumed here, as nothing more is read from them.
            // Opening brackets, quotes, colons and numbers stay for the method that handles them.
            switch (_json[_position])
            {
                case '{':
                    return TOKEN.CURLY_OPEN;
                case '}':
                    _position++;
                    return TOKEN.CURLY_CLOSE;
                case '[':
                    return TOKEN.SQUARED_OPEN;
                case ']':
                    _position++;
                    return TOKEN.SQUARED_CLOSE;
                case ',':
                    _position++;
                    return TOKEN.COMMA;
                case '"':
                    return TOKEN.STRING;
                case ':':
                    return TOKEN.COLON;
                case '-' or (>= '0' and <= '9'):
                    return TOKEN.NUMBER;
            }

            // The cases above cover each non-blank word break, so this word has at least one
            // character and the position always advances.
            var word = NextWord();
            return word switch
            {
                "false" => TOKEN.FALSE,
                "true" => TOKEN.TRUE,
                "null" => TOKEN.NULL,
                _ => TOKEN.NONE,
            };
        }

        /// <summary>
        /// Stops before the break character, so in "12]" the bracket is left for the next token.
        /// The span is a view of the text, not a copy.
        /// </summary>
        private ReadOnlySpan<char> NextWord()
        {
            var start = _position;
            while (!AtEnd && !IsWordBreak(_json[_position]))
            {
                _position++;
            }

            return _json.AsSpan(start, _position - start);
        }

        private static bool IsWordBreak(char c)
        {
            return char.IsWhiteSpace(c) || c is '{' or '}' or '[' or ']' or ',' or ':' or '"';
        }

        private StringBuilder Builder()
        {
            _builder ??= new StringBuilder();
            // Clearing is harmless to earlier strings, as ToString has already copied them out.
            _builder.Clear();
            return _builder;
        }

        private JsonEndOfInputException EndOfInput(string expected) => new(expected, _json.Length);
    }
}
