using System.Collections;
using Platform.Coroutines;

namespace Platform;

/// <summary>
/// A component with a per-frame life. The engine calls, in this order:
/// <list type="number">
/// <item><c>Awake</c> — once, when the object is first active in the hierarchy (at creation if it is);</item>
/// <item><c>OnEnable</c> — each time it becomes active and enabled (right after Awake the first time);</item>
/// <item><c>Start</c> — once, before its first Update, at the Start point of the next frame (only while enabled);</item>
/// <item>each frame: <c>FixedUpdate</c> (zero or more times, with the physics step after it, then collision and
///   trigger callbacks), <c>Update</c>, <c>LateUpdate</c> — only while active and enabled, and only after Start;</item>
/// <item><c>OnDisable</c> — when disabled, deactivated, or before it is destroyed;</item>
/// <item><c>OnDestroy</c> — once, when its destruction takes effect at the end of the frame.</item>
/// </list>
/// A fresh engine start (<see cref="Runner.ResetEngine"/>) tears the old world down: every live behaviour gets
/// OnDisable, then OnDestroy (a failing one is logged), so it unsubscribes as usual; nothing of it runs again.
/// Application events (<c>OnApplicationPause</c>, <c>OnApplicationFocus</c>, <c>OnApplicationQuit</c>) reach
/// every behaviour of an active object. Routines started here stop when the object is deactivated or destroyed.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool PendingStart;
    internal BehaviourRegistry.Callbacks Overrides;
    internal int RunningRoutines;

    protected Behaviour()
    {
        Overrides = BehaviourRegistry.CallbacksOf(GetType());
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }

            _enabled = value;
            if (!Awoken || !gameObject.activeInHierarchy)
            {
                return;
            }

            if (value)
            {
                OnEnable();
                BehaviourRegistry.QueueStart(this);
            }
            else
            {
                OnDisable();
            }
        }
    }

    /// <summary>Enabled, and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    public Coroutine StartCoroutine(IEnumerator routine) => CoroutineScheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => CoroutineScheduler.Stop(routine);

    public void StopCoroutine(IEnumerator? routine) => CoroutineScheduler.Stop(this, routine);

    public void StopAllCoroutines() => CoroutineScheduler.StopAll(this);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationPause(bool pauseStatus)
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    internal override void HandleBecameActive()
    {
        if (!Awoken)
        {
            Awoken = true;
            BehaviourRegistry.Track(this);
            Awake();
            if (IsDestroyed || IsPendingDestroy || !gameObject.activeInHierarchy)
            {
                return;
            }
        }

        if (_enabled)
        {
            OnEnable();
            BehaviourRegistry.QueueStart(this);
        }
    }

    internal override void HandleBecameInactive()
    {
        CoroutineScheduler.StopAll(this);
        if (!_enabled || !Awoken)
        {
            return;
        }

        if (!BehaviourRegistry.TearingDown)
        {
            OnDisable();
            return;
        }

        try
        {
            OnDisable();
        }
        catch (Exception e)
        {
            BehaviourRegistry.Report(this, nameof(OnDisable), e);
        }
    }

    internal override void HandleDestroy()
    {
        CoroutineScheduler.StopAll(this);
        BehaviourRegistry.MarkDestroyed();
        if (!Awoken)
        {
            return;
        }

        if (!BehaviourRegistry.TearingDown)
        {
            OnDestroy();
            return;
        }

        try
        {
            OnDestroy();
        }
        catch (Exception e)
        {
            BehaviourRegistry.Report(this, nameof(OnDestroy), e);
        }
    }
}
