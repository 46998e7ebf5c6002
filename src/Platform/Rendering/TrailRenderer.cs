using System.Numerics;

namespace Platform;

/// <summary>
/// A ribbon left behind a moving object: a point is added whenever the object has moved
/// <see cref="minVertexDistance"/>, and each point fades over <see cref="time"/> seconds.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private TrailPoint[] _points = new TrailPoint[64];
    private int _first;
    private int _count;

    public float time { get; set; } = 0.5f;

    public float minVertexDistance { get; set; } = 0.1f;

    public float startWidth { get; set; } = 0.3f;

    public float endWidth { get; set; }

    public float widthMultiplier { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white.WithAlpha(0);

    /// <summary>Adds new points while true; existing ones still fade.</summary>
    public bool emitting { get; set; } = true;

    public int positionCount => _count;

    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    /// <summary>Point i from the oldest, with its age in seconds.</summary>
    internal (Vector3 Position, float Age) PointAt(int i)
    {
        var p = _points[(_first + i) % _points.Length];
        return (p.Position, Time.time - p.Born);
    }

    /// <summary>While emitting, the ribbon runs on from the last point to the object itself.</summary>
    internal bool HasHead => emitting && _count > 0;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected internal override void LateUpdate()
    {
        var now = Time.time;
        while (_count > 0 && now - _points[_first].Born > time)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }

        if (!emitting)
        {
            return;
        }

        var pos = transform.position;
        if (_count == 0 || Vector3.DistanceSquared(_points[(_first + _count - 1) % _points.Length].Position, pos) >= minVertexDistance * minVertexDistance)
        {
            Add(new TrailPoint(pos, now));
        }
    }

    private void Add(TrailPoint point)
    {
        if (_count == _points.Length)
        {
            var grown = new TrailPoint[_points.Length * 2];
            for (var i = 0; i < _count; i++)
            {
                grown[i] = _points[(_first + i) % _points.Length];
            }

            _points = grown;
            _first = 0;
        }

        _points[(_first + _count) % _points.Length] = point;
        _count++;
    }

    private readonly record struct TrailPoint(Vector3 Position, float Born);
}
