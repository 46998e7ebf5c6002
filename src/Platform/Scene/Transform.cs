using System.Numerics;

namespace Platform;

/// <summary>
/// Position, rotation and scale of a game object, relative to its parent, and the object's place in
/// the tree. World values are derived from the parent chain and cached until something above changes.
/// Left-handed, y up, z forward; Euler angles in degrees applied about z, then x, then y.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _worldDirty = true;
    private int _poseVersion;
    private List<Collider>? _colliders;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;

    internal Transform()
    {
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int childCount => _children.Count;

    internal List<Transform> Children => _children;

    /// <summary>The physics colliders of this object, told whenever its world pose or scale changes.</summary>
    internal List<Collider> Colliders => _colliders ??= new(1);

    /// <summary>Set whenever the local pose changes; whoever reads it clears it.</summary>
    public bool hasChanged { get; set; } = true;

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Invalidate();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Invalidate();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Euler.ToEuler(_localRotation);
        set => localRotation = Euler.ToQuaternion(value);
    }

    public Vector3 position
    {
        get
        {
            EnsureWorld();
            return _localToWorld.Translation;
        }
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Euler.ToEuler(rotation);
        set => rotation = Euler.ToQuaternion(value);
    }

    /// <summary>The world scale, ignoring shear from rotated, non-uniformly scaled parents.</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    /// <summary>Local to world, for row vectors (System.Numerics convention: world = local × matrix).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => _parent is null ? gameObject.scene.RootIndexOf(gameObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            gameObject.scene.MoveRoot(gameObject, index);
            return;
        }

        var siblings = _parent._children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.gameObject.name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves under a new parent (null: to the root of this object's scene). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, else the local pose is.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent)
        {
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"cannot parent '{gameObject.name}' under its own descendant '{newParent.gameObject.name}'");
        }

        var worldPosition = position;
        var worldRotation = rotation;
        var worldScale = lossyScale;

        var go = gameObject;
        if (_parent is null)
        {
            go.scene.RemoveRoot(go);
        }
        else
        {
            _parent._children.Remove(this);
        }

        _parent = newParent;
        if (newParent is null)
        {
            go.scene.AddRoot(go);
        }
        else
        {
            newParent._children.Add(this);
            var targetScene = newParent.gameObject.scene;
            if (go.scene != targetScene)
            {
                SceneManager.SetSceneOfTree(go, targetScene);
            }
        }

        if (worldPositionStays)
        {
            var parentRotation = newParent?.rotation ?? Quaternion.Identity;
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(parentRotation) * worldRotation);
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
            _localPosition = newParent is null ? worldPosition : newParent.InverseTransformPoint(worldPosition);
        }

        Invalidate();
        go.RefreshActiveInHierarchy(newParent is null || newParent.gameObject.activeInHierarchy);
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public void Translate(Vector3 translation, bool relativeToSelf = true) =>
        position += relativeToSelf ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler angles in degrees, about local axes (default) or world axes.</summary>
    public void Rotate(Vector3 eulers, bool relativeToSelf = true)
    {
        var delta = Euler.ToQuaternion(eulers);
        if (relativeToSelf)
        {
            localRotation = _localRotation * delta;
        }
        else
        {
            rotation = delta * rotation;
        }
    }

    /// <summary>Turns so that forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null) => rotation = Euler.LookRotation(target - position, worldUp ?? Vector3.UnitY);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void DetachChildren()
    {
        while (_children.Count > 0)
        {
            _children[^1].SetParent(null, true);
        }
    }

    internal void DetachForDestroy()
    {
        var go = gameObject;
        if (_parent is null)
        {
            go.scene.RemoveRoot(go);
        }
        else
        {
            _parent._children.Remove(this);
        }
    }

    /// <summary>Copies the local pose (used when cloning).</summary>
    internal void CopyLocalPose(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        Invalidate();
    }

    /// <summary>Takes the place of <paramref name="old"/> in the tree: same pose, parent slot and children.</summary>
    internal void TakeOver(Transform old)
    {
        CopyLocalPose(old);
        _parent = old._parent;
        if (_parent is not null)
        {
            _parent._children[_parent._children.IndexOf(old)] = this;
        }

        foreach (var child in old._children)
        {
            child._parent = this;
            _children.Add(child);

            // This transform starts dirty, so its next move would not reach children still holding a cached pose.
            child.Invalidate();
        }

        old._children.Clear();
        old._parent = null;
        _colliders = old._colliders;
        old._colliders = null;
        hasChanged = true;
    }

    /// <summary>Adds a child during cloning, without any pose or activation change.</summary>
    internal void AdoptDuringClone(Transform child)
    {
        var go = child.gameObject;
        go.scene.RemoveRoot(go);
        child._parent = this;
        _children.Add(child);
        go.scene = gameObject.scene;
        child.Invalidate();
    }

    private static float SafeDivide(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>
    /// A counter that moves on every change of this transform's world pose or scale, its own or from
    /// above. The world pose is computed first, so that a later change above is sure to reach it.
    /// </summary>
    internal int SettledPoseVersion()
    {
        EnsureWorld();
        return _poseVersion;
    }

    /// <summary>Tells this object's colliders that what their shape is built from has changed.</summary>
    internal void NotifyColliders()
    {
        if (_colliders is not { } colliders)
        {
            return;
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            colliders[i].MarkChanged();
        }
    }

    private void Invalidate()
    {
        hasChanged = true;
        _poseVersion++;
        NotifyColliders();
        if (_worldDirty)
        {
            // Already dirty: descendants were dirtied with it and nothing has been recomputed since.
            return;
        }

        _worldDirty = true;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].Invalidate();
        }
    }

    private void EnsureWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }

        _worldDirty = false;
    }
}
