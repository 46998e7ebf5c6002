using System.Numerics;
using Platform;
using QorvexUtils;

namespace Game.Scripts.Behaviours;

/// <summary>
/// Pools of pre-made, inactive effect objects (pop particles, wall sparks, their sounds) handed out
/// instead of being created and destroyed for every pop and bounce.
/// </summary>
public sealed class ObjectPoolController : SingletonBehaviour<ObjectPoolController>
{
    public ObjectPoolItem[] _objectPoolItems = Array.Empty<ObjectPoolItem>();

    private Transform? _staging;

    /// <summary>Configures the pools of a controller built in code, before it wakes.</summary>
    public ObjectPoolItem[] ObjectPoolItems
    {
        get => _objectPoolItems;
        set => _objectPoolItems = value ?? Array.Empty<ObjectPoolItem>();
    }

    /// <summary>A free object of the kind, placed and active; null for a kind without a pool.</summary>
    public GameObject? SpawnObject(ObjectName objectName, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var pooled = GetPooledObject(objectName);
        if (pooled is null)
        {
            return null;
        }

        var t = pooled.transform;
        t.position = position;
        t.rotation = rotation;
        if (parent is not null)
        {
            t.SetParent(parent, true);
        }

        pooled.SetActive(true);
        return pooled;
    }

    /// <summary>The component <typeparamref name="T"/> of a spawned object (the particle system of a pop).</summary>
    public T? SpawnObject<T>(ObjectName objectName, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : class => SpawnObject(objectName, position, rotation, parent)?.GetComponentInChildren<T>();

    /// <summary>An inactive object of the kind, made on demand when every one is in use; null for an unknown kind.</summary>
    public GameObject? GetPooledObject(ObjectName objectName)
    {
        var item = Find(objectName);
        if (item is null)
        {
            return null;
        }

        var pooled = item.PooledObjects;
        for (var i = 0; i < pooled.Count; i++)
        {
            var candidate = pooled[i];
            if (candidate.IsAlive() && !candidate.activeSelf)
            {
                return candidate;
            }
        }

        return Make(item);
    }

    /// <summary>Frees an object: inactive and back under the controller.</summary>
    public void CleanDeSpawn(GameObject? pooledObject)
    {
        if (!pooledObject.IsAlive())
        {
            return;
        }

        pooledObject!.SetActive(false);
        if (pooledObject.transform.parent != transform)
        {
            pooledObject.transform.SetParent(transform, false);
        }
    }

    public void DisableAllPooledObjects()
    {
        for (var i = 0; i < _objectPoolItems.Length; i++)
        {
            var pooled = _objectPoolItems[i].PooledObjects;
            for (var j = 0; j < pooled.Count; j++)
            {
                CleanDeSpawn(pooled[j]);
            }
        }
    }

    protected override void OnAwake()
    {
        for (var i = 0; i < _objectPoolItems.Length; i++)
        {
            var item = _objectPoolItems[i];
            for (var n = 0; n < item.AmountToPool; n++)
            {
                Make(item);
            }
        }
    }

    private ObjectPoolItem? Find(ObjectName objectName)
    {
        for (var i = 0; i < _objectPoolItems.Length; i++)
        {
            if (_objectPoolItems[i].ObjectName == objectName)
            {
                return _objectPoolItems[i];
            }
        }

        return null;
    }

    private GameObject? Make(ObjectPoolItem item)
    {
        if (item.ObjectToPool is null)
        {
            return null;
        }

        // Copies are made under a switched-off holder so they never wake (nor play their sound) until spawned.
        if (!_staging.IsAlive())
        {
            var holder = new GameObject("Staging");
            holder.SetActive(false);
            holder.transform.SetParent(transform, false);
            _staging = holder.transform;
        }

        var copy = Instantiate(item.ObjectToPool, _staging);
        copy.SetActive(false);
        copy.transform.SetParent(transform, false);
        item.PooledObjects.Add(copy);
        return copy;
    }
}
