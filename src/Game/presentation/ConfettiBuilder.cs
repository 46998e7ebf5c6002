using System.Numerics;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>
/// Builds the success confetti: a camera drawn over the level (inactive until a level is won) holding a
/// <see cref="ConfettiBehaviour"/> with a cannon from each bottom corner and, a moment later, a shower over the
/// whole width; <see cref="ConfettiSpread"/> fits both to the window.
/// </summary>
public static class ConfettiBuilder
{
    /// <summary>Emitters in the shower's row; each covers an equal share of the width.</summary>
    public const int ShowerColumns = 10;

    private static readonly (Color, Color)[] _colours =
    {
        (new Color(1f, 0.3f, 0.45f), new Color(1f, 0.55f, 0.2f)),
        (new Color(0.25f, 0.75f, 1f), new Color(0.55f, 0.42f, 0.95f)),
        (new Color(1f, 0.85f, 0.2f), new Color(0.3f, 0.85f, 0.45f)),
    };

    /// <summary>The confetti camera, inactive, standing at <paramref name="cameraPosition"/> (the main camera's).</summary>
    public static GameObject Build(Vector3 cameraPosition)
    {
        var cameraObject = new GameObject("Confetti Camera");
        cameraObject.transform.position = cameraPosition;
        var camera = cameraObject.AddComponent<Camera>();
        camera.depth = 1;
        camera.clearFlags = CameraClearFlags.Depth;

        var confettiObject = GameObject.Create("Confetti", cameraObject.transform);
        var confetti = confettiObject.AddComponent<ConfettiBehaviour>();
        var spread = confettiObject.AddComponent<ConfettiSpread>();
        spread._camera = camera;
        spread._leftCannon = Cannon(confettiObject, "Left", _colours[0]);
        spread._rightCannon = Cannon(confettiObject, "Right", _colours[1]);
        confetti.Batches.Add(new ConfettiBatch { Confettis = { spread._leftCannon, spread._rightCannon } });

        var shower = new ConfettiBatch { Delay = 0.25f };
        for (var i = 0; i < ShowerColumns; i++)
        {
            var column = Shower(confettiObject, i, _colours[i % _colours.Length]);
            spread._shower.Add(column);
            shower.Confettis.Add(column);
        }

        confetti.Batches.Add(shower);
        confetti.DelayAfterSequence = 1f;
        cameraObject.SetActive(false);
        return cameraObject;
    }

    private static ParticleSystem Cannon(GameObject parent, string name, (Color, Color) colours)
    {
        var particles = Pieces(parent, name, colours);
        var main = particles.main;
        main.duration = 0.2f;
        main.startLifetime = 2.6f;
        main.gravityModifier = 0.55f;
        main.drag = 0.9f;
        main.maxParticles = 160;
        particles.emission.SetBursts(new ParticleSystem.Burst(0, 140));
        particles.shape.angle = 24f;
        particles.shape.radius = 0.4f;
        return particles;
    }

    private static ParticleSystem Shower(GameObject parent, int column, (Color, Color) colours)
    {
        var particles = Pieces(parent, "Shower " + column, colours);
        var main = particles.main;

        // Pointing down; the pieces soon fall at a gentle steady speed, so they cross the screen in their lifetime.
        particles.transform.localEulerAngles = new Vector3(180, 0, 0);
        main.duration = 1.3f;
        main.startLifetime = 4f;
        main.startSpeed = 2f;
        main.gravityModifier = 0.5f;
        main.drag = 1.1f;
        main.maxParticles = 200;
        particles.shape.angle = 35f;
        return particles;
    }

    private static ParticleSystem Pieces(GameObject parent, string name, (Color, Color) colours)
    {
        var go = GameObject.Create(name, parent.transform);
        var particles = go.AddComponent<ParticleSystem>();
        var main = particles.main;
        main.playOnAwake = false;
        main.startSize = 0.32f;
        main.endSize = 0.28f;
        main.startSpin = 360f;
        main.randomness = 0.6f;
        main.startColor = colours.Item1;
        main.startColorAlt = colours.Item2;
        main.useUnscaledTime = true;
        particles.emission.rateOverTime = 0;
        particles.shape.shapeType = ParticleSystemShapeType.Cone;
        return particles;
    }
}
