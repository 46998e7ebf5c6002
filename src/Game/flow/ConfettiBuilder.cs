/*
 * Builds a second camera with the particle emitters under it and returns it switched off, so
 * nothing is drawn until a caller activates it. Build fills the ConfettiBehaviour with batches,
 * and calls Burst once for each emitter to make its particle system. Starting them is left to that
 * behaviour, since the systems do not play on awake.
 */
using System.Numerics;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>
/// Builds the success confetti: a camera drawn over the level (inactive until a level is won) holding a
/// <see cref="ConfettiBehaviour"/> with two side bursts and, a moment later, one from the top.
/// </summary>
public static class ConfettiBuilder
{
    /// <summary>The confetti camera, inactive, standing at <paramref name="cameraPosition"/> (the main camera's).</summary>
    public static GameObject Build(Vector3 cameraPosition)
    {
        var cameraObject = new GameObject("Confetti Camera");
        cameraObject.transform.position = cameraPosition;
        var camera = cameraObject.AddComponent<Camera>();
        // Drawn after cameras of lower depth and clearing only the depth buffer, so the picture
        // they left stays visible behind the confetti.
        camera.depth = 1;
        camera.clearFlags = CameraClearFlags.Depth;

        var confettiObject = GameObject.Create("Confetti", cameraObject.transform);
        var confetti = confettiObject.AddComponent<ConfettiBehaviour>();
        // The two side emitters mirror each other: X is -6 and 6, yaw is 30 and -30, at the same
        // height and depth.
        confetti.Batches.Add(new ConfettiBatch { Confettis = { Burst(confettiObject, "Left", new Vector3(-6, -9, 14), new Vector3(-50, 30, 0)), Burst(confettiObject, "Right", new Vector3(6, -9, 14), new Vector3(-50, -30, 0)) } });
        confetti.Batches.Add(new ConfettiBatch { Delay = 0.25f, Confettis = { Burst(confettiObject, "Top", new Vector3(0, 10, 14), new Vector3(90, 0, 0)) } });
        confetti.DelayAfterSequence = 1f;
        cameraObject.SetActive(false);
        return cameraObject;
    }

    private static ParticleSystem Burst(GameObject parent, string name, Vector3 position, Vector3 angles)
    {
        var go = GameObject.Create(name, parent.transform);
        go.transform.localPosition = position;
        go.transform.localEulerAngles = angles;
        var particles = go.AddComponent<ParticleSystem>();
        var main = particles.main;
        main.playOnAwake = false;
        main.duration = 0.2f;
        main.startLifetime = 2.2f;
        main.startSpeed = 14f;
        main.startSize = 0.35f;
        main.endSize = 0.3f;
        main.startSpin = 360f;
        main.gravityModifier = 0.6f;
        main.drag = 0.8f;
        main.randomness = 0.6f;
        main.startColor = new Color(1f, 0.3f, 0.45f);
        main.startColorAlt = new Color(0.25f, 0.75f, 1f);
        main.maxParticles = 120;
        // The confetti keeps moving when game time is slowed or stopped.
        main.useUnscaledTime = true;
        // With a rate of zero the particles come only from the burst of 90 at time 0, which fits
        // under the cap of 120.
        particles.emission.rateOverTime = 0;
        particles.emission.SetBursts(new ParticleSystem.Burst(0, 90));
        particles.shape.shapeType = ParticleSystemShapeType.Cone;
        particles.shape.angle = 30f;
        particles.shape.radius = 0.4f;
        return particles;
    }
}
