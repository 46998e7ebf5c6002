/*
 * Pins down when the engine calls a behaviour's callbacks, and what destroying, cloning, searching
 * and loading a scene do to objects. Each test builds objects in the headless host made for it and
 * advances frames with Step. Where order matters, it compares the calls noted by Recorder with an
 * expected string; Take empties the journal as it reads, so an assertion covers just the calls
 * since the previous Take. The journal is static and outlives a test, so the constructor clears
 * it.
 */
using Platform.App;
using Platform.Logging;

namespace Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The host's field initializer runs before this body, so anything recorded while the new host
    /// starts is cleared as well.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ActiveObjectAwakesAtOnceAndStartsOnTheNextFrameBeforeItsFirstUpdate()
    {
        new GameObject("a").AddComponent<Recorder>();
        Assert.Equal("a.Awake a.OnEnable", Recorder.Take());

        // Start is owed until the first frame and is paid there just before Update; the second
        // Step shows that it does not come again.
        _host.Step();
        Assert.Equal("a.Start a.Update", Recorder.Take());
        _host.Step();
        Assert.Equal("a.Update", Recorder.Take());
    }

    [Fact]
    public void InactiveTreeWakesWhenItsParentIsActivated()
    {
        var parent = new GameObject("p");
        // Deactivated before any component is added, so neither AddComponent below may run Awake.
        // The child's own flag stays true, but it is not active in the hierarchy because its
        // parent is not.
        parent.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<Recorder>();
        parent.AddComponent<Recorder>();
        _host.Step();
        Assert.Equal("", Recorder.Take());
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);

        parent.SetActive(true);
        // The child got its Recorder first, yet the parent wakes first: the order follows the
        // tree, and each object gets both calls before the next one.
        Assert.Equal("p.Awake p.OnEnable c.Awake c.OnEnable", Recorder.Take());

        parent.SetActive(false);
        Assert.Equal("p.OnDisable c.OnDisable", Recorder.Take());

        // Reactivating enables again but never awakes or starts twice.
        parent.SetActive(true);
        // The earlier Step ran while the tree was inactive, so both Starts are still owed. They
        // come before either Update, not paired object by object.
        _host.Step();
        Assert.Equal("p.OnEnable c.OnEnable p.Start c.Start p.Update c.Update", Recorder.Take());
    }

    [Fact]
    public void DisablingStopsUpdatesAndEnablingResumesThem()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        _host.Step();
        // Drops the calls from waking and the first frame, so the journal below shows just what
        // the enabled flag causes.
        Recorder.Take();

        r.enabled = false;
        _host.Step();
        Assert.Equal("a.OnDisable", Recorder.Take());

        r.enabled = true;
        _host.Step();
        // Start already ran in the first frame, so enabling again brings OnEnable and Update
        // without a second Start.
        Assert.Equal("a.OnEnable a.Update", Recorder.Take());
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        _host.Step();
        Recorder.Take();

        // Destroy only marks the object for removal: until the frame ends it still counts as
        // alive, and Find could still return it.
        Object.Destroy(go);
        Assert.False(go.IsDestroyed);
        Assert.True(go.IsAlive());
        _host.Step();
        Assert.Equal("a.Update a.OnDisable a.OnDestroy", Recorder.Take()); // this frame still runs
        Assert.True(go.IsDestroyed);
        Assert.False(go.IsAlive());
        Assert.Null(GameObject.Find("a"));

        _host.Step();
        Assert.Equal("", Recorder.Take());
    }

    [Fact]
    public void DestroyingAParentDestroysTheWholeTreeChildrenLast()
    {
        var parent = new GameObject("p");
        parent.AddComponent<Recorder>();
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>();
        Recorder.Take();

        Object.Destroy(parent);
        _host.Step();
        var journal = Recorder.Take();
        // Compares just the end, because the frame first writes the Start and Update calls of both
        // objects. Both OnDisable calls precede the first OnDestroy, and the parent goes before
        // the child in each round.
        Assert.EndsWith("p.OnDisable c.OnDisable p.OnDestroy c.OnDestroy", journal);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void BehaviourAddedDuringUpdateStartsOnTheNextFrame()
    {
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        _host.Step();
        // The new object is made inside Spawner's Update, so it wakes at once, but the frame
        // already under way gives it neither Start nor Update.
        Assert.Equal("late.Awake late.OnEnable", Recorder.Take());
        _host.Step();
        Assert.Equal("late.Start late.Update", Recorder.Take());
        Assert.Equal(2, spawner.Spawned);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheFrameGoesOn()
    {
        using var log = new Platform.Logging.MemoryLogSink();
        new GameObject("bad").AddComponent<Throws>();
        new GameObject("good").AddComponent<Recorder>();
        Recorder.Take();

        // The exception must not leave Step: the good object still gets its calls, and the log
        // entry names the callback, the type and the object.
        _host.Step();
        Assert.Equal("good.Start good.Update", Recorder.Take());
        Assert.True(log.Contains(LogSeverity.Error, "Update of Throws on 'bad' failed"));
    }

    [Fact]
    public void InstantiateRemapsReferencesInsideTheTreeAndKeepsOutsideOnes()
    {
        // Not part of the tree under root, so the clone must go on pointing at this very object,
        // while Self and Tip must move to their counterparts in the copy.
        var outside = new GameObject("outside");
        var root = new GameObject("ball");
        var tip = new GameObject("tip");
        tip.transform.SetParent(root.transform);
        tip.transform.localPosition = new System.Numerics.Vector3(0, 2, 0);
        var link = root.AddComponent<Links>();
        link.Self = root;
        link.Tip = tip.transform;
        link.Outside = outside;
        link.Numbers.Add(7);
        link.Label = "kept";
        // Differs from the enabled state a new behaviour has, so the assertion on the copy fails
        // if the flag is not carried over.
        link.enabled = false;

        var copy = Object.Instantiate(root);
        var copied = copy.GetComponent<Links>()!;
        Assert.NotSame(link, copied);
        Assert.Same(copy, copied.Self);
        Assert.Same(copy.transform.GetChild(0), copied.Tip);
        Assert.Equal(new System.Numerics.Vector3(0, 2, 0), copied.Tip!.localPosition);
        Assert.Same(outside, copied.Outside);
        Assert.Equal(new List<int> { 7 }, copied.Numbers);
        // The list has equal content but is a separate instance; a shared one would let a change
        // to the copy reach the template.
        Assert.NotSame(link.Numbers, copied.Numbers);
        Assert.Equal("kept", copied.Label);
        Assert.False(copied.enabled);
        Assert.Equal("ball", copy.name);
    }

    [Fact]
    public void InstantiateUnderAParentKeepsTheLocalPoseAndWakesTheCopyOnce()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new System.Numerics.Vector3(10, 0, 0);
        var template = new GameObject("t");
        template.AddComponent<Recorder>().Label = "t";
        template.transform.localPosition = new System.Numerics.Vector3(1, 0, 0);
        Recorder.Take();

        var copy = Object.Instantiate(template, parent.transform);
        // A single pair of calls, from the copy: the template's own were dropped by the Take
        // above.
        Assert.Equal("t.Awake t.OnEnable", Recorder.Take());
        // The local position 1 is kept under a parent at 10, giving 11 in the world. Keeping the
        // world position instead would give 1.
        Assert.Equal(new System.Numerics.Vector3(11, 0, 0), copy.transform.position);
        Assert.Same(parent.transform, copy.transform.parent);
    }

    [Fact]
    public void FindObjectOfTypeSkipsInactiveObjectsUnlessAsked()
    {
        var hidden = new GameObject("hidden");
        hidden.AddComponent<Links>();
        hidden.SetActive(false);

        Assert.Null(Object.FindObjectOfType<Links>());
        Assert.NotNull(Object.FindObjectOfType<Links>(includeInactive: true));
        var shown = new GameObject("shown").AddComponent<Links>();
        Assert.Same(shown, Object.FindObjectOfType<Links>());
        Assert.Equal(2, Object.FindObjectsOfType<Links>(includeInactive: true).Count);
    }

    [Fact]
    public void AFreshEngineStartTearsTheOldWorldDownWithItsCallbacksOnce()
    {
        using var log = new MemoryLogSink();
        var kept = new GameObject("kept");
        // This protects an object from a scene change, but not from an engine restart, as the
        // assertions below show.
        Object.DontDestroyOnLoad(kept);
        kept.AddComponent<Recorder>();
        var plain = new GameObject("plain");
        var recorder = plain.AddComponent<Recorder>();
        new GameObject("bad").AddComponent<ThrowsOnDestroy>();
        var hidden = new GameObject("hidden");
        // Deactivated before its Recorder is added, so that Recorder never wakes and is owed no
        // OnDisable or OnDestroy, though the object is still destroyed.
        hidden.SetActive(false);
        hidden.AddComponent<Recorder>();
        var lookup = new SceneLookup<Recorder>();
        // Reading the value before the restart makes the lookup find a live object; afterwards it
        // must answer null and not that destroyed one.
        Assert.Same(recorder, lookup.Value);
        Recorder.Take();

        // Constructing a second host is what tears the old world down; no frame has to run.
        using (new HeadlessHost())
        {
            // Like a quit: what was running is disabled, then destroyed; what never woke hears nothing.
            Assert.Equal("plain.OnDisable plain.OnDestroy kept.OnDisable kept.OnDestroy", Recorder.Take());
            // The exception from bad's OnDestroy is logged, and the remaining objects are still
            // torn down.
            Assert.True(log.Contains(LogSeverity.Error, "OnDestroy of ThrowsOnDestroy on 'bad' failed"));
            Assert.True(kept.IsDestroyed);
            Assert.True(plain.IsDestroyed);
            Assert.True(recorder.IsDestroyed);
            Assert.True(hidden.IsDestroyed);
            Assert.Null(Object.FindObjectOfType<Recorder>(includeInactive: true));
            Assert.Null(lookup.Value);
        }

        // Disposing the second host sends no callback a second time.
        Assert.Equal("", Recorder.Take());
    }

    [Fact]
    public void DontDestroyOnLoadSurvivesLoadingAnotherScene()
    {
        var kept = new GameObject("kept");
        Object.DontDestroyOnLoad(kept);
        var dropped = new GameObject("dropped");

        SceneManager.LoadScene("Next");
        _host.Step();
        Assert.True(kept.IsAlive());
        Assert.False(dropped.IsAlive());
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
    }

    private sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Counts updates, not objects: after two frames it is 2, although one object was made.
        /// </summary>
        public int Spawned;

        protected internal override void Update()
        {
            // Compares the value before the increment, so just the first Update spawns.
            if (Spawned++ == 0)
            {
                new GameObject("late").AddComponent<Recorder>();
            }
        }
    }

    private sealed class Throws : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class ThrowsOnDestroy : Behaviour
    {
        protected internal override void OnDestroy() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Gives the clone test one field for each case: references into the tree, one out of it, a
    /// list, and a string marked for serialization.
    /// </summary>
    private sealed class Links : Behaviour
    {
        public GameObject? Self;
        public Transform? Tip;
        public GameObject? Outside;
        public List<int> Numbers = new();
        [SerializeField]
        public string Label = "";
    }
}
