namespace Platform;

/// <summary>
/// What the host draws: the renderers, cameras and lights that are active and enabled, kept in lists
/// that are edited only on enable and disable so the host walks them every frame without allocating.
/// </summary>
internal static class RenderRegistry
{
    internal static readonly List<Renderer> Renderers = new(256);
    internal static readonly List<Camera> Cameras = new(4);
    internal static readonly List<Light> Lights = new(2);
    internal static readonly List<ParticleSystem> Particles = new(32);
    internal static readonly List<TextMesh> Texts = new(32);

    static RenderRegistry() => EngineScope.OnReset(Reset);

    /// <summary>Makes sure the registry takes part in engine resets (touching any member does).</summary>
    internal static void EnsureRegistered()
    {
    }

    internal static void Add<T>(List<T> list, T item)
        where T : class
    {
        if (IndexOf(list, item) < 0)
        {
            list.Add(item);
        }
    }

    internal static void Remove<T>(List<T> list, T item)
        where T : class
    {
        var i = IndexOf(list, item);
        if (i >= 0)
        {
            list[i] = list[^1];
            list.RemoveAt(list.Count - 1);
        }
    }

    // By reference: engine objects are identities, and the comparer lookup List.IndexOf makes is avoided.
    private static int IndexOf<T>(List<T> list, T item)
        where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    private static void Reset()
    {
        Renderers.Clear();
        Cameras.Clear();
        Lights.Clear();
        Particles.Clear();
        Texts.Clear();
        RenderSettings.Reset();
        AudioListener.Reset();
    }
}
