using Platform;
using Platform.Logging;

namespace QorvexUtils;

/// <summary>
/// Base of a scene component that exists once. <see cref="Instance"/> finds it in the scene on demand
/// and runs <see cref="OnAwake"/> once for whichever instance it resolves; a second one is destroyed
/// when it is created. Subclasses initialise in <see cref="OnAwake"/>, not in Awake.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour
    where T : SingletonBehaviour<T>
{
    private static T? _instance;

    public static T? Instance
    {
        get
        {
            if (_instance is not null && !_instance.IsDestroyed)
            {
                return _instance;
            }

            return Resolve();
        }

        set => _instance = value;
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
        _instance = FindObjectOfType<T>();
        if (_instance is null)
        {
            Log.Error("An instance of " + typeof(T).FullName + " is needed in the scene, but there is none.");
            return null;
        }

        _instance.OnAwake();
        return _instance;
    }
}
