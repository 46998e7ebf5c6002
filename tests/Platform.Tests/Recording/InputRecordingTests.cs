/*
 * Checks the text format of recorded input and its round trip through a host. The parsing tests
 * feed short texts through the Parse helper, which names the source run.replay, and compare either
 * the resulting events or the exact error with its line number. The recorder test writes a file
 * from one HeadlessHost, loads it and steps a second host through it, looking at Input frame by
 * frame. The last test runs a recording to see where Run stops.
 */
using System.Numerics;
using Platform.App;

namespace Platform.Tests.Recording;

public class InputRecordingTests
{
    [Fact]
    public void Parse_ReadsSeedScreenAndEventsInFrameOrder()
    {
        var recording = Parse("# blade-pop input 1\nseed -12\nscreen 540 960\n\n3 pointer down 10 20.5\n3 key Space down\n9 scroll -1\n");

        Assert.Equal(-12, recording.Seed);
        Assert.Equal((540, 960), (recording.ScreenWidth, recording.ScreenHeight));
        Assert.Equal(9, recording.LastFrame);
        // Fields that an event kind does not use hold fixed values: a key or scroll event has
        // phase Move and a zero position, and a pointer or scroll event has no key. Two events on
        // frame 3 keep the order of their lines.
        Assert.Equal(
            [
                new InputEvent(InputEventKind.Pointer, 3, PointerPhase.Down, new Vector2(10, 20.5f), KeyCode.None, true, 0),
                new InputEvent(InputEventKind.Key, 3, PointerPhase.Move, Vector2.Zero, KeyCode.Space, true, 0),
                new InputEvent(InputEventKind.Scroll, 9, PointerPhase.Move, Vector2.Zero, KeyCode.None, false, -1),
            ],
            recording.Events);
    }

    [Fact]
    public void Parse_WithoutASeedLine_ReplaysWithTheHeadlessHostsSeed()
    {
        var recording = Parse("# blade-pop input 1\nscreen 540 960\n5 pointer move 1 2\n");

        Assert.Equal(HeadlessHost.DefaultSeed, recording.Seed);
    }

