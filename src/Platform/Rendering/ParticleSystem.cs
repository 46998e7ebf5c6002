using System.Numerics;

namespace Platform;

/// <summary>What a particle system does with its object once its last particle is gone.</summary>
public enum ParticleSystemStopAction
{
    None,
    Disable,
    Destroy,
}

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleSystemShapeType
{
    /// <summary>Anywhere in a sphere, flying outwards.</summary>
    Sphere,
    /// <summary>From a disc, flying along the object's +y within the cone angle.</summary>
    Cone,
}

/// <summary>
/// Bursts and streams of soft round particles simulated in world space, drawn by the host facing the
/// camera. Plays from the first frame after it is enabled if <see cref="MainModule.playOnAwake"/>; deactivating clears it. Sizes
/// shrink and colours fade out over each particle's life. Random values come from the system's own
/// generator, seeded from the engine's random source when the system is made, so a replay looks the same.
/// </summary>
public sealed class ParticleSystem : Behaviour
{

    private Particle[] _particles = Array.Empty<Particle>();
    private System.Random _random;
    private float _emitAccumulator;
    private int _nextBurst;
    private bool _emitting;
    private bool _stopActionPending;
    private bool _playPending;

    public ParticleSystem()
    {
        RenderRegistry.EnsureRegistered();
        main = new MainModule();
        emission = new EmissionModule();
        shape = new ShapeModule();
        _random = new System.Random(Random.NextSeed());
    }

    public MainModule main { get; }

    public EmissionModule emission { get; }

    public ShapeModule shape { get; }

    /// <summary>Seconds since the system started playing.</summary>
    public float time { get; private set; }

    /// <summary>Playing: emitting, or with particles still alive.</summary>
    public bool isPlaying { get; private set; }

    public bool isEmitting => _emitting;

    public bool isStopped => !isPlaying;

