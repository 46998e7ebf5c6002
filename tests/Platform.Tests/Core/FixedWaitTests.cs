using System.Collections;
using Platform.App;
using Platform.Coroutines;

namespace Platform.Tests.Core;

/// <summary>A wait of fixed seconds ends after the same physics step at any frame rate, counted from where it began.</summary>
public sealed class FixedWaitTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly StepCounter _counter = new GameObject("counter").AddComponent<StepCounter>();

    public void Dispose() => _host.Dispose();

    public static TheoryData<float[]> FramePacings => new()
    {
        new[] { 1f / 60 },
        new[] { 1f / 144 },
        new[] { 1f / 30 },
        new[] { 0.05f, 1f / 240, 0.013f, 0.031f },
    };

    [Theory]
    [MemberData(nameof(FramePacings))]
    public void AWaitStartedBetweenSteps_OrInsideOne_EndsAfterTheSameStep_AtAnyFrameRate(float[] frames)
    {
        var fromFrame = -1;
        var fromFixedUpdate = -1;
        _host.Step(3, 0.02f);
        var before = _counter.Steps;
        _counter.StartCoroutine(After(new WaitForFixedSeconds(0.1f), () => fromFrame = _counter.Steps));
        _counter.OnFixedUpdate = () =>
        {
            _counter.OnFixedUpdate = null;
            _counter.StartCoroutine(After(new WaitForFixedSeconds(0.1f), () => fromFixedUpdate = _counter.Steps));
        };

        for (var i = 0; fromFrame < 0 || fromFixedUpdate < 0; i++)
        {
            Assert.True(i < 1000, "a wait never ended");
            _host.Step(1, frames[i % frames.Length]);
        }

        // Five steps of 0.02 s after the step that ran when the wait began; the step that began it counts as its first.
        Assert.Equal(before + 5, fromFrame);
        Assert.Equal(before + 5, fromFixedUpdate);
    }

    [Fact]
    public void AWaitIsFrozenWhileTheTimeScaleIsZero_AndALengthThatIsNoNumberIsRefused()
    {
        var done = false;
        _counter.StartCoroutine(After(new WaitForFixedSeconds(0.04f), () => done = true));
        Time.timeScale = 0;
        _host.Step(120, 1f / 60);
        Assert.False(done);
        Time.timeScale = 1;
        _host.Step(3, 0.02f);
        Assert.True(done);

        Assert.Throws<ArgumentOutOfRangeException>(() => new WaitForFixedSeconds(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => new WaitForFixedSeconds(-1));
    }

    private static IEnumerator After(YieldInstruction wait, Action then)
    {
        yield return wait;
        then();
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public Action? OnFixedUpdate;

        protected internal override void FixedUpdate()
        {
            Steps++;
            OnFixedUpdate?.Invoke();
        }
    }
}
