using System.Numerics;

namespace Platform;

/// <summary>
/// What <c>OnCollisionEnter</c> and <c>OnCollisionExit</c> receive: the other collider, its object and body,
/// the contact points (none on exit) and the velocity at impact. The instance is reused for the next
/// callback: copy what you need to keep.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[][] _byCount = { Array.Empty<ContactPoint>(), new ContactPoint[1], new ContactPoint[2], new ContactPoint[3], new ContactPoint[4] };
    private readonly ContactPoint[] _points = new ContactPoint[4];
    private Collider? _collider;

    internal Collision()
    {
    }

    /// <summary>The other collider.</summary>
    public Collider collider => _collider ?? throw new InvalidOperationException("collision data used outside its callback");

    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => collider.gameObject;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? rigidbody { get; private set; }

    /// <summary>The transform of the other body (of its collider when static).</summary>
    public Transform transform => rigidbody is { } body ? body.transform : collider.transform;

    /// <summary>This body's velocity minus the other's, just before they met.</summary>
    public Vector3 relativeVelocity { get; private set; }

    public int contactCount { get; private set; }

    /// <summary>The contact points (an array owned by this collision; do not keep it).</summary>
    public ContactPoint[] contacts
    {
        get
        {
            var array = _byCount[contactCount];
            Array.Copy(_points, array, contactCount);
            return array;
        }
    }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the collision has {contactCount} contacts");
        }

        return _points[index];
    }

    /// <summary>Copies the contacts into <paramref name="results"/>; answers how many were written.</summary>
    public int GetContacts(ContactPoint[] results)
    {
        var n = Math.Min(results.Length, contactCount);
        Array.Copy(_points, results, n);
        return n;
    }

    public int GetContacts(List<ContactPoint> results)
    {
        results.Clear();
        for (var i = 0; i < contactCount; i++)
        {
            results.Add(_points[i]);
        }

        return contactCount;
    }

    internal void Set(Collider other, Rigidbody? otherBody, Vector3 relativeVelocity)
    {
        _collider = other;
        rigidbody = otherBody;
        this.relativeVelocity = relativeVelocity;
        contactCount = 0;
    }

    internal void AddContact(in ContactPoint point)
    {
        if (contactCount < _points.Length)
        {
            _points[contactCount++] = point;
        }
    }

    internal void Clear()
    {
        _collider = null;
        rigidbody = null;
        contactCount = 0;
    }
}
