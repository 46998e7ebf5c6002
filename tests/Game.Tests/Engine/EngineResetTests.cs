/*
 * Checks that a fresh engine start clears what the last run left in static members. One test finds
 * the static events of three assemblies by reflection, hooks a handler to each, restarts through
 * the SaveFolder and looks for survivors. The other runs the named cases of a table: each dirties
 * one piece of static state, and the same predicate is read before and after the restart. Both
 * tests first prove that the state was really changed, since otherwise the check after the restart
 * would pass without testing anything.
 */
using System.Linq.Expressions;
using System.Reflection;
using Game.Tests.Data;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Helpers;
using Platform;
using QorvexAd;
using QorvexUtils;
using VoskStats;

namespace Game.Tests.Engine;

/// <summary>What a fresh engine start must leave behind of the last run: nothing.</summary>
public sealed class EngineResetTests : IDisposable
{
    /// <summary>
    /// DeclaredOnly limits a lookup to what the type itself declares, so StaticEvents lists an
    /// event under its declaring type and Holds looks for the backing field in that same type.
    /// </summary>
    private const BindingFlags AnyStatic = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Each type stands for the assembly it lives in. Static events in an assembly not reached from
    /// this list go unchecked.
    /// </summary>
    private static readonly Assembly[] _assemblies =
    {
        typeof(Runner).Assembly, typeof(QorAdController).Assembly, typeof(PlayerData).Assembly,
    };

    // The engine keeps this to itself; the test asks it by reflection, as it finds the events.
    private static readonly MethodInfo _holdsHandler =
        typeof(EngineScope).GetMethod("HoldsHandler", BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case restarts with a
    /// SaveFolder of its own, disposed when the case ends.
    /// </summary>
    private readonly SaveFolder _save = new();

    public void Dispose() => _save.Dispose();

    public static TheoryData<string> StaticState() => new(_staticState.Keys);

    [Fact]
    public void NoStaticEventKeepsAHandlerAcrossAFreshEngineStart()
    {
        var events = StaticEvents();
        // Guards against an empty pass: if reflection found no events, both loops would do nothing
        // and the problem list would stay empty.
        Assert.True(events.Count > 40, $"only {events.Count} static events found");

        var problems = new List<string>();
        var handlers = new Dictionary<EventInfo, Delegate>();
        foreach (var e in events)
        {
            var handler = HandlerOf(e.EventHandlerType!);
            // The add accessor is called directly because EventInfo.AddEventHandler throws when an
            // event has no public one.
            e.GetAddMethod(nonPublic: true)!.Invoke(null, new object[] { handler });
            handlers[e] = handler;
            // Checked before the restart too: a handler that Holds cannot see now would look
            // correctly removed afterwards.
            if (!Holds(e, handler))
            {
                problems.Add($"{NameOf(e)}: its handler is kept neither in a field-like event nor in an engine-scoped event");
            }
        }

        _save.Restart();
        foreach (var (e, handler) in handlers)
        {
            if (Holds(e, handler))
            {
                problems.Add($"{NameOf(e)}: a handler outlived the fresh engine start");
            }
        }

        Assert.Empty(problems);
    }

    [Theory]
    [MemberData(nameof(StaticState))]
    public void AFreshEngineStartPutsStaticStateBack(string name)
    {
        var (dirty, isFresh) = _staticState[name];
        dirty();
        Assert.False(isFresh(), "the case does not change the state it checks");

        _save.Restart();

        Assert.True(isFresh());
    }

    /// <summary>
    /// The theory passes only the key; the test takes both delegates from here. IsFresh must be
    /// false straight after Dirty and true after the restart. The routine host needs two
    /// conditions, because the named routine must be gone while a live worker is there again.
    /// </summary>
    private static readonly Dictionary<string, (Action Dirty, Func<bool> IsFresh)> _staticState = new()
    {
        ["the stats table"] = (() => PlayerStats.Initialize(PlayerData.Stats), () => !PlayerStats.IsInitialized),
        ["a singleton of the old world"] = (
            () => new GameObject("pool").AddComponent<ObjectPoolController>(),
            () => !ObjectPoolController.Instance.IsAlive()),
        ["the cached main camera"] = (
            () => new GameObject("camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>(),
            () => GameHelper.MainCamera is null),
        ["the routine host"] = (
            () => CoroutineController.DoAfterGivenTime(5f, () => { }, "waiting"),
            () => !CoroutineController.IsCoroutineRunning("waiting") && CoroutineWorker.Instance.IsAlive()),
        ["the connection state"] = (InternetConnectionController.Initialize, () => !InternetConnectionController.IsInitialized),
        ["the pointer state"] = (() => PressPointer(), () => !InputController.IsPressed),
        ["the splash picture"] = (() => SplashBehaviour.UseStarSprite = true, () => !SplashBehaviour.UseStarSprite),
        ["the haptic record"] = (() => HapticDevice.Play(HapticType.LightImpact), () => HapticDevice.Pulses.Count == 0),
        ["the rewarded network"] = (() => QorAdRewarded.Network = new SilentNetwork(), () => QorAdRewarded.Network is not SilentNetwork),
    };

    private static List<EventInfo> StaticEvents()
    {
        var events = new List<EventInfo>();
        foreach (var assembly in _assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                // An event of an open generic type has no concrete type arguments, so its accessor
                // could not be invoked.
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                events.AddRange(type.GetEvents(AnyStatic));
            }
        }

        return events;
    }

    private static bool Holds(EventInfo e, Delegate handler)
    {
        // A field-like event keeps its handlers in a field of its own name; any other must use the engine scope.
        var backing = e.DeclaringType!.GetField(e.Name, AnyStatic);
        if (backing is not null)
        {
            // A field-like event without handlers holds null, which fails the type test and counts
            // as not held.
            return backing.GetValue(null) is Delegate handlers && Array.IndexOf(handlers.GetInvocationList(), handler) >= 0;
        }

        return (bool)_holdsHandler.Invoke(null, new object[] { handler })!;
    }

    /// <summary>
    /// Compiles an empty lambda with the parameters of the delegate type, so an Action&lt;int&gt;
    /// gets a handler that takes an int and does nothing. The body is void, so Expression.Lambda
    /// would throw for a delegate type that returns a value.
    /// </summary>
    private static Delegate HandlerOf(Type delegateType)
    {
        var parameters = delegateType.GetMethod("Invoke")!.GetParameters();
        var arguments = Array.ConvertAll(parameters, p => Expression.Parameter(p.ParameterType, p.Name));
        return Expression.Lambda(delegateType, Expression.Empty(), arguments).Compile();
    }

    private static string NameOf(EventInfo e) => e.DeclaringType!.FullName + "." + e.Name;

    private static void PressPointer()
    {
        var input = new GameObject("input").AddComponent<InputController>();
        input.OnPointerDown(new Platform.UI.PointerEventData());
    }

    /// <summary>
    /// Private to this class, so finding it in QorAdRewarded.Network after a restart can only mean
    /// that the test's own object survived.
    /// </summary>
    private sealed class SilentNetwork : IRewardedVideoNetwork
    {
        public bool IsReady => false;

        public void Show(string reason)
        {
        }
    }
}
