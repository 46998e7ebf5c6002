using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>One element of a rope: hands what enters its trigger to the rope's cutter.</summary>
public sealed class RopeLink : Behaviour
{
    private RopeCutterBehaviour? _cutter;

    protected override void Awake() => _cutter = GetComponentInParent<RopeCutterBehaviour>(true);

    protected override void OnTriggerEnter(Collider other) => _cutter?.OnRopeEntered(other, this);
}
