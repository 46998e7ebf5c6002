using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>A rope piece: hangs its hooked item from the rope's end until the rope is cut. Collisions do nothing.</summary>
public sealed class RopeBehaviour : MechanicBaseBehaviour
{
    public GameObject? _hookedUpItem;

    /// <summary>The point of the hooked item the rope holds it by (the rope's end as designed).</summary>
    public Transform? _ropeEnd;

    private bool _hasAHookedItem;

    public bool HasAHookedItem => _hasAHookedItem;

    public RopeBehaviour()
    {
        _mechanicType = Data.MechanicType.Rope;
    }

    protected override void Start()
    {
        _hasAHookedItem = _hookedUpItem is not null;
        var rope = GetComponent<RopeChain>();
        var body = _hookedUpItem?.GetComponent<Rigidbody>();
        if (rope is not null && body is not null)
        {
            rope.Hook(body, _ropeEnd is not null ? _ropeEnd.position : rope.BottomOf(rope.ElementCount - 1));
        }
    }
}
