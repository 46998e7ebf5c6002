using Platform;
using Platform.Logging;

namespace QorvexUtils;

/// <summary>
/// Base of a scene component that exists once. <see cref="Instance"/> finds it in the scene on demand
/// and runs <see cref="OnAwake"/> once for whichever instance it resolves; a second one is destroyed
/// when it is created. Subclasses initialise in <see cref="OnAwake"/>, not in Awake. The resolved instance is
/// engine-scoped: after a fresh engine start the old world's instance is never returned.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour
    where T : SingletonBehaviour<T>
{
    private static readonly SceneLookup<T> _instance = new(Resolve);

    public static T? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    protected abstract void OnAwake();

    protected sealed override void Awake()
    {
        var instance = Instance;
        if (instance is not null && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }

        if (instance is null)
        {
            Resolve();
        }
    }

    private static T? Resolve()
    {
        var found = FindObjectOfType<T>();

        // Stored before OnAwake, so a read of Instance inside it answers this one.
        _instance.Value = found;
        if (found is null)
        {
            Log.Error("An instance of " + typeof(T).FullName + " is needed in the scene, but there is none.");
            return null;
        }

        found.OnAwake();
        return found;
    }
}
