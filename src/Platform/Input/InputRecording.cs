using System.Globalization;
using System.Numerics;
using System.Text;

namespace Platform;

/// <summary>
/// Input recordings: the run's random seed and window size, then one event per line, stamped with the frame
/// whose input phase applies it. A replay runs one <see cref="FrameStep"/> per frame, so the same file and
/// seed give the same run.
/// <code>
/// # blade-pop input 1
/// seed 1234567
/// screen 540 960
/// 42 pointer down 270 480
/// 43 pointer move 271.5 478
/// 45 pointer up 271.5 478
/// 60 key Space down
/// 70 scroll -1
/// </code>
/// Positions are window pixels with the origin at the bottom-left, written as plain decimals; a key is named as in
/// <see cref="KeyCode"/>. Frames count from 1 up to <see cref="MaxFrame"/>, the screen is at most
/// <see cref="MaxScreenSize"/> pixels a side, and the seed and screen lines appear at most once each.
/// Blank lines and lines starting with # are ignored. A file holds at most <see cref="MaxLines"/> lines of at most
/// <see cref="MaxLineLength"/> characters each, <see cref="MaxCharacters"/> in all.
/// A file without a seed line (written before runs were seeded) replays with <see cref="App.HeadlessHost.DefaultSeed"/>,
/// the seed of every headless host, so such a replay in the window draws the numbers it draws headless.
/// </summary>
public sealed class InputRecording
{
    public const string Header = "# blade-pop input 1";

    /// <summary>The real time one replayed frame lasts.</summary>
    public const float FrameStep = 1f / 60f;

    /// <summary>A day of frames at 60 per second: far beyond any real run, far below overflowing a frame count.</summary>
    public const int MaxFrame = 60 * 60 * 60 * 24;

    public const int MaxScreenSize = 16384;

    /// <summary>Far longer than any line the recorder writes, so a long comment still fits.</summary>
    public const int MaxLineLength = 1024;

    /// <summary>Hours of events on every frame.</summary>
    public const int MaxLines = 1_000_000;

    /// <summary>Room for <see cref="MaxLines"/> lines as the recorder writes them.</summary>
    public const int MaxCharacters = 64 * 1024 * 1024;

    // Shown of a bad value in an error message.
    private const int QuotedLength = 40;

    private static readonly string[] _keyNames = Enum.GetNames<KeyCode>();

    private readonly List<InputEvent> _events;
    private int _next;

