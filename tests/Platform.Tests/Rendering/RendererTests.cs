/*
 * Checks what Object.Instantiate carries over to a copy of engine components. Plain settings must
 * arrive with equal values, assets such as materials, clips and meshes must be the same objects,
 * and settings objects must be separate, so that changing the copy leaves the first object alone.
 * A headless host is created for each test and disposed after it.
 */
using Platform.App;

namespace Platform.Tests.Rendering;

public sealed class RendererTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ACopyKeepsItsMaterialsAndOrderAndMakesItsOwnInstance()
    {
        var shared = new Material(Color.red);
        var original = new GameObject("balloon").AddComponent<MeshRenderer>();
        original.sharedMaterial = shared;
        original.sortingOrder = 3;
        // Reading material gives this renderer its own instance, which sharedMaterial then returns
        // too; the blue tint therefore never reaches the red material it came from.
        var tinted = original.material!;
        tinted.color = Color.blue;

        var copy = Object.Instantiate(original.gameObject).GetComponent<MeshRenderer>()!;
        Assert.Equal(3, copy.sortingOrder);
        Assert.Same(tinted, copy.sharedMaterial);

        // The copy starts out sharing the tinted instance, so its first read of material has to
        // make another. Otherwise the green below would also colour the balloon it was copied
        // from.
        var own = copy.material!;
        Assert.NotSame(tinted, own);
        own.color = Color.green;
        Assert.Equal(Color.blue, original.material!.color);
        Assert.Equal(Color.red, shared.color);
    }

    [Fact]
    public void ACopyKeepsTheSettingsOfEngineComponents()
    {
        var original = new GameObject("effects");
        var particles = original.AddComponent<ParticleSystem>();
        var main = particles.main;
        // These writes go through a reference to the system's own settings object, which is why
        // the copy must not end up holding the same one.
        main.startSpeed = 14f;
        main.startColor = Color.red;
        main.playOnAwake = false;
        // One burst is set, so a copy that dropped the emission settings would fail the burst
        // count of 1.
        particles.emission.SetBursts(new ParticleSystem.Burst(0, 90));
        var trail = original.AddComponent<TrailRenderer>();
        trail.time = 2f;
        trail.startWidth = 0.7f;
        var line = original.AddComponent<LineRenderer>();
        line.startColor = Color.green;
        // The clip and the mesh below are assets, so the copy is expected to refer to the very
        // same objects, not duplicates.
        var clip = AudioClip.Create("pop", 100, 1, 44100);
        var audio = original.AddComponent<AudioSource>();
        audio.clip = clip;
        audio.playOnAwake = false;
        var mesh = MeshBuilder.Sphere();
        original.AddComponent<MeshFilter>().sharedMesh = mesh;

        var copy = Object.Instantiate(original);
        var copiedParticles = copy.GetComponent<ParticleSystem>()!;
        Assert.NotSame(particles.main, copiedParticles.main);
        Assert.Equal(14f, copiedParticles.main.startSpeed);
        Assert.Equal(Color.red, copiedParticles.main.startColor);
        Assert.False(copiedParticles.main.playOnAwake);
        Assert.Equal(1, copiedParticles.emission.burstCount);
        Assert.Equal(2f, copy.GetComponent<TrailRenderer>()!.time);
        Assert.Equal(0.7f, copy.GetComponent<TrailRenderer>()!.startWidth);
        Assert.Equal(Color.green, copy.GetComponent<LineRenderer>()!.startColor);
        Assert.Same(clip, copy.GetComponent<AudioSource>()!.clip);
        Assert.False(copy.GetComponent<AudioSource>()!.playOnAwake);
        Assert.Same(mesh, copy.GetComponent<MeshFilter>()!.sharedMesh);

        // Each copy has its own settings.
        copiedParticles.main.startSpeed = 1f;
        Assert.Equal(14f, particles.main.startSpeed);
    }
}
