using System.Collections;
using Platform.App;
using Platform.Coroutines;

namespace Platform.Tests.Core;

public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private static readonly List<string> Journal = new();

    public FrameOrderTests() => Journal.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EachFrameRunsItsPhasesInOrder()
    {
        var probe = new GameObject("o").AddComponent<PhaseProbe>();
        _host.Step(1, 0.02f);
        probe.StartCoroutine(probe.EveryWait());
        Journal.Clear();

        _host.Step(1, 0.02f);
        Assert.Equal("FixedUpdate Update next-frame LateUpdate end-of-frame", string.Join(" ", Journal));
        Journal.Clear();
        _host.Step(1, 0.02f);
        Assert.Equal("FixedUpdate after-fixed Update LateUpdate", string.Join(" ", Journal));
    }

    public static TheoryData<float, int, float, float?> TimeScales => new()
    {
        // scale, fixed steps in 60 frames of 1/60 s, when a 1 s real-time wait resumes, when a 1 s game-time wait resumes
        { 0f, 0, 1f, null },
        { 0.25f, 12, 1f, 4f },
        { 1f, 50, 1f, 1f },
        { 2f, 100, 1f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(TimeScales))]
    public void FixedStepsAndWaitsFollowTheTimeScale(float scale, int fixedStepsPerSecond, float realWaitResumes, float? gameWaitResumes)
    {
        var probe = new GameObject("o").AddComponent<StepCounter>();
        _host.Step(1, 0); // Start runs; FixedUpdate counts from the next frame
        Time.timeScale = scale;
        var realDone = -1f;
        var gameDone = -1f;
        probe.StartCoroutine(Wait(new WaitForSecondsRealtime(1), () => realDone = Time.realtimeSinceStartup));
        probe.StartCoroutine(Wait(new WaitForSeconds(1), () => gameDone = Time.realtimeSinceStartup));

        _host.Step(60, 1f / 60);
        Assert.Equal(fixedStepsPerSecond, probe.FixedSteps);

        _host.StepSeconds(4.5f, 1f / 60);
        Assert.InRange(realDone, realWaitResumes, realWaitResumes + 0.02f);
        if (gameWaitResumes is { } expected)
        {
            Assert.InRange(gameDone, expected, expected + 0.02f);
        }
        else
        {
            Assert.Equal(-1f, gameDone);
        }
    }

    [Fact]
    public void ALongStallIsClampedAndCatchesUpAtMostTheCap()
    {
        var probe = new GameObject("o").AddComponent<StepCounter>();
        _host.Step(1, 0);
        _host.Step(1, 5f);
        Assert.Equal(Time.maximumDeltaTime, Time.unscaledDeltaTime);
        Assert.Equal(16, probe.FixedSteps); // 0.333 s of 0.02 s steps
    }

    [Fact]
    public void ANegativeOrNonFiniteTimeScaleIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = float.NaN);
        Assert.Equal(1f, Time.timeScale);
    }

    private static IEnumerator Wait(object instruction, Action then)
    {
        yield return instruction;
        then();
    }

    private sealed class StepCounter : Behaviour
    {
        public int FixedSteps;

        protected internal override void FixedUpdate() => FixedSteps++;
    }

    private sealed class PhaseProbe : Behaviour
    {
        protected internal override void FixedUpdate() => Journal.Add("FixedUpdate");

        protected internal override void Update() => Journal.Add("Update");

        protected internal override void LateUpdate() => Journal.Add("LateUpdate");

        public IEnumerator EveryWait()
        {
            yield return null;
            Journal.Add("next-frame");
            yield return new WaitForEndOfFrame();
            Journal.Add("end-of-frame");
            yield return new WaitForFixedUpdate();
            Journal.Add("after-fixed");
        }
    }
}