    private InputRecording(List<InputEvent> events, int seed, int width, int height)
    {
        _events = events;
        Seed = seed;
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>The seed of the recorded run's random sequence.</summary>
    public int Seed { get; }

    /// <summary>The window size the recording was made at (0 when the file does not say).</summary>
    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>The frame of the last event (0 when there are none).</summary>
    public int LastFrame => _events.Count == 0 ? 0 : _events[^1].frame;

    /// <summary>Reads a recording; a malformed line throws <see cref="FormatException"/> naming the file and line.</summary>
    public static InputRecording Load(string path)
    {
        if (Directory.Exists(path))
        {
            throw new IOException("it is a folder, not a recording");
        }

        using var reader = new StreamReader(path, Encoding.UTF8);
        return Parse(reader, path);
    }

    public static InputRecording Parse(TextReader reader, string source)
    {
        var events = new List<InputEvent>();
        int width = 0, height = 0;
        int? seed = null;
        var line = new StringBuilder();
        var lineNumber = 0;
        var characters = 0;
        try
        {
            while (true)
            {
                lineNumber++;
                if (!ReadLine(reader, line, ref characters))
                {
                    break;
                }

                if (lineNumber > MaxLines)
                {
                    throw new FormatException($"the file has more than {MaxLines} lines");
                }

                var text = line.ToString().Trim();
                if (text.Length == 0 || text[0] == '#')
                {
                    continue;
                }

                var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (parts[0] == "seed")
                {
                    Expect(parts, 2);
                    seed = seed is null ? WholeNumber(parts[1]) : throw new FormatException("a second seed line");
                    continue;
                }

                if (parts[0] == "screen")
                {
                    Expect(parts, 3);
                    if (width > 0)
                    {
                        throw new FormatException("a second screen line");
                    }

                    width = ScreenSize(parts[1]);
                    height = ScreenSize(parts[2]);
                    continue;
                }

                var frame = Frame(parts[0]);
                if (events.Count > 0 && frame < events[^1].frame)
                {
                    throw new FormatException($"frame {frame} comes after frame {events[^1].frame}");
                }

                events.Add(ParseEvent(parts, frame));
            }
        }
        catch (FormatException e)
        {
            throw new FormatException($"{source}:{lineNumber}: {e.Message}", e);
        }

        return new InputRecording(events, seed ?? App.HeadlessHost.DefaultSeed, width, height);
    }

    /// <summary>
    /// Text from a file shown in a message: cut to a few words, with control and formatting characters written as
    /// escapes, so a shared file cannot send the terminal escape sequences.
    /// </summary>
    public static string Quote(ReadOnlySpan<char> text)
    {
        var quoted = new StringBuilder("'");
        var shown = Math.Min(text.Length, QuotedLength);
        for (var i = 0; i < shown; i++)
        {
            var c = text[i];
            var category = char.GetUnicodeCategory(c);
            if (char.IsControl(c) || category is UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                quoted.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            }
            else
            {
                quoted.Append(c);
            }
        }

        quoted.Append('\'');
        if (text.Length > shown)
        {
            quoted.Append("...");
        }

        return quoted.ToString();
    }

    // One line into `line`; false at the end of the file. A line is never held longer than the limit, so a file
    // without line breaks (a device, a stray binary) fails at once instead of filling the memory.
    private static bool ReadLine(TextReader reader, StringBuilder line, ref int characters)
    {
        line.Clear();
        int c;
        while ((c = reader.Read()) >= 0)
        {
            if (++characters > MaxCharacters)
            {
                throw new FormatException($"the file is longer than {MaxCharacters} characters");
            }

            if (c == '\n')
            {
                return true;
            }

            if (line.Length == MaxLineLength)
            {
                throw new FormatException($"a line longer than {MaxLineLength} characters, starting {Quote(line.ToString())}");
            }

            line.Append((char)c);
        }

        return line.Length > 0;
    }

    /// <summary>Queues the events of the frame about to run; call once before each frame.</summary>
    public void QueueNextFrame() => QueueFrame(Time.frameCount + 1);

    /// <summary>The line that records <paramref name="seed"/>.</summary>
    public static string SeedLine(int seed) => string.Create(CultureInfo.InvariantCulture, $"seed {seed}");

    /// <summary>The line that records the window size.</summary>
    public static string ScreenLine(int width, int height) => string.Create(CultureInfo.InvariantCulture, $"screen {width} {height}");

    private void QueueFrame(int frame)
    {
        while (_next < _events.Count && _events[_next].frame < frame)
        {
            _next++;
        }

        while (_next < _events.Count && _events[_next].frame == frame)
        {
            var e = _events[_next++];
            switch (e.kind)
            {
                case InputEventKind.Pointer:
                    Input.QueuePointer(e.phase, e.position);
                    break;
                case InputEventKind.Key:
                    Input.QueueKey(e.key, e.down);
                    break;
                case InputEventKind.Scroll:
                    Input.QueueScroll(e.scroll);
                    break;
            }
        }
    }

    /// <summary>One line of a recording.</summary>
    public static string Format(in InputEvent e) => e.kind switch
    {
        InputEventKind.Pointer => string.Create(CultureInfo.InvariantCulture, $"{e.frame} pointer {PhaseName(e.phase)} {e.position.X:0.##} {e.position.Y:0.##}"),
        InputEventKind.Key => string.Create(CultureInfo.InvariantCulture, $"{e.frame} key {e.key} {(e.down ? "down" : "up")}"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{e.frame} scroll {e.scroll:0.###}"),
    };

    private static InputEvent ParseEvent(string[] parts, int frame)
    {
        if (parts.Length < 2)
        {
            throw new FormatException("expected 'pointer', 'key' or 'scroll' after the frame number");
        }

        switch (parts[1])
        {
            case "pointer":
                Expect(parts, 5);
                var phase = parts[2] switch
                {
                    "down" => PointerPhase.Down,
                    "move" => PointerPhase.Move,
                    "up" => PointerPhase.Up,
                    _ => throw new FormatException($"unknown pointer phase {Quote(parts[2])} (down, move or up)"),
                };
                var position = new Vector2(Number(parts[3]), Number(parts[4]));
                return new InputEvent(InputEventKind.Pointer, frame, phase, position, KeyCode.None, phase != PointerPhase.Up, 0);
            case "key":
                Expect(parts, 4);
                // Only the names: Enum.Parse would also take numbers and comma-joined flags.
                if (Array.IndexOf(_keyNames, parts[2]) < 0 || parts[2] == nameof(KeyCode.None))
                {
                    throw new FormatException($"unknown key {Quote(parts[2])}");
                }

                var key = Enum.Parse<KeyCode>(parts[2]);

                var down = parts[3] switch
                {
                    "down" => true,
                    "up" => false,
                    _ => throw new FormatException($"a key is 'down' or 'up', not {Quote(parts[3])}"),
                };
                return new InputEvent(InputEventKind.Key, frame, PointerPhase.Move, Vector2.Zero, key, down, 0);
            case "scroll":
                Expect(parts, 3);
                return new InputEvent(InputEventKind.Scroll, frame, PointerPhase.Move, Vector2.Zero, KeyCode.None, false, Number(parts[2]));
            default:
                throw new FormatException($"unknown event {Quote(parts[1])} (pointer, key or scroll)");
        }
    }

    private static string PhaseName(PointerPhase phase) => phase switch
    {
        PointerPhase.Down => "down",
        PointerPhase.Up => "up",
        _ => "move",
    };

    private static void Expect(string[] parts, int count)
    {
        if (parts.Length != count)
        {
            throw new FormatException($"expected {count} fields, found {parts.Length}");
        }
    }

    private static int Frame(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v is > 0 and <= MaxFrame
            ? v
            : throw new FormatException($"frame {Quote(text)} is not a whole number from 1 to {MaxFrame}");

    private static int ScreenSize(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v is > 0 and <= MaxScreenSize
            ? v
            : throw new FormatException($"screen size {Quote(text)} is not a whole number from 1 to {MaxScreenSize}");

    private static int WholeNumber(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"seed {Quote(text)} is not a whole number");

    // Plain decimals, as the recorder writes them: no exponents, no spaces, no thousands separators.
    private static float Number(string text) =>
        float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"{Quote(text)} is not a number");
}
