using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>
/// Configures the particle system or sound source of a pooled effect when it first wakes, so every copy the
/// pool makes looks and sounds the same. It goes before them on the object.
/// </summary>
public sealed class EffectSetup : Behaviour
{
    public ObjectName Effect;

    protected override void Awake()
    {
        switch (Effect)
        {
            case ObjectName.BalloonPopParticle:
                Burst(count: 26, speed: 7f, lifetime: 0.55f, size: 0.32f, gravity: 1.2f, Color.white);
                break;
            case ObjectName.HitFX:
                Burst(count: 10, speed: 5f, lifetime: 0.25f, size: 0.16f, gravity: 0f, new Color(1f, 0.92f, 0.55f));
                break;
            case ObjectName.BalloonPopAudio:
                Sound(GameSounds.BalloonPop);
                break;
            case ObjectName.WallBounceAudio:
                Sound(GameSounds.WallBounce);
                break;
        }
    }

    private void Burst(int count, float speed, float lifetime, float size, float gravity, Color color)
    {
        var particles = GetComponent<ParticleSystem>() ?? gameObject.AddComponent<ParticleSystem>();
        ParticleBurst.Configure(particles, count, speed, lifetime, size, size * 0.3f, gravity, color, ParticleSystemStopAction.Disable);
    }

    private void Sound(AudioClip clip)
    {
        var source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        source.clip = clip;
        source.playOnAwake = true;
    }
}
