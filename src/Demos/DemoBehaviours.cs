using System.Numerics;
using Platform;

namespace Demos;

/// <summary>Turns its object about a local axis at a steady rate (the blade, the shuriken).</summary>
internal sealed class Spin : Behaviour
{
    public Vector3 degreesPerSecond { get; set; } = new(0, 0, 360);

    protected override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime);
}

/// <summary>Floats its object gently up and down around where it started.</summary>
internal sealed class Bob : Behaviour
{
    private Vector3 _home;

    public float amplitude { get; set; } = 0.15f;

    public float period { get; set; } = 2.4f;

    public float phase { get; set; }

    protected override void Start() => _home = transform.localPosition;

    protected override void Update()
    {
        var y = MathF.Sin(((Time.time / period) + phase) * MathF.Tau) * amplitude;
        transform.localPosition = _home + new Vector3(0, y, 0);
        transform.localEulerAngles = new Vector3(0, 0, MathF.Sin(((Time.time / period * 0.5f) + phase) * MathF.Tau) * 4f);
    }
}

/// <summary>Flies the demo ball on a loop through the arena (its trail follows) and stretches the band to it while it rests.</summary>
internal sealed class DemoBall : Behaviour
{
    public LineRenderer? band { get; set; }

    public Vector3 leftPost { get; set; }

    public Vector3 rightPost { get; set; }

    public Vector3 rest { get; set; }

    public TrailRenderer? trail { get; set; }

    public ParticleSystem? sparks { get; set; }

    private float _lastPhase;

    protected override void Update()
    {
        const float cycle = 4f;
        var phase = (Time.time % cycle) / cycle;
        Vector3 pos;
        if (phase < 0.35f)
        {
            // Pulled back into the band.
            var pull = Mathf.SmoothStep(0, 1, phase / 0.35f);
            pos = rest + new Vector3(-0.3f * pull, -0.9f * pull, 0);
        }
        else
        {
            var t = (phase - 0.35f) / 0.65f;
            var start = rest + new Vector3(-0.3f, -0.9f, 0);
            pos = start + new Vector3(3.4f * t, 12f * t, 0) + new Vector3(0, -8.5f * t * t, 0);
        }

        if (phase < _lastPhase && sparks is not null)
        {
            sparks.Play();
        }

        _lastPhase = phase;
        transform.position = pos;
        if (trail is not null)
        {
            trail.emitting = phase >= 0.35f;
        }

        if (band is not null)
        {
            var held = phase < 0.35f;
            band.positionCount = 3;
            band.SetPosition(0, leftPost);
            band.SetPosition(1, held ? pos : (leftPost + rightPost) * 0.5f);
            band.SetPosition(2, rightPost);
        }
    }
}

/// <summary>Pops a confetti burst at its object every few seconds with the pop sound.</summary>
internal sealed class Popper : Behaviour
{
    private float _next = 1.2f;

    public ParticleSystem? burst { get; set; }

    public AudioSource? sound { get; set; }

    public float interval { get; set; } = 3f;

    protected override void Update()
    {
        if (Time.time < _next)
        {
            return;
        }

        _next += interval;
        burst?.Play();
        sound?.Play();
    }
}
