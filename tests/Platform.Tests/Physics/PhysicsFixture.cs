/*
 * Gives each physics test a fresh headless host and a log sink, along with builders for boxes and
 * balls. Tests place their objects, advance time with Steps, and read the results from transforms,
 * bodies or a PhysicsProbe. The probe writes each callback to its journal in the order received
 * and keeps the details of the latest collision.
 */
using System.Numerics;
using Platform.App;
using Platform.Logging;

namespace Platform.Tests.Physics;

/// <summary>Builders for small physics scenes and a behaviour that records the callbacks it gets.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected PhysicsFixture()
    {
        Host = new HeadlessHost();
        Errors = new MemoryLogSink();
    }

    protected HeadlessHost Host { get; }

    protected MemoryLogSink Errors { get; }

    public void Dispose()
    {
        // Released in the reverse of the order in which they were created.
        Errors.Dispose();
        Host.Dispose();
    }

    protected static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, string layer = "Default")
    {
        // The name must belong to a registered layer, since NameToLayer gives -1 for an unknown
        // one.
        var go = new GameObject(name) { layer = LayerMask.NameToLayer(layer) };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The defaults give a falling body. Pass gravity: false for one that should move only by its
    /// own velocity.
    /// </summary>
    protected static (GameObject Go, Rigidbody Body) Ball(string name, Vector3 position, float radius = 0.25f, bool gravity = true, bool kinematic = false)
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer("Ball") };
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = gravity;
        body.isKinematic = kinematic;
        return (go, body);
    }

    /// <summary>Steps whole fixed steps (one per frame).</summary>
    protected void Steps(int count) => Host.Step(count, Time.fixedDeltaTime);
}

/// <summary>Counts and logs physics callbacks; an optional action runs inside each.</summary>
public sealed class PhysicsProbe : Behaviour
{
    public readonly List<string> Journal = new();
    public Action<PhysicsProbe, Collision>? OnEnter;
    public Action<PhysicsProbe, Collider>? OnTrigger;
    public Vector3 LastNormal;
    public Vector3 LastRelativeVelocity;
    public int ContactCount;

    /// <summary>
    /// Matches by prefix: "CollisionEnter" counts contacts with any object, and "CollisionEnter
    /// floor" would also count one named "floor2".
    /// </summary>
    public int Count(string what) => Journal.FindAll(j => j.StartsWith(what, StringComparison.Ordinal)).Count;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Journal.Add($"CollisionEnter {collision.gameObject.name}");
        ContactCount = collision.contactCount;
        // With no contact points the normal from an earlier collision stays in place, so check
        // ContactCount before relying on it.
        if (collision.contactCount > 0)
        {
            LastNormal = collision.GetContact(0).normal;
        }

        LastRelativeVelocity = collision.relativeVelocity;
        // Runs last, so the action already sees this collision in the journal and the fields.
        OnEnter?.Invoke(this, collision);
    }

    protected internal override void OnCollisionExit(Collision collision) => Journal.Add($"CollisionExit {collision.gameObject.name}");

    protected internal override void OnTriggerEnter(Collider other)
    {
        Journal.Add($"TriggerEnter {other.gameObject.name}");
        OnTrigger?.Invoke(this, other);
    }

    protected internal override void OnTriggerExit(Collider other) => Journal.Add($"TriggerExit {other.gameObject.name}");
}