    public int particleCount { get; private set; }

    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, particleCount);

    /// <summary>Starts afresh: time 0, bursts again, stream on.</summary>
    public void Play()
    {
        EnsureCapacity();
        time = 0;
        _emitAccumulator = 0;
        _nextBurst = 0;
        _emitting = true;
        isPlaying = true;
        _stopActionPending = true;
        RenderRegistry.Add(RenderRegistry.Particles, this);
        EmitBursts();
    }

    /// <summary>Stops emitting; particles already out live their life.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => particleCount = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (var i = 0; i < count; i++)
        {
            Spawn();
        }

        if (particleCount > 0)
        {
            isPlaying = true;
            RenderRegistry.Add(RenderRegistry.Particles, this);
        }
    }

    public void Reseed(int seed) => _random = new System.Random(seed);

    // Playing waits for the first frame, so whoever enabled the object can still set colours and timing.
    protected internal override void OnEnable() => _playPending = true;

    protected internal override void OnDisable()
    {
        _playPending = false;
        _emitting = false;
        isPlaying = false;
        particleCount = 0;
        RenderRegistry.Remove(RenderRegistry.Particles, this);
    }

    protected internal override void Update()
    {
        if (_playPending)
        {
            _playPending = false;
            if (main.playOnAwake && !isPlaying)
            {
                Play();
            }
        }

        if (!isPlaying)
        {
            return;
        }

        var dt = (main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * main.simulationSpeed;
        Simulate(dt);
        if (_emitting)
        {
            time += dt;
            EmitBursts();
            var rate = emission.enabled ? emission.rateOverTime : 0f;
            _emitAccumulator += rate * dt;
            while (_emitAccumulator >= 1f)
            {
                _emitAccumulator -= 1f;
                Spawn();
            }

            if (time >= main.duration)
            {
                if (main.loop)
                {
                    time -= main.duration;
                    _nextBurst = 0;
                    EmitBursts();
                }
                else
                {
                    _emitting = false;
                }
            }
        }

        if (!_emitting && particleCount == 0)
        {
            isPlaying = false;
            RenderRegistry.Remove(RenderRegistry.Particles, this);
            if (_stopActionPending)
            {
                _stopActionPending = false;
                switch (main.stopAction)
                {
                    case ParticleSystemStopAction.Disable:
                        gameObject.SetActive(false);
                        break;
                    case ParticleSystemStopAction.Destroy:
                        Destroy(gameObject);
                        break;
                }
            }
        }
    }

    private void Simulate(float dt)
    {
        var gravity = new Vector3(0, -9.81f * main.gravityModifier, 0);
        var drag = MathF.Max(0, 1f - (main.drag * dt));
        var n = particleCount;
        var i = 0;
        while (i < n)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[n - 1];
                n--;
                continue;
            }

            p.velocity = (p.velocity + (gravity * dt)) * drag;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            i++;
        }

        particleCount = n;
    }

    private void EmitBursts()
    {
        var bursts = emission.Bursts;
        while (_nextBurst < bursts.Count && bursts[_nextBurst].time <= time + 1e-6f)
        {
            var count = bursts[_nextBurst].count;
            for (var k = 0; k < count; k++)
            {
                Spawn();
            }

            _nextBurst++;
        }
    }

    private void Spawn()
    {
        if (particleCount >= _particles.Length)
        {
            return;
        }

        var t = transform;
        Vector3 offset;
        Vector3 dir;
        if (shape.shapeType == ParticleSystemShapeType.Cone)
        {
            var a = NextFloat() * MathF.Tau;
            var r = MathF.Sqrt(NextFloat()) * shape.radius;
            offset = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            var spread = MathF.Tan(shape.angle * Mathf.Deg2Rad) * MathF.Sqrt(NextFloat());
            dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * spread, 1, MathF.Sin(a) * spread));
        }
        else
        {
            dir = RandomDirection();
            offset = dir * shape.radius * MathF.Cbrt(NextFloat());
        }

        var jitter = 1f + ((NextFloat() - 0.5f) * 2f * main.randomness);
        var color = main.startColor;
        if (main.startColorAlt is { } alt)
        {
            color = Color.Lerp(color, alt, NextFloat());
        }

        _particles[particleCount++] = new Particle
        {
            position = t.position + Vector3.Transform(offset, t.rotation),
            velocity = Vector3.Transform(dir, t.rotation) * main.startSpeed * jitter,
            lifetime = MathF.Max(0.01f, main.startLifetime * (1f + ((NextFloat() - 0.5f) * main.randomness))),
            size = main.startSize * (1f + ((NextFloat() - 0.5f) * main.randomness)),
            color = color,
            rotation = NextFloat() * 360f,
            spin = (NextFloat() - 0.5f) * main.startSpin * 2f,
        };
    }

    private Vector3 RandomDirection()
    {
        var z = (NextFloat() * 2f) - 1f;
        var a = NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0, 1 - (z * z)));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    private float NextFloat() => (float)_random.NextDouble();

    private void EnsureCapacity()
    {
        if (_particles.Length != main.maxParticles)
        {
            var resized = new Particle[Math.Max(main.maxParticles, 1)];
            var keep = Math.Min(particleCount, resized.Length);
            Array.Copy(_particles, resized, keep);
            _particles = resized;
            particleCount = keep;
        }
    }

    /// <summary>One live particle (world space).</summary>
    internal struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
        public float size;
        public float rotation;
        public float spin;
        public Color color;
    }

    /// <summary>Timing, look and life of the particles.</summary>
    public sealed class MainModule
    {
        public float duration { get; set; } = 1f;
        public bool loop { get; set; }
        public bool playOnAwake { get; set; } = true;
        public float startLifetime { get; set; } = 1f;
        public float startSpeed { get; set; } = 4f;
        public float startSize { get; set; } = 0.25f;

        /// <summary>Degrees per second of random spin (either way).</summary>
        public float startSpin { get; set; }

        public Color startColor { get; set; } = Color.white;

        /// <summary>When set, each particle's colour is picked between <see cref="startColor"/> and this.</summary>
        public Color? startColorAlt { get; set; }

        /// <summary>Fraction of gravity applied (0: none).</summary>
        public float gravityModifier { get; set; }

        /// <summary>Share of velocity lost per second.</summary>
        public float drag { get; set; }

        /// <summary>Random spread of speed, size and life, 0..1.</summary>
        public float randomness { get; set; } = 0.3f;

        public int maxParticles { get; set; } = 200;
        public bool useUnscaledTime { get; set; }
        public float simulationSpeed { get; set; } = 1f;
        public ParticleSystemStopAction stopAction { get; set; }

        /// <summary>Size at the end of life as a share of the start size.</summary>
        public float endSize { get; set; } = 0.2f;

        /// <summary>Glowing particles add light (sparks); others blend normally (smoke, splashes).</summary>
        public bool additive { get; set; }
    }

    /// <summary>A number of particles emitted at a time after the start.</summary>
    public readonly record struct Burst(float time, int count);

    /// <summary>The stream and the bursts.</summary>
    public sealed class EmissionModule
    {
        [SerializeField]
        private List<Burst> _bursts = new();

        public bool enabled { get; set; } = true;

        /// <summary>Particles per second while emitting.</summary>
        public float rateOverTime { get; set; }

        internal List<Burst> Bursts => _bursts;

        public int burstCount => _bursts.Count;

        public void SetBursts(params Burst[] bursts)
        {
            _bursts.Clear();
            _bursts.AddRange(bursts);
            _bursts.Sort((a, b) => a.time.CompareTo(b.time));
        }

        public void AddBurst(float time, int count) => SetBursts([.. _bursts, new Burst(time, count)]);
    }

    /// <summary>Where particles start.</summary>
    public sealed class ShapeModule
    {
        public ParticleSystemShapeType shapeType { get; set; } = ParticleSystemShapeType.Sphere;
        public float radius { get; set; } = 0.1f;

        /// <summary>Half-angle of the cone in degrees.</summary>
        public float angle { get; set; } = 25f;
    }
}
