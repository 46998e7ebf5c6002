/*
 * Turns the collider pairs met during a physics step into enter and exit calls on behaviours.
 * TouchCollision and TouchTrigger look a pair up through Upsert, which marks it with the current
 * _stamp, and queue an enter event the first time it is met. SweepEndedPairs then queues exits for
 * moving pairs left with an older stamp, and Deliver sorts the queue and calls both sides. The
 * order matters: _stamp must rise before a step's first touch, the sweep must follow its last one,
 * and delivery comes after both.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Platform.PhysicsEngine;

internal sealed partial class PhysicsWorld
{
    // Sized for a level's worth of contacts so the first hits of a level do not grow the tables.
    private readonly Dictionary<long, PairState> _collisionPairs = new(128);
    private readonly Dictionary<long, PairState> _triggerPairs = new(128);
    /// <summary>
    /// Keys found by one SweepEnded pass. They are removed after its loop, so a table is not
    /// changed while it is enumerated, and the list is emptied before the other table is swept.
    /// </summary>
    private readonly List<long> _ended = new();
    private readonly List<PhysicsEvent> _events = new();
    /// <summary>
    /// Contacts of newly begun collisions, back to back. Each enter event refers to its own slice
    /// by start and count, so this list may only be cleared together with _events.
    /// </summary>
    private readonly List<ContactRecord> _contacts = new();
    private readonly List<Behaviour> _targets = new();
    private readonly Collision _collision = new();
    /// <summary>
    /// Raised once per step and only compared for equality: a pair with the same number was touched
    /// in this step.
    /// </summary>
    private int _stamp;

    /// <summary>
    /// The declaration order is used by Compare as the last tie-break, so each collision value must
    /// stay ahead of its trigger counterpart.
    /// </summary>
    private enum EventKind
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
    }

    /// <summary>
    /// The bodies are captured at the first touch and kept, so the exit goes to the body that got
    /// the enter even if the collider has changed bodies since.
    /// </summary>
    private struct PairState
    {
        public Collider First;
        public Collider Second;
        public Rigidbody? FirstBody;
        public Rigidbody? SecondBody;
        public int Stamp;
    }

    private struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider First;
        public Collider Second;
        public Rigidbody? FirstBody;
        public Rigidbody? SecondBody;
        public Vector3 RelativeVelocity;
        public int ContactStart;
        public int ContactCount;
    }

    // Entries before exits, then by the pair's colliders in the order they were made, collisions before triggers.
    // A step has a handful of events: an insertion sort in place allocates nothing.
    private static void SortEvents(Span<PhysicsEvent> events)
    {
        for (var i = 1; i < events.Length; i++)
        {
            var e = events[i];
            var j = i - 1;
            while (j >= 0 && Compare(events[j], e) > 0)
            {
                events[j + 1] = events[j];
                j--;
            }

            events[j + 1] = e;
        }
    }

    private static int Compare(in PhysicsEvent a, in PhysicsEvent b)
    {
        // False sorts before true, which puts the entries first.
        var exits = IsExit(a.Kind).CompareTo(IsExit(b.Kind));
        if (exits != 0)
        {
            return exits;
        }

        var pair = PairKey(a).CompareTo(PairKey(b));
        return pair != 0 ? pair : a.Kind.CompareTo(b.Kind);
    }

    private static bool IsExit(EventKind kind) => kind is EventKind.CollisionExit or EventKind.TriggerExit;

    private static long PairKey(in PhysicsEvent e)
    {
        // The lower id fills the high half, so comparing keys as numbers orders by lower id and
        // then by higher: (2, 9) comes before (3, 4).
        var (lo, hi) = e.First.Id < e.Second.Id ? (e.First.Id, e.Second.Id) : (e.Second.Id, e.First.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    // A contact as seen from the first collider: the normal points from the first towards the second.
    private struct ContactRecord
    {
        public Vector3 Point;
        public Vector3 Normal;
        public float Separation;
    }

    /// <summary>
    /// Reached from the broad phase filter, which may pass the two colliders either way round;
    /// sorting by id makes First the same in both cases. Triggers have no contacts, hence the empty
    /// slice.
    /// </summary>
    private void TouchTrigger(Collider a, Collider b)
    {
        var (first, second) = a.Id < b.Id ? (a, b) : (b, a);
        ref var pair = ref Upsert(_triggerPairs, first, second, out var exists);
        if (!exists)
        {
            AddEnter(EventKind.TriggerEnter, ref pair, 0, 0);
        }
    }

    /// <summary>
    /// Keeps the order it is given, because the contact normals run from first to second. It is
    /// called when a contact begins and again when contacts are collected after the solver; the
    /// later calls only refresh the stamp, so the recorded contacts are those of the first touch.
    /// </summary>
    private void TouchCollision(Collider first, Collider second, ref ContactData cd)
    {
        ref var pair = ref Upsert(_collisionPairs, first, second, out var exists);
        if (!exists)
        {
            var start = _contacts.Count;
            AddContacts(ref cd);
            AddEnter(EventKind.CollisionEnter, ref pair, start, _contacts.Count - start);
        }
    }

    /// <summary>
    /// Returns a reference into the table's own storage, which must not be used once that table
    /// gains or loses an entry. First and Second keep the order of the first touch, even if a later
    /// call swaps them.
    /// </summary>
    private ref PairState Upsert(Dictionary<long, PairState> pairs, Collider first, Collider second, out bool exists)
    {
        var (lo, hi) = first.Id < second.Id ? (first.Id, second.Id) : (second.Id, first.Id);
        // The same key results whichever way the pair is passed: ids 7 and 3 give 3 * 2^32 + 7 =
        // 12884901895. The uint cast keeps the sign of the higher id out of the upper half.
        var key = ((long)lo << 32) | (uint)hi;
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out exists);
        // Known pairs are stamped too; without this SweepEnded would end a pair that still
        // touches.
        pair.Stamp = _stamp;
        if (!exists)
        {
            pair.First = first;
            pair.Second = second;
            pair.FirstBody = first.Body;
            pair.SecondBody = second.Body;
        }

        return ref pair;
    }

    /// <summary>
    /// The solver may already have changed the velocities by now, so the relative velocity is built
    /// from the values PrepareBodies saved: the speed of approach, not what the impact left.
    /// </summary>
    private void AddEnter(EventKind kind, ref PairState pair, int contactStart, int contactCount)
    {
        _events.Add(new PhysicsEvent
        {
            Kind = kind,
            First = pair.First,
            Second = pair.Second,
            FirstBody = pair.FirstBody,
            SecondBody = pair.SecondBody,
            RelativeVelocity = PreStepVelocity(pair.FirstBody) - PreStepVelocity(pair.SecondBody),
            ContactStart = contactStart,
            ContactCount = contactCount,
        });
    }

    private static Vector3 PreStepVelocity(Rigidbody? rb) => rb?.Body is null ? Vector3.Zero : rb.PreStepVelocity;

    /// <summary>
    /// Contact offsets are relative to the body positions, which are therefore read here and added
    /// in AddContact. UsageMask tells which of the four slots are filled.
    /// </summary>
    private void AddContacts(ref ContactData cd)
    {
        var p1 = (Vector3)cd.Body1.Data.Position;
        var p2 = (Vector3)cd.Body2.Data.Position;
        AddContact(cd.UsageMask, ContactData.MaskContact0, ref cd.Contact0, p1, p2);
        AddContact(cd.UsageMask, ContactData.MaskContact1, ref cd.Contact1, p1, p2);
        AddContact(cd.UsageMask, ContactData.MaskContact2, ref cd.Contact2, p1, p2);
        AddContact(cd.UsageMask, ContactData.MaskContact3, ref cd.Contact3, p1, p2);
    }

    private void AddContact(uint usage, uint mask, ref ContactData.Contact c, Vector3 body1, Vector3 body2)
    {
        if ((usage & mask) == 0)
        {
            return;
        }

        // With normal (1, 0, 0), x = 1.0 on the first and x = 0.9 on the second give a midpoint of
        // 0.95 and a separation of -0.1; negative means overlap.
        var onFirst = body1 + (Vector3)c.RelativePosition1;
        var onSecond = body2 + (Vector3)c.RelativePosition2;
        var normal = (Vector3)c.Normal;
        _contacts.Add(new ContactRecord
        {
            Point = (onFirst + onSecond) * 0.5f,
            Normal = normal,
            Separation = Vector3.Dot(onSecond - onFirst, normal),
        });
    }

    private void SweepEndedPairs()
    {
        SweepEnded(_collisionPairs, EventKind.CollisionExit);
        SweepEnded(_triggerPairs, EventKind.TriggerExit);
    }

    /// <summary>
    /// Exits carry the velocities after the step and leave the contact slice at zero length, so
    /// FillCollision adds no contacts for them.
    /// </summary>
    private void SweepEnded(Dictionary<long, PairState> pairs, EventKind exit)
    {
        foreach (var (key, pair) in pairs)
        {
            // A crate asleep on a static floor has an old stamp but is kept; once it is awake, a
            // step without a touch ends the pair.
            if (pair.Stamp == _stamp || BothAtRest(pair))
            {
                continue;
            }

            _ended.Add(key);
            _events.Add(new PhysicsEvent
            {
                Kind = exit,
                First = pair.First,
                Second = pair.Second,
                FirstBody = pair.FirstBody,
                SecondBody = pair.SecondBody,
                RelativeVelocity = CurrentVelocity(pair.FirstBody) - CurrentVelocity(pair.SecondBody),
            });
        }

        for (var i = 0; i < _ended.Count; i++)
        {
            pairs.Remove(_ended[i]);
        }

        _ended.Clear();
    }

    // Jitter2 does not revisit pairs where nothing moves: a pair of sleeping or static colliders still touches.
    private static bool BothAtRest(in PairState pair) =>
        pair.First.Shape is not null && pair.Second.Shape is not null && AtRest(pair.First) && AtRest(pair.Second);

    /// <summary>
    /// A collider with neither a static body nor a built one does not count as resting, so its pair
    /// ends when it goes untouched.
    /// </summary>
    private static bool AtRest(Collider c) => c.StaticBody is not null || c.Body?.Body is { IsActive: false };

    private static Vector3 CurrentVelocity(Rigidbody? rb) => rb?.Body is { } jb ? jb.Velocity : Vector3.Zero;

    /// <summary>
    /// Forgets the pairs without queuing exits; a pair met again later is reported as a new enter.
    /// </summary>
    private void ClearPairs()
    {
        _collisionPairs.Clear();
        _triggerPairs.Clear();
        _events.Clear();
        _contacts.Clear();
    }

    /// <summary>
    /// Both sides hear of one event before the next begins. The contacts are cleared only after the
    /// loop, since FillCollision reads them during it.
    /// </summary>
    private void Deliver()
    {
        // Pairs are met in an order that differs between runs; what the handlers do must not.
        SortEvents(CollectionsMarshal.AsSpan(_events));

        // Handlers may move, toggle, create and destroy objects: nothing below holds state across a call.
        var count = _events.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _events[i];
            DeliverSide(e, true);
            DeliverSide(e, false);
        }

        _events.Clear();
        _contacts.Clear();
        _collision.Clear();
    }

    /// <summary>
    /// Behaviours on the collider's object come first, then those on its body's object if that is
    /// another one. Only the receiver's destruction stops a side, so the survivor of a pair is
    /// still told.
    /// </summary>
    private void DeliverSide(in PhysicsEvent e, bool toFirst)
    {
        var receiver = toFirst ? e.First : e.Second;
        var other = toFirst ? e.Second : e.First;
        var receiverBody = toFirst ? e.FirstBody : e.SecondBody;
        var otherBody = toFirst ? e.SecondBody : e.FirstBody;
        if (receiver.IsDestroyed)
        {
            return;
        }

        // The targets are gathered before any handler runs, because handlers may change the
        // component lists.
        _targets.Clear();
        CollectTargets(receiver.gameObject);
        if (receiverBody is not null && !receiverBody.IsDestroyed && !ReferenceEquals(receiverBody.gameObject, receiver.gameObject))
        {
            CollectTargets(receiverBody.gameObject);
        }

        if (_targets.Count == 0)
        {
            return;
        }

        var isCollision = e.Kind is EventKind.CollisionEnter or EventKind.CollisionExit;
        for (var i = 0; i < _targets.Count; i++)
        {
            var b = _targets[i];
            // An earlier handler in this loop may have destroyed or deactivated the target since
            // it was gathered.
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy)
            {
                continue;
            }

            if (isCollision)
            {
                // Filled per call: a handler may have been handed the same instance before.
                FillCollision(e, toFirst, other, otherBody);
            }

            // A handler that throws is reported under its method name, and the remaining targets
            // are still called.
            try
            {
                switch (e.Kind)
                {
                    case EventKind.CollisionEnter:
                        b.OnCollisionEnter(_collision);
                        break;
                    case EventKind.CollisionExit:
                        b.OnCollisionExit(_collision);
                        break;
                    case EventKind.TriggerEnter:
                        b.OnTriggerEnter(other);
                        break;
                    case EventKind.TriggerExit:
                        b.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                BehaviourRegistry.Report(b, e.Kind switch
                {
                    EventKind.CollisionEnter => "OnCollisionEnter",
                    EventKind.CollisionExit => "OnCollisionExit",
                    EventKind.TriggerEnter => "OnTriggerEnter",
                    _ => "OnTriggerExit",
                }, ex);
            }
        }

        _targets.Clear();
    }

    /// <summary>
    /// Each side gets normals pointing towards itself and its own velocity minus the other's. For
    /// the first collider the stored normal is flipped and the velocity kept; for the second it is
    /// the reverse.
    /// </summary>
    private void FillCollision(in PhysicsEvent e, bool toFirst, Collider other, Rigidbody? otherBody)
    {
        var receiver = toFirst ? e.First : e.Second;
        var sign = toFirst ? -1f : 1f;
        _collision.Set(other, otherBody.IsAlive() ? otherBody : null, e.RelativeVelocity * -sign);
        for (var c = 0; c < e.ContactCount; c++)
        {
            var record = _contacts[e.ContactStart + c];
            _collision.AddContact(new ContactPoint(record.Point, record.Normal * sign, record.Separation, receiver, other));
        }
    }

    /// <summary>
    /// Appends without clearing, so that DeliverSide can call it for two objects in a row.
    /// </summary>
    private void CollectTargets(GameObject go)
    {
        if (go.IsDestroyed || !go.activeInHierarchy)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed)
            {
                _targets.Add(b);
            }
        }
    }
}
