using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>One pool: its kind, the template it copies and how many copies are made in advance.</summary>
[Serializable]
public sealed class ObjectPoolItem
{
    public ObjectName _objectName;

    public GameObject? _objectToPool;

    public int _amountToPool;

    public ObjectPoolItem()
    {
    }

    public ObjectPoolItem(ObjectName objectName, GameObject objectToPool, int amountToPool)
    {
        _objectName = objectName;
        _objectToPool = objectToPool;
        _amountToPool = amountToPool;
    }

    public ObjectName ObjectName => _objectName;

    public GameObject? ObjectToPool => _objectToPool;

    public int AmountToPool => _amountToPool;

    /// <summary>The copies made so far; the pool grows on demand and never shrinks.</summary>
    public List<GameObject> PooledObjects { get; } = new();
}
