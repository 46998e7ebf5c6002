using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>The game's one-shot particle bursts: one shape of set-up for every effect that pops once when played.</summary>
internal static class ParticleBurst
{
    /// <summary>Makes <paramref name="particles"/> emit <paramref name="count"/> particles at once each time it plays, living <paramref name="lifetime"/> seconds.</summary>
    public static void Configure(
        ParticleSystem particles, int count, float speed, float lifetime, float size, float endSize, float gravity, Color color,
        ParticleSystemStopAction stopAction = ParticleSystemStopAction.None)
    {
        var main = particles.main;
        main.playOnAwake = false;
        main.loop = false;
        main.duration = lifetime;
        main.startLifetime = lifetime;
        main.startSpeed = speed;
        main.startSize = size;
        main.endSize = endSize;
        main.gravityModifier = gravity;
        main.startColor = color;
        main.stopAction = stopAction;
        particles.emission.rateOverTime = 0;
        particles.emission.SetBursts(new ParticleSystem.Burst(0, count));
    }

    /// <summary>Stops the system and sizes its buffer for <paramref name="count"/> now, so the moment it first plays allocates nothing.</summary>
    public static void Presize(ParticleSystem particles, int count)
    {
        particles.Stop();
        particles.Clear();
        var main = particles.main;
        main.maxParticles = count;
        particles.Emit(0);
    }
}