    /// <summary>
    /// Field counts include the frame number, so "4 pointer down 1" has four. Some rows hold text
    /// that .NET's own parsing can accept: Enum.TryParse takes "32" and comma lists, and float
    /// parsing takes "1e3", so the parser has to refuse these itself. Quoted input is cut after 40
    /// characters and has its control characters escaped, which keeps terminal sequences out of the
    /// message.
    /// </summary>
    [Theory]
    [InlineData("4 pointer hover 1 2", "unknown pointer phase 'hover'")]
    [InlineData("4 pointer down 1", "expected 5 fields, found 4")]
    [InlineData("4 key Banana down", "unknown key 'Banana'")]
    [InlineData("4 key Space sideways", "a key is 'down' or 'up', not 'sideways'")]
    [InlineData("4 scroll far", "'far' is not a number")]
    [InlineData("4 wiggle", "unknown event 'wiggle'")]
    [InlineData("0 scroll 1", "frame '0' is not a whole number from 1 to 5184000")]
    [InlineData("2147483600 scroll 1", "frame '2147483600' is not a whole number from 1 to 5184000")]
    [InlineData("4 key 32 down", "unknown key '32'")]
    [InlineData("4 key A,B down", "unknown key 'A,B'")]
    [InlineData("4 key None down", "unknown key 'None'")]
    [InlineData("4 pointer move 1e3 2", "'1e3' is not a number")]
    [InlineData("screen 540 99999", "screen size '99999' is not a whole number from 1 to 16384")]
    [InlineData("4 \u001b[2J\u001b]0;x\u0007 1", "unknown event '\\u001B[2J\\u001B]0;x\\u0007'")]
    [InlineData("4 scroll abcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyz", "'abcdefghijklmnopqrstuvwxyzabcdefghijklmn'... is not a number")]
    [InlineData("1 scroll 1", "frame 1 comes after frame 2")]
    [InlineData("seed lucky", "seed 'lucky' is not a whole number")]
    [InlineData("screen 540", "expected 3 fields, found 2")]
    public void Parse_ABadLine_NamesTheFileTheLineAndTheReason(string line, string reason)
    {
        // The bad line is the third, after the header and an event on frame 2. That event is what
        // makes "1 scroll 1" go backwards.
        var e = Assert.Throws<FormatException>(() => Parse($"# blade-pop input 1\n2 scroll 1\n{line}\n"));

        Assert.StartsWith("run.replay:3: " + reason, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("seed 1\nseed 2\n", 3, "a second seed line")]
    [InlineData("screen 540 960\nscreen 1080 1920\n", 3, "a second screen line")]
    public void Parse_ASecondSeedOrScreenLine_IsRefused(string lines, int lineNumber, string reason)
    {
        var e = Assert.Throws<FormatException>(() => Parse($"# blade-pop input 1\n{lines}"));

        Assert.Equal($"run.replay:{lineNumber}: {reason}", e.Message);
    }

    [Fact]
    public void Parse_AnEndlessLine_StopsAtTheLimit_QuotingItsStartEscaped()
    {
        // The reader never ends, so this returns only if the length is checked while characters
        // are being read; collecting the whole line first would never finish.
        var e = Assert.Throws<FormatException>(() => InputRecording.Parse(new EndlessReader(), "/dev/zero"));

        Assert.Equal(
            $"/dev/zero:1: a line longer than {InputRecording.MaxLineLength} characters, starting '{string.Concat(Enumerable.Repeat("\\u0000", 40))}'...",
            e.Message);
    }

    [Fact]
    public void Parse_TooManyLines_AreRefused()
    {
        // Every line is blank and there is no header, yet the error expected is the line count,
        // reported at the first line over the limit.
        var text = new string('\n', InputRecording.MaxLines + 1);

        var e = Assert.Throws<FormatException>(() => Parse(text));

        Assert.Equal($"run.replay:{InputRecording.MaxLines + 1}: the file has more than {InputRecording.MaxLines} lines", e.Message);
    }

    [Fact]
    public void Recorder_WritesTheSeedAndEvents_ThatAReplayQueuesAtTheirFrames()
    {
        var path = Path.Combine(Path.GetTempPath(), $"blade-pop-recording-{Guid.NewGuid():N}.replay");
        try
        {
            using (var host = new HeadlessHost(seed: 99))
            {
                // Declared inside the host's block, the recorder is disposed before the host, and
                // both are closed before the file is loaded.
                using var recorder = new InputRecorder(path, 99, 540, 960);
                // Frames 1 and 2 pass without input. The pointer is queued before the third step
                // and the key before the fourth, so they belong to frames 3 and 4, and the last
                // frame is 4.
                host.Step(2);
                Input.QueuePointer(PointerPhase.Down, new Vector2(30, 40));
                host.Step();
                Input.QueueKey(KeyCode.Space, true);
                host.Step();
            }

            var recording = InputRecording.Load(path);
            Assert.Equal((99, 540, 960, 4), (recording.Seed, recording.ScreenWidth, recording.ScreenHeight, recording.LastFrame));

            using var replay = new HeadlessHost(recording.Seed);
            var seen = new List<(int Frame, bool Pressed, bool Space)>();
            for (var i = 0; i < 4; i++)
            {
                replay.Step(recording);
                seen.Add((Time.frameCount, Input.GetMouseButtonDown(0), Input.GetKeyDown(KeyCode.Space)));
            }

            // Each press shows on its own frame only, as the Down queries are true just on the
            // frame of the change. The pointer position, by contrast, still holds a frame later.
            Assert.Equal([(1, false, false), (2, false, false), (3, true, false), (4, false, true)], seen);
            Assert.Equal(new Vector2(30, 40), Input.mousePosition);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// A limit of 0 means none: the run goes on 60 frames past the last event, 10 + 60 = 70. A
    /// limit of 25 comes sooner and wins.
    /// </summary>
    [Theory]
    [InlineData(0, 70)]
    [InlineData(25, 25)]
    public void Run_AReplay_StopsAtTheFrameLimit_OrASecondAfterItsLastEvent(int frames, int expected)
    {
        var recording = Parse("# blade-pop input 1\n10 pointer move 1 2\n");
        using var host = new HeadlessHost();
        var quit = false;
        Application.quitting += OnQuitting;
        try
        {
            Assert.Equal(expected, host.Run(frames, recording, CancellationToken.None));
        }
        finally
        {
            // The event is static, so a handler left attached would outlive this test and be
            // called by later ones.
            Application.quitting -= OnQuitting;
        }

        Assert.Equal(expected, Time.frameCount);
        Assert.True(quit, "the run ended without telling the game it quits");

        void OnQuitting() => quit = true;
    }

    private static InputRecording Parse(string text) => InputRecording.Parse(new StringReader(text), "run.replay");

    /// <summary>Text without end and without a line break, as /dev/zero reads.</summary>
    private sealed class EndlessReader : TextReader
    {
        /// <summary>
        /// Zero is a NUL character, not the end of the text, which would be -1. The base class's
        /// other reads are built on this method, so they meet the same endless stream.
        /// </summary>
        public override int Read() => 0;

        public override int Peek() => 0;
    }
}
