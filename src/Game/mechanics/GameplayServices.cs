/*
 * Assembles two separate object trees in code. The input surface goes under the given canvas,
 * while the controllers, effect templates and pool hang under a new root, which is what the caller
 * gets back. Templates are built switched off and handed to the pool controller, which copies them
 * when it is switched on as the last step.
 */
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Platform;
using Platform.UI;

namespace Game.Scripts.Behaviours;

/// <summary>
/// Builds the scene's gameplay services: the full-screen input surface (first child of the lowest canvas, so
/// it takes only what no widget takes), the effect pools, the ball manager, the loop breaker, the skins and
/// the balloon dresser.
/// </summary>
public static class GameplayServices
{
    /// <summary>
    /// Copies made up front per effect, not limits: a ninth particle pop while eight are active
    /// makes another copy.
    /// </summary>
    public const int PopParticlePoolSize = 8;
    public const int HitFxPoolSize = 6;
    public const int SoundPoolSize = 6;

    public static GameObject Build(Canvas lowestCanvas)
    {
        ArgumentNullException.ThrowIfNull(lowestCanvas);
        var surface = new GameObject("Input Surface");
        var rt = surface.AddComponent<RectTransform>();
        rt.SetParent(lowestCanvas.transform, false);
        rt.SetSiblingIndex(0);
        rt.anchorMin = System.Numerics.Vector2.Zero;
        rt.anchorMax = System.Numerics.Vector2.One;
        rt.offsetMin = System.Numerics.Vector2.Zero;
        rt.offsetMax = System.Numerics.Vector2.Zero;
        surface.AddComponent<Image>();
        surface.AddComponent<InputController>();

        var services = new GameObject("Gameplay");
        services.AddComponent<SkinController>();
        services.AddComponent<SkinPortraits>();
        services.AddComponent<BalloonModelController>();
        services.AddComponent<BallManager>();
        services.AddComponent<BallPatternDetector>();

        var templates = new GameObject("Effect Templates");
        // Under an inactive holder the templates never wake, so only their spawned copies
        // configure themselves and play.
        templates.SetActive(false);
        templates.transform.SetParent(services.transform, false);
        var pool = new GameObject("Object Pool");
        // The controller fills its pools as it wakes, so it stays off until its items are set;
        // woken earlier, it would find an empty array and make no copies in advance.
        pool.SetActive(false);
        pool.transform.SetParent(services.transform, false);
        var controller = pool.AddComponent<ObjectPoolController>();
        controller._objectPoolItems = new[]
        {
            new ObjectPoolItem(ObjectName.BalloonPopParticle, Template(templates, ObjectName.BalloonPopParticle, sound: false), PopParticlePoolSize),
            new ObjectPoolItem(ObjectName.HitFX, Template(templates, ObjectName.HitFX, sound: false), HitFxPoolSize),
            new ObjectPoolItem(ObjectName.BalloonPopAudio, Template(templates, ObjectName.BalloonPopAudio, sound: true), SoundPoolSize),
            new ObjectPoolItem(ObjectName.WallBounceAudio, Template(templates, ObjectName.WallBounceAudio, sound: true), SoundPoolSize),
        };
        pool.SetActive(true);
        return services;
    }

    private static GameObject Template(GameObject holder, ObjectName kind, bool sound)
    {
        var go = new GameObject(kind.ToString());
        go.transform.SetParent(holder.transform, false);
        // The kind must be set before the object wakes, since waking picks the configuration from
        // it; unset, it would be value 0, BalloonPopParticle.
        go.AddComponent<EffectSetup>().Effect = kind;
        if (sound)
        {
            go.AddComponent<AudioSource>();
            go.AddComponent<PooledAudioBehaviour>();
        }
        else
        {
            go.AddComponent<ParticleSystem>();
        }

        return go;
    }
}
