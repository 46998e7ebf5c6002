/*
 * Checks how coroutines advance with frames: when a step runs, what a yielded value waits for, and
 * what ends a routine early. The constructor puts an empty Host behaviour into a fresh headless
 * engine; the tests start routines on it and move time with Step. StartCoroutine itself runs a
 * routine up to its first yield, so a counter is already 1 before any frame, and the expected
 * numbers build on that.
 */
using System.Collections;
using Platform.App;
using Platform.Coroutines;
using Platform.Logging;

namespace Platform.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Host _owner;

    public RoutineTests()
    {
        // The host's field initializer has already run, so the object is created in the new
        // engine's world.
        _owner = new GameObject("owner").AddComponent<Host>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheFirstStepRunsInsideStartAndNullWaitsOneFrame()
    {
        var steps = 0;
        _owner.StartCoroutine(Count(() => steps++, 3));
        Assert.Equal(1, steps);
        _host.Step();
        Assert.Equal(2, steps);
        _host.Step(5);
        // One step ran at the start and one in each of the next two frames; the remaining frames
        // find the loop finished.
        Assert.Equal(3, steps);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop-all")]
    [InlineData("stop-handle")]
    [InlineData("stop-enumerator")]
    public void ARoutineStopsWithItsOwnerOrWhenStopped(string how)
    {
        var steps = 0;
        var routine = Count(() => steps++, 100);
        var handle = _owner.StartCoroutine(routine);
        _host.Step(2);
        // One step inside StartCoroutine plus one for each of the two frames.
        Assert.Equal(3, steps);

        switch (how)
        {
            case "deactivate":
                _owner.gameObject.SetActive(false);
                break;
            case "destroy":
                Object.Destroy(_owner.gameObject);
                break;
            case "stop-all":
                _owner.StopAllCoroutines();
                break;
            case "stop-handle":
                _owner.StopCoroutine(handle);
                break;
            case "stop-enumerator":
                // Takes the same enumerator instance that was started, as an alternative to the
                // handle.
                _owner.StopCoroutine(routine);
                break;
        }

        _host.Step(5);
        // The routine has 100 steps and has done about 3, so five frames cannot finish it; being
        // done can only come from the stop.
        Assert.True(handle.IsDone);
        Assert.InRange(steps, 3, 4); // destroy lands at the end of the frame, after that frame's step
        if (how == "deactivate")
        {
            _owner.gameObject.SetActive(true);
            _host.Step(3);
            Assert.InRange(steps, 3, 4); // not resumed by reactivation
        }
    }

    [Fact]
    public void ARoutineWaitsForANestedRoutineAndForAnotherHandle()
    {
        var order = new List<string>();
        // Adds its name only after waiting the given number of frames, so an outer routine that
        // did not wait would write its own entry first.
        IEnumerator Inner(string name, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                yield return null;
            }

            order.Add(name);
        }

        IEnumerator Outer()
        {
            // Yields a bare enumerator, which is run as part of the wait; the second wait below is
            // on the handle of a routine started separately.
            yield return Inner("nested", 3);
            order.Add("after-nested");
            yield return _owner.StartCoroutine(Inner("handle", 2));
            order.Add("after-handle");
        }

        _owner.StartCoroutine(Outer());
        _host.Step(10);
        Assert.Equal(new[] { "nested", "after-nested", "handle", "after-handle" }, order);
    }

    [Fact]
    public void ConditionAndCustomWaitsAreCheckedOncePerFrameFromTheNext()
    {
        var checks = 0;
        var open = false;
        var done = false;
        IEnumerator Gate()
        {
            yield return new WaitUntil(() =>
            {
                checks++;
                return open;
            });
            yield return new WaitWhile(() => !open);
            done = true;
        }

        _owner.StartCoroutine(Gate());
        // The routine has reached its first yield by now, but the condition has not been asked
        // yet.
        Assert.Equal(0, checks);
        _host.Step(3);
        Assert.Equal(3, checks);
        open = true;
        _host.Step(1);
        Assert.False(done); // WaitWhile is checked from the frame after it was yielded
        _host.Step(1);
        Assert.True(done);
    }

    [Fact]
    public void AThrowingRoutineIsLoggedAndEndsWhileOthersRunOn()
    {
        using var log = new MemoryLogSink();
        var steps = 0;
        IEnumerator Bad()
        {
            // Moves the exception into a later frame, so it is thrown during Step and not inside
            // StartCoroutine.
            yield return null;
            throw new InvalidOperationException("broken step");
        }

        var bad = _owner.StartCoroutine(Bad());
        _owner.StartCoroutine(Count(() => steps++, 5));
        _host.Step(3);
        Assert.True(bad.IsDone);
        Assert.True(bad.Failed);
        Assert.True(log.Contains(LogSeverity.Error, "broken step"));
        // One step at the start and one in each of three frames: the broken routine cost the other
        // one nothing.
        Assert.Equal(4, steps);
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefusedWithAnError()
    {
        using var log = new MemoryLogSink();
        _owner.gameObject.SetActive(false);
        var steps = 0;
        var handle = _owner.StartCoroutine(Count(() => steps++, 3));
        // A refused start still returns a handle, already done, and the body is not entered even
        // as far as its first yield.
        Assert.True(handle.IsDone);
        Assert.Equal(0, steps);
        Assert.True(log.Contains(LogSeverity.Error, "inactive"));
    }

    /// <summary>
    /// Steps before it yields, so after the last step one more resume is needed before the routine
    /// ends.
    /// </summary>
    private static IEnumerator Count(Action step, int times)
    {
        for (var i = 0; i < times; i++)
        {
            step();
            yield return null;
        }
    }

    private sealed class Host : Behaviour
    {
    }
}
