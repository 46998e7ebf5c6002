/*
 * Turns the rope's simulated elements into one mesh. Start sizes the buffers from the element
 * count, so RopeChain's Awake must have run by then. Each LateUpdate has Redraw gather points in
 * this object's space, split into runs at torn elements, for RopeMeshes.Fill. Without elements no
 * mesh is made and Redraw returns at once.
 */
using System.Numerics;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>
/// Draws the rope as a smooth tube through its elements, rebuilt in place every frame after the physics has
/// moved them; a torn rope is drawn as the two pieces that are left.
/// </summary>
public sealed class RopeTube : Behaviour
{
    public RopeChain? _rope;

    public float _radius = 0.09f;

    private Mesh? _mesh;
    private Vector3[] _points = Array.Empty<Vector3>();
    private int[] _runStarts = Array.Empty<int>();
    /// <summary>
    /// RopeChain.Version starts at 0, so -1 makes the first Redraw report a change.
    /// </summary>
    private int _drawnVersion = -1;

    public Mesh? Mesh => _mesh;

    protected override void Start()
    {
        _rope ??= GetComponent<RopeChain>();
        if (_rope is null || _rope.ElementCount == 0)
        {
            return;
        }

        // Each torn element drops one point and opens at most one more run, so count + 1 is
        // enough: 10 elements torn at 5 give 6 + 5 = 11 points, with runs starting at 0 and 6.
        _points = new Vector3[_rope.ElementCount + 1];
        _runStarts = new int[_rope.ElementCount];
        _mesh = RopeMeshes.Create(_points.Length);
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = _mesh;
        Redraw();
    }

    protected override void LateUpdate() => Redraw();

    private void Redraw()
    {
        if (_rope is null || _mesh is null)
        {
            return;
        }

        var toLocal = transform.worldToLocalMatrix;
        var count = 0;
        var runs = 0;
        var previousWhole = false;
        for (var i = 0; i < _rope.ElementCount; i++)
        {
            if (_rope.IsTorn(i))
            {
                previousWhole = false;
                continue;
            }

            // Only a run's first element adds its top; after that each bottom also serves as the
            // next element's top.
            if (!previousWhole)
            {
                _runStarts[runs++] = count;
                _points[count++] = Vector3.Transform(i == 0 ? _rope.Anchor : _rope.TopOf(i), toLocal);
            }

            _points[count++] = Vector3.Transform(_rope.BottomOf(i), toLocal);
            previousWhole = true;
        }

        var changed = _drawnVersion != _rope.Version;
        _drawnVersion = _rope.Version;
        RopeMeshes.Fill(_mesh, _points, count, _runStarts, runs, _radius, changed);
    }
}
