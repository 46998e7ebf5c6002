/*
 * Tests the keyed coroutine registry of CoroutineController and the worker that runs it, advancing
 * frames and time by hand on a headless host. Routines journal their steps, so the tests can tell
 * which ones ran, in what order and whether they ended by themselves or were stopped. The
 * iterators at the bottom supply a routine of counted steps, one with a long wait and one that
 * fails. The registry and the worker are reached through static members, so each test starts its
 * own host.
 */
using System.Collections;
using Platform;
using Platform.App;
using Platform.Logging;
using QorvexUtils;

namespace Sdk.Tests.Foundation;

public sealed class CoroutineControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MemoryLogSink _log = new();
    private readonly List<string> _journal = new();

    public CoroutineControllerTests() => QorLog.IsDebugModeOn = true;

    public void Dispose()
    {
        QorLog.IsDebugModeOn = false;
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void TheFirstStepRunsOnTheNextFrameAndTheEndIsReported()
    {
        var finished = new List<bool>();
        CoroutineController.CoroutineFinished += (c, stopped) => _journal.Add($"finished:{c.Key}:{stopped}");
        CoroutineController.StartCoroutine(Steps("a", 2), "k", onFinished: finished.Add);
        // Starting registers the key at once but does not advance the routine, so the journal is
        // still empty.
        Assert.Empty(_journal);
        Assert.True(CoroutineController.IsCoroutineRunning("k"));
        Assert.Equal(new[] { "k" }, CoroutineWorker.Instance.ActiveCoroutines);

        _host.Step();
        Assert.Equal(new[] { "a0" }, _journal);
        // Two steps need three advances: a0, a1, and one more in which the iterator ends and the
        // finish is reported. The last frame is spare and must add nothing.
        _host.Step(3);
        Assert.Equal(new[] { "a0", "a1", "finished:k:False" }, _journal);
        Assert.Equal(new[] { false }, finished);
        Assert.False(CoroutineController.IsCoroutineRunning("k"));
        Assert.Empty(CoroutineWorker.Instance.ActiveCoroutines);
    }

    [Fact]
    public void ADuplicateKeyIsRefusedWithoutOverride()
    {
        // No key is given, so one is built from the class and the iterator method. Both calls use
        // Steps and therefore collide, whatever their arguments.
        var first = Steps("first", 3);
        CoroutineController.StartCoroutine(first);
        var second = CoroutineController.StartCoroutine(Steps("second", 3));
        _host.Step(5);

        Assert.Null(second);
        Assert.Equal(new[] { "first0", "first1", "first2" }, _journal);
        Assert.True(_log.Contains(LogSeverity.Error, "Coroutine ALREADY exists! Key: CoroutineControllerTestsSteps\nHint: You can override it or if you want multiple instances then give this coroutine a key!"));
    }

    [Fact]
    public void OverridingStopsTheFirstWhichHearsLaterAndTheSecondRunsToItsEnd()
    {
        var heard = new List<string>();
        CoroutineController.StartCoroutine(Steps("first", 10), onFinished: s => heard.Add($"first:{s}"));
        // Lets the first routine take one step, so that it is already waiting when it is
        // overridden.
        _host.Step();
        var second = CoroutineController.StartCoroutine(Steps("second", 2), overrideIfExists: true, onFinished: s => heard.Add($"second:{s}"));
        Assert.False(_log.Contains(LogSeverity.Info, "OVERRIDEN")); // the controller logs from warnings up
        Assert.Empty(heard); // the first hears of its stop when its current wait ends

        _host.Step(5);
        Assert.Equal(new[] { "first:True", "second:False" }, heard);
        // "first1" is missing: the overridden routine is resumed only to report its stop and runs
        // no more of its body.
        Assert.Equal(new[] { "first0", "second0", "second1" }, _journal);
        Assert.NotNull(second);
    }

    [Fact]
    public void StoppingEndsTheRegistrationAtOnceAndTheCallbackAfterTheWait()
    {
        var heard = new List<bool>();
        CoroutineController.StartCoroutine(LongWait(), "slow", onFinished: heard.Add);
        _host.Step();
        CoroutineController.StopCoroutine("slow");
        // The key is free immediately, while the callback has to wait for the routine's one-second
        // wait to end.
        Assert.False(CoroutineController.IsCoroutineRunning("slow"));
        Assert.Empty(heard);

        _host.StepSeconds(1.1f);
        Assert.Equal(new[] { true }, heard);
        Assert.DoesNotContain("after-wait", _journal);
    }

    [Fact]
    public void StoppingUnknownKeysIsAnErrorButANullRoutineIsIgnored()
    {
        CoroutineController.StopCoroutine("nothing");
        Assert.True(_log.Contains(LogSeverity.Error, "Coroutine does NOT exist! Key: nothing"));
        _log.Clear();
        // The cast selects the overload that takes a routine, since a bare null would also fit the
        // string key.
        CoroutineController.StopCoroutine((IEnumerator?)null);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The -1 marks the row in which the frozen clock must hold the action back; it is also the
    /// starting value of the recorded time.
    /// </summary>
    [Theory]
    [InlineData(true, 2.0f)]
    [InlineData(false, -1f)]
    public void DoAfterGivenTimeUnderAFrozenTimeScale(bool ignoreTimeScale, float expectedAt)
    {
        Time.timeScale = 0;
        var at = -1f;
        CoroutineController.DoAfterGivenTime(2, () => at = Time.realtimeSinceStartup, ignoreTimeScale: ignoreTimeScale);
        _host.StepSeconds(3);
        if (expectedAt < 0)
        {
            Assert.Equal(-1f, at);
            Time.timeScale = 1;
            _host.StepSeconds(2.1f);
            // Three seconds passed while frozen and count for nothing, so the two-second delay
            // starts when the scale returns to 1 and ends near 3+2=5.
            Assert.InRange(at, 5f, 5.1f);
        }
        else
        {
            Assert.InRange(at, expectedAt, expectedAt + 0.05f);
        }
    }

    /// <summary>
    /// Without a key these helpers raise no start event and are missing from the active list, so
    /// there is no key by which to stop them.
    /// </summary>
    [Fact]
    public void UnkeyedHelpersAreInvisibleToTheRegistry()
    {
        var started = 0;
        CoroutineController.CoroutineStarted += _ => started++;
        var ran = new List<string>();
        CoroutineController.DoAfterGivenTime(0.1f, () => ran.Add("time"));
        CoroutineController.DoAfterFixedUpdate(() => ran.Add("fixed"));
        var open = false;
        CoroutineController.DoAfterCondition(() => open, () => ran.Add("condition"));
        Assert.Equal(0, started);
        Assert.Empty(CoroutineWorker.Instance.ActiveCoroutines);

        _host.StepSeconds(0.2f);
        open = true;
        _host.Step(2);
        // The order follows from when each wait ends: the next fixed update, then 0.1 s, and the
        // condition only after the flag is set.
        Assert.Equal(new[] { "fixed", "time", "condition" }, ran);
    }

    [Fact]
    public void KeyedHelpersCanBeCancelledAndALiveKeyIsNotTakenTwice()
    {
        var ran = 0;
        CoroutineController.DoAfterCondition(() => true, () => ran++, "gate");
        CoroutineController.DoAfterCondition(() => true, () => ran += 10, "gate");
        Assert.True(_log.Contains(LogSeverity.Error, "Coroutine ALREADY exists! Key: gate"));
        CoroutineController.DoAfterGivenTime(1, () => ran += 100, "later");
        CoroutineController.StopCoroutine("later");
        _host.StepSeconds(1.5f);
        // The amounts 1, 10 and 100 show which actions ran. A total of 1 means that the second
        // "gate" was refused and "later" was cancelled before its second was up.
        Assert.Equal(1, ran);
    }

    [Fact]
    public void AFailingStepEndsTheRoutineAsStoppedAndFreesItsKey()
    {
        var heard = new List<bool>();
        CoroutineController.StartCoroutine(Throws(), "bad", onFinished: heard.Add);
        _host.Step(3);
        // An exception is reported to the callback as a stop, so True does not prove that somebody
        // called StopCoroutine.
        Assert.Equal(new[] { true }, heard);
        Assert.False(CoroutineController.IsCoroutineRunning("bad"));
        Assert.NotNull(CoroutineController.StartCoroutine(Steps("again", 1), "bad"));
        Assert.True(_log.Contains(LogSeverity.Error, "Routine 'bad' failed"));
    }

    [Fact]
    public void GeneratedKeysNameTheClassAndTheRoutine()
    {
        // The key is the class name followed directly by the method name, without a separator or
        // arguments. A null routine gives an empty key.
        Assert.Equal("CoroutineControllerTestsSteps", CoroutineController.GeneratedKey(Steps("x", 1)));
        Assert.Equal("CoroutineControllerTestsLongWait", CoroutineController.GeneratedKey(LongWait()));
        Assert.Equal(string.Empty, CoroutineController.GeneratedKey(null));
        Assert.True(CoroutineController.IsCoroutineRunning(Steps("x", 1)) == false);
    }

    [Fact]
    public void TheExtensionFormsGoThroughTheController()
    {
        var routine = Steps("ext", 5);
        routine.StartCoroutine("ext-key");
        Assert.True(CoroutineController.IsCoroutineRunning("ext-key"));
        // The extension forms take the same keys as the controller, so either can look up what the
        // other started.
        routine.StopCoroutine("ext-key");
        Assert.False(CoroutineController.IsCoroutineRunning("ext-key"));

        var ran = false;
        ((Action)(() => ran = true)).DoAfterGivenTime(0.05f);
        _host.StepSeconds(0.1f);
        Assert.True(ran);
    }

    /// <summary>
    /// As an iterator it runs nothing until it is advanced. With a count of n it journals n
    /// entries, one a frame, and ends on advance n+1.
    /// </summary>
    private IEnumerator Steps(string name, int count)
    {
        for (var i = 0; i < count; i++)
        {
            _journal.Add(name + i);
            yield return null;
        }
    }

    private IEnumerator LongWait()
    {
        // Waits in real time, so a changed time scale does not lengthen it.
        yield return new Platform.Coroutines.WaitForSecondsRealtime(1);
        _journal.Add("after-wait");
    }

    private static IEnumerator Throws()
    {
        // Yielding first moves the failure to the second advance, after the routine has been
        // started and registered.
        yield return null;
        throw new InvalidOperationException("step failed");
    }
}
