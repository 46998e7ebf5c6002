/*
 * Exercises SingletonBehaviour on a headless engine through Counter, a component that records its
 * object's name when OnAwake runs. The recorded names show which instances awoke and in what
 * order. The list is static and outlives a test, so the constructor clears it before each one.
 */
using Platform;
using Platform.App;
using Platform.Logging;
using QorvexUtils;

namespace Sdk.Tests.Foundation;

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SingletonTests() => Counter.Awakened.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ASecondInstanceIsDestroyedAndOnlyTheSurvivorAwakes()
    {
        var first = new GameObject("first").AddComponent<Counter>();
        var secondObject = new GameObject("second");
        secondObject.AddComponent<Counter>();
        _host.Step();

        Assert.Same(first, Counter.Instance);
        Assert.True(secondObject.IsDestroyed);
        Assert.Equal(new[] { "first" }, Counter.Awakened);
    }

    [Fact]
    public void ReadingInstanceFirstResolvesAndAwakesOnceWithoutDestroyingIt()
    {
        var holder = new GameObject("holder");
        // Deactivated before the component is added, so that activation further down, not
        // AddComponent, triggers Awake.
        holder.SetActive(false);
        var c = holder.AddComponent<Counter>();
        Assert.Null(Counter.Instance); // an inactive one is not found

        holder.SetActive(true); // its Awake finds itself and awakes once
        Assert.Same(c, Counter.Instance);
        Assert.Same(c, Counter.Instance);
        Assert.Equal(new[] { "holder" }, Counter.Awakened);
    }

    [Fact]
    public void AMissingSingletonIsLoggedAndADestroyedOneIsLookedUpAgain()
    {
        using var log = new MemoryLogSink();
        Assert.Null(Counter.Instance);
        // The message carries the type's full name, in which .NET joins a nested type to its outer
        // one with "+".
        Assert.True(log.Contains(LogSeverity.Error, "An instance of Sdk.Tests.Foundation.SingletonTests+Counter is needed in the scene, but there is none."));

        var a = new GameObject("a").AddComponent<Counter>();
        Object.Destroy(a.gameObject);
        _host.Step();
        // With "a" gone, "b" must be accepted as the instance and awake, not be destroyed as a
        // duplicate.
        var b = new GameObject("b").AddComponent<Counter>();
        Assert.Same(b, Counter.Instance);
        Assert.Equal(new[] { "a", "b" }, Counter.Awakened);
    }

    internal sealed class Counter : SingletonBehaviour<Counter>
    {
        public static readonly List<string> Awakened = new();

        protected override void OnAwake() => Awakened.Add(gameObject.name);
    }
}
