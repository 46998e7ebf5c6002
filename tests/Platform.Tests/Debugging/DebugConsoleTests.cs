/*
 * Checks which input the debug console takes from the game, when it draws, how options turn text
 * into values, and the buffers for log lines and frame times. The constructor fixes the screen
 * size, installs the console, registers one page and runs a frame; the tests then queue input,
 * which takes effect in the next Step. TestPage counts its draws and can be made to throw, which
 * shows whether the console built a page and how it copes with a failure.
 */
using System.Numerics;
using Platform.App;
using Platform.Debugging;
using Platform.Logging;

namespace Platform.Tests.Debugging;

public sealed class DebugConsoleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TestPage _page = new();

    public DebugConsoleTests()
    {
        // The pointer tests rely on this size: their positions must fall over the console's window
        // or beside it.
        Screen.SetSize(800, 600, 96);
        DebugConsole.Install();
        DebugConsole.Register(_page);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(KeyCode.F1)]
    [InlineData(KeyCode.BackQuote)]
    public void ToggleKey_OpensAndClosesTheConsole_AndNeverReachesTheGame(KeyCode key)
    {
        Press(key);
        Assert.True(DebugConsole.IsOpen);
        Assert.True(DebugConsole.HasFrame);
        Assert.False(Input.GetKey(key));

        // The release inside the first Press did not toggle anything, so this second press is the
        // one that closes the console.
        Press(key);
        Assert.False(DebugConsole.IsOpen);
        Assert.False(DebugConsole.HasFrame);
    }

    [Fact]
    public void ClosedConsole_LetsEveryOtherEventThrough_AndBuildsNoFrame()
    {
        // Remembered so that the frame below can be shown to draw the page not once more.
        var frames = _page.Draws;
        Input.QueueKey(KeyCode.A, true);
        Input.QueuePointer(PointerPhase.Down, new Vector2(100, 500));
        _host.Step();

        Assert.True(Input.GetKey(KeyCode.A));
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(frames, _page.Draws);
        Assert.False(DebugConsole.HasFrame);
    }

    [Fact]
    public void OpenConsole_KeepsPointerEventsOverItsWindowFromTheGame_AndLetsOthersThrough()
    {
        Press(KeyCode.F1);
        Assert.True(_page.Draws > 0);

        // The window opens at the top left; the bottom right corner of the screen is the game's.
        Input.QueuePointer(PointerPhase.Down, new Vector2(100, 500));
        _host.Step();
        Assert.False(Input.GetMouseButton(0));
        // Ends the first press, so a held button further down can only come from the second one.
        Input.QueuePointer(PointerPhase.Up, new Vector2(100, 500));
        _host.Step();

        // Pointer y grows upwards: on the 800 × 600 screen (790, 5) is the bottom right, and (100,
        // 500) is near the top left.
        Input.QueuePointer(PointerPhase.Down, new Vector2(790, 5));
        _host.Step();
        Assert.True(Input.GetMouseButton(0));
    }

    [Fact]
    public void APressTheGameHolds_IsReleasedToTheGame_WhenTheConsoleOpensMeanwhile()
    {
        Input.QueuePointer(PointerPhase.Down, new Vector2(100, 500));
        Input.QueueKey(KeyCode.Space, true);
        _host.Step();
        Press(KeyCode.F1);

        // The console is open now and the pointer is over its window. If it kept these releases to
        // itself, the game would see the button and the key held for good.
        Input.QueuePointer(PointerPhase.Up, new Vector2(100, 500));
        Input.QueueKey(KeyCode.Space, false);
        _host.Step();

        Assert.False(Input.GetMouseButton(0));
        Assert.False(Input.GetKey(KeyCode.Space));
    }

    [Fact]
    public void FreshEngineStart_ClosesTheConsole_AndForgetsItsPages()
    {
        Press(KeyCode.F1);
        Runner.ResetEngine();

        Assert.False(DebugConsole.IsOpen);
        // Pages do not survive a reset, so they have to be registered again after it.
        Assert.Empty(DebugConsole.Pages);
    }

    [Theory]
    [InlineData("Count", "12", true, "12")]
    [InlineData("Count", "twelve", false, "0")]
    [InlineData("Scale", "2.5", true, "2.5")]
    [InlineData("Scale", "NaN", false, "1")]
    [InlineData("On", "true", true, "true")]
    [InlineData("On", "yes", false, "false")]
    [InlineData("Label", "x", false, "count 0")]
    public void Write_ChangesAnOptionFromText_OrRefusesItWithAnErrorNamingTheOption(string option, string text, bool written, string read)
    {
        using var log = new MemoryLogSink();

        // Refused text leaves the old value in place, such as 1 for Scale. NaN is refused although
        // it parses as a float, and Label has a getter but no setter.
        Assert.Equal(written, _page[option].Write(text));

        Assert.Equal(read, _page[option].Read());
        // One error for a refusal and none for a success.
        Assert.Equal(written ? 0 : 1, log.Count(LogSeverity.Error));
        if (!written)
        {
            Assert.Contains("the option " + option, log.Lines[0].Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void UnknownOption_ThrowsNamingThePageAndItsOptions()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => _page["Nope"]);
        // The options are listed in the order the page added them.
        Assert.Contains("'Test' has no option 'Nope'; it has Count, Scale, On, Label, Bump", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LogTail_KeepsTheNewestLinesInOrder()
    {
        // The tail is shared by the whole process and may hold lines from earlier tests.
        LogTail.Shared.Clear();
        for (var i = 0; i < LogTail.Capacity + 5; i++)
        {
            Log.Warning("line " + i);
        }

        Assert.Equal(LogTail.Capacity, LogTail.Shared.Count);
        Assert.Equal("line 5", LogTail.Shared[0].Message);
        Assert.Equal("line " + (LogTail.Capacity + 4), LogTail.Shared[LogTail.Capacity - 1].Message);
    }

    [Fact]
    public void APageThatThrowsHalfWay_IsReportedOnce_AndTheConsoleGoesOn()
    {
        using var log = new MemoryLogSink();
        // Makes the getter of Count throw while the page draws.
        _page.Fail = true;
        Press(KeyCode.F1);
        _host.Step(60);

        Assert.True(DebugConsole.IsOpen);
        // Some 60 frames failed in the same way, yet one entry is expected, naming both the page
        // and the exception.
        Assert.Equal(1, log.Lines.Count(l => l.Message.Contains("the page 'Test' failed", StringComparison.Ordinal) && l.Message.Contains("boom", StringComparison.Ordinal)));

        _page.Fail = false;
        var draws = _page.Draws;
        _host.Step(60);
        // The failure did not shut the page out: it is drawn at least once in each frame again.
        Assert.True(_page.Draws >= draws + 60);
        Assert.True(DebugConsole.HasFrame);
    }

    [Fact]
    public void FrameTimes_HoldOneSamplePerFrame_UpToTheirCapacity_AndStartOverWithTheEngine()
    {
        // The constructor already ran a frame, which would otherwise be counted along with the
        // ten.
        Runner.ResetEngine();
        _host.Step(10);
        Assert.Equal(10, FrameTimes.Count);
        Assert.All(new[] { FrameTimes.Frame, FrameTimes.Physics, FrameTimes.Update, FrameTimes.Render }, series => Assert.True(FrameTimes.Latest(series) >= 0));
        // Rendering is a part of the frame, so it cannot take longer than the whole.
        Assert.True(FrameTimes.Latest(FrameTimes.Frame) >= FrameTimes.Latest(FrameTimes.Render));

        _host.Step(FrameTimes.Capacity);
        Assert.Equal(FrameTimes.Capacity, FrameTimes.Count);
        // Ten samples plus a full capacity have gone in, so the ring has wrapped once and stands
        // at 10 again.
        Assert.Equal(10, FrameTimes.Offset);

        Runner.ResetEngine();
        Assert.Equal(0, FrameTimes.Count);
    }

    /// <summary>
    /// Gives the press and the release a frame each, so a call runs two frames and leaves the key
    /// up.
    /// </summary>
    private void Press(KeyCode key)
    {
        Input.QueueKey(key, true);
        _host.Step();
        Input.QueueKey(key, false);
        _host.Step();
    }

    private sealed class TestPage : OptionsPage
    {
        private int _count;
        private float _scale = 1f;
        private bool _on;

        public TestPage()
            : base("Test")
        {
            Add(new IntOption("Count", () => Fail ? throw new InvalidOperationException("boom") : _count, v => _count = v));
            Add(new FloatOption("Scale", () => _scale, v => _scale = v));
            Add(new BoolOption("On", () => _on, v => _on = v));
            Add(new TextOption("Label", () => "count " + _count));
            Add(new ActionOption("Bump", () => _count++));
        }

        public int Draws { get; private set; }

        public bool Fail { get; set; }

        protected internal override void Draw()
        {
            // Counted before the options are drawn, so a draw that throws half-way counts too.
            Draws++;
            base.Draw();
        }
    }
}
