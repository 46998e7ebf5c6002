using System.Numerics;
using Game.Composition;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>
/// The rope's physics: a chain of small jointed bodies hanging from this object's position to <see cref="_end"/>,
/// simulated by the physics engine. Its elements are made when it wakes; tearing one takes it out of the
/// simulation, and rebuilding the constraints lets go of every link that held on to a torn element.
/// </summary>
public sealed class RopeChain : Behaviour
{
    /// <summary>Where the rope ends when it hangs as designed (the hook).</summary>
    public Transform? _end;

    public int _elementCount = 10;

    /// <summary>Radius of each element's trigger: how close a ball must come to touch the rope.</summary>
    public float _touchRadius = 0.3f;

    public float _elementMass = 0.1f;

    /// <summary>Linear drag of each element, so a cut or hit rope settles instead of swinging for ever.</summary>
    public float _elementDrag = 1.5f;

    private GameObject[] _elements = Array.Empty<GameObject>();
    private Joint[] _joints = Array.Empty<Joint>();
    private bool[] _torn = Array.Empty<bool>();
    private float _elementLength;
    private Vector3 _anchor;

    public int ElementCount => _elements.Length;

    /// <summary>Grows whenever an element is torn, so the look knows to split the tube.</summary>
    public int Version { get; private set; }

    /// <summary>The world point the rope hangs from.</summary>
    public Vector3 Anchor => _anchor;

    public GameObject Element(int index) => _elements[index];

    public bool IsTorn(int index) => _torn[index];

    /// <summary>The world point where element <paramref name="index"/> joins the one above it (or the anchor).</summary>
    public Vector3 TopOf(int index) => _elements[index].transform.TransformPoint(new Vector3(0, _elementLength * 0.5f, 0));

    public Vector3 BottomOf(int index) => _elements[index].transform.TransformPoint(new Vector3(0, -_elementLength * 0.5f, 0));

    /// <summary>
    /// Hangs <paramref name="item"/> on the last element by its point at <paramref name="at"/> (world space, as things
    /// are now). Keep the item within a few times an element's mass: a much heavier end stretches the chain.
    /// </summary>
    public Joint? Hook(Rigidbody item, Vector3 at)
    {
        if (_elements.Length == 0)
        {
            return null;
        }

        var last = _elements.Length - 1;
        var joint = item.GetComponent<Joint>() ?? item.gameObject.AddComponent<Joint>();
        joint.connectedBody = _elements[last].GetComponent<Rigidbody>();
        joint.anchor = item.transform.InverseTransformPoint(at);
        return joint;
    }

    /// <summary>Takes element <paramref name="index"/> out of the simulation (it is hidden with its links).</summary>
    public void TearAt(int index)
    {
        if ((uint)index >= (uint)_elements.Length || _torn[index])
        {
            return;
        }

        _torn[index] = true;
        _elements[index].SetActive(false);
        Version++;
    }

    /// <summary>Every element keeps its link to the one above only while that one is whole; the rest hang on.</summary>
    public void RebuildConstraints()
    {
        for (var i = 1; i < _elements.Length; i++)
        {
            _joints[i].enabled = !_torn[i] && !_torn[i - 1];
        }

        if (_joints.Length > 0)
        {
            _joints[0].enabled = !_torn[0];
        }
    }

    protected override void Awake()
    {
        _anchor = transform.position;
        var count = Math.Max(_elementCount, 2);
        var end = _end is not null ? _end.position : _anchor - new Vector3(0, 3, 0);
        var span = end - _anchor;
        var length = span.Length();
        if (length < 1e-3f)
        {
            span = -Vector3.UnitY;
            length = 1f;
        }

        var down = span / length;
        _elementLength = length / count;
        var rotation = RotationFromUp(-down);
        _elements = new GameObject[count];
        _joints = new Joint[count];
        _torn = new bool[count];
        Rigidbody? above = null;
        for (var i = 0; i < count; i++)
        {
            var element = new GameObject("Element " + i) { layer = GameLayers.Rope };
            element.transform.SetParent(transform, false);
            element.transform.SetPositionAndRotation(_anchor + (down * (_elementLength * (i + 0.5f))), rotation);
            var capsule = element.AddComponent<CapsuleCollider>();
            capsule.isTrigger = true;
            capsule.radius = _touchRadius;
            capsule.height = _elementLength + (2 * _touchRadius);
            var body = element.AddComponent<Rigidbody>();
            body.mass = _elementMass;
            body.drag = _elementDrag;
            body.angularDrag = _elementDrag;
            body.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
            var joint = element.AddComponent<Joint>();
            joint.anchor = new Vector3(0, _elementLength * 0.5f, 0);
            joint.connectedBody = above;
            element.AddComponent<RopeLink>();
            _elements[i] = element;
            _joints[i] = joint;
            above = body;
        }
    }

    private static Quaternion RotationFromUp(Vector3 up)
    {
        var dot = Vector3.Dot(Vector3.UnitY, up);
        if (dot > 0.9999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.9999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        }

        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, up));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
