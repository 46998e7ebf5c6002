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
/// Positions are window pixels with the origin at the bottom-left. Blank lines and lines starting with # are ignored.
/// A file without a seed line (written before runs were seeded) replays with <see cref="App.HeadlessHost.DefaultSeed"/>,
/// the seed of every headless host, so such a replay in the window draws the numbers it draws headless.
/// </summary>
public sealed class InputRecording
{
    public const string Header = "# blade-pop input 1";

    /// <summary>The real time one replayed frame lasts.</summary>
    public const float FrameStep = 1f / 60f;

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
        using var reader = new StreamReader(path, Encoding.UTF8);
        return Parse(reader, path);
    }

    public static InputRecording Parse(TextReader reader, string source)
    {
        var events = new List<InputEvent>();
        int width = 0, height = 0;
        var seed = App.HeadlessHost.DefaultSeed;
        var lineNumber = 0;
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            var text = line.Trim();
            if (text.Length == 0 || text[0] == '#')
            {
                continue;
            }

            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            try
            {
                if (parts[0] == "seed")
                {
                    Expect(parts, 2);
                    seed = WholeNumber(parts[1]);
                    continue;
                }

                if (parts[0] == "screen")
                {
                    Expect(parts, 3);
                    width = PositiveInt(parts[1]);
                    height = PositiveInt(parts[2]);
                    continue;
                }

                var frame = PositiveInt(parts[0]);
                if (events.Count > 0 && frame < events[^1].frame)
                {
                    throw new FormatException($"frame {frame} comes after frame {events[^1].frame}");
                }

                events.Add(ParseEvent(parts, frame));
            }
            catch (FormatException e)
            {
                throw new FormatException($"{source}:{lineNumber}: {e.Message}", e);
            }
        }

        return new InputRecording(events, seed, width, height);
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
                    _ => throw new FormatException($"unknown pointer phase '{parts[2]}' (down, move or up)"),
                };
                var position = new Vector2(Number(parts[3]), Number(parts[4]));
                return new InputEvent(InputEventKind.Pointer, frame, phase, position, KeyCode.None, phase != PointerPhase.Up, 0);
            case "key":
                Expect(parts, 4);
                if (!Enum.TryParse<KeyCode>(parts[2], ignoreCase: false, out var key) || key == KeyCode.None || !Enum.IsDefined(key))
                {
                    throw new FormatException($"unknown key '{parts[2]}'");
                }

                var down = parts[3] switch
                {
                    "down" => true,
                    "up" => false,
                    _ => throw new FormatException($"a key is 'down' or 'up', not '{parts[3]}'"),
                };
                return new InputEvent(InputEventKind.Key, frame, PointerPhase.Move, Vector2.Zero, key, down, 0);
            case "scroll":
                Expect(parts, 3);
                return new InputEvent(InputEventKind.Scroll, frame, PointerPhase.Move, Vector2.Zero, KeyCode.None, false, Number(parts[2]));
            default:
                throw new FormatException($"unknown event '{parts[1]}' (pointer, key or scroll)");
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

    private static int PositiveInt(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0
            ? v
            : throw new FormatException($"'{text}' is not a whole number of at least 1");

    private static int WholeNumber(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"seed '{text}' is not a whole number");

    private static float Number(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"'{text}' is not a number");
}
