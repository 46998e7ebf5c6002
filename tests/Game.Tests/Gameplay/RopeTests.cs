/*
 * Tests the hanging rope: how the ball cuts it, how its tube mesh follows, and that its physics
 * steps allocate no memory. HangRope puts the rope prefab into a rig's level with a balloon as the
 * hooked weight and returns the parts the tests need. RopeChain holds the elements and knows which
 * are torn, RopeCutterBehaviour tears one, and RopeTube rewrites the mesh to match. A cut comes
 * from a thrown ball in the first test and from a direct call to Cut in the others.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Platform;
using Platform.Content;

namespace Game.Tests.Gameplay;

public sealed class RopeTests
{
    // The diagonal throw leaves along (-9, 12) and crosses x = -4.5 at y = -1.5, half a unit down a rope hung at y = -1,
    // well above the item hooked at its end.
    private static readonly Vector2 _diagonalPull = new(0.6f, -0.8f);

    [Fact]
    public void ABallCrossingTheRope_CutsItOnceAtItsMiddleElement_AndTheHookedItemDrops()
    {
        using var rig = new GameplayRig();
        var (rope, chain, cutter, item) = HangRope(rig, new Vector3(-4.5f, -1f, 0));
        // 60 frames are 1.2 s for the rope to settle, so hungAt is a resting height: -1 - 3.15 =
        // -4.15, inside the range below.
        rig.Step(60);
        Assert.Equal(10, rope.GetComponentsInChildren<RopeLink>(true).Length);
        var hungAt = item.transform.position;
        Assert.InRange(hungAt.Y, -4.4f, -3.9f);
        Assert.False(cutter.IsCut);

        rig.Throw(_diagonalPull);
        Assert.True(rig.StepUntil(() => cutter.IsCut, 60), "the ball crossed the rope without cutting it");
        rig.Step(40);

        Assert.Equal(chain.ElementCount / 2, cutter.CutElement);
        // The ball may go on touching the rope during the 40 frames after the cut, yet the version
        // has risen only once.
        Assert.Equal(1, chain.Version);
        // Compares the flag of every element, so a tear anywhere besides index 5 fails too.
        Assert.Equal(Enumerable.Range(0, chain.ElementCount).Select(i => i == 5), Enumerable.Range(0, chain.ElementCount).Select(chain.IsTorn));
        Assert.False(chain.Element(5).activeSelf);
        Assert.True(item.transform.position.Y < hungAt.Y - 2f, $"the hooked item still hangs at {item.transform.position}");
        // The item hung only about 3.15 below the peg, so the last element can be 4 below it only
        // after falling.
        Assert.True(chain.Element(9).transform.position.Y < chain.Anchor.Y - 4f, "the lower piece of rope falls with the item");
        Assert.True(Vector3.Distance(chain.TopOf(0), chain.Anchor) < 0.2f, "the upper piece stays tied to its peg");
        Assert.True(rope.GetComponent<RopeBehaviour>()!.HasAHookedItem);
    }

    [Fact]
    public void TheTube_FollowsTheElements_AndSplitsInTwoWhenCut()
    {
        using var rig = new GameplayRig();
        var (rope, chain, cutter, _) = HangRope(rig, new Vector3(-4.5f, -1f, 0));
        rig.Step(5);
        var mesh = rope.GetComponent<RopeTube>()!.Mesh!;
        // An index of 0 counts as unused, because the array keeps its length and a cut blanks
        // entries in place of shortening it.
        var whole = mesh.triangles.Count(i => i != 0);
        var (vertices, triangles, version) = (mesh.vertices, mesh.triangles, mesh.version);

        cutter.Cut();
        rig.Step(30);
        var cut = mesh.triangles.Count(i => i != 0);
        // Some triangles must vanish with the torn element, but at least half must remain, so both
        // pieces are still drawn.
        Assert.InRange(cut, whole / 2, whole - 1);

        // Rewritten in place every frame: the same arrays, a new version for the host to upload.
        Assert.Same(vertices, mesh.vertices);
        Assert.Same(triangles, mesh.triangles);
        Assert.True(mesh.version >= version + 30);

        // Every drawn vertex lies within the tube's radius of some whole element's axis.
        var toWorld = rope.transform.localToWorldMatrix;
        var drawn = new HashSet<int>(mesh.triangles.Where(i => i != 0));
        foreach (var v in drawn)
        {
            // Vertices are local to the rope, while the chain's end points are in world space.
            var p = Vector3.Transform(mesh.vertices[v], toWorld);
            // Torn elements are left out, so a vertex still stretched across the gap has nothing
            // near it and fails.
            var nearest = Enumerable.Range(0, chain.ElementCount).Where(i => !chain.IsTorn(i)).Min(i => DistanceToSegment(p, chain.TopOf(i), chain.BottomOf(i)));
            Assert.True(nearest < 0.2f, $"vertex {v} at {p} is {nearest} from the rope");
        }
    }

    [Fact]
    public void APhysicsStepWithTheRope_AllocatesNothing_WholeOrCut()
    {
        using var rig = new GameplayRig();
        var (_, chain, cutter, _) = HangRope(rig, new Vector3(-4.5f, -1f, 0));
        // Stepping the physics scene directly keeps the other work of a frame, such as redrawing
        // the tube, out of the measurement.
        var physics = SceneManager.GetActiveScene().GetPhysicsScene();
        Assert.Equal(0, SteadyAllocationOf(physics, chain));
        cutter.Cut();
        Assert.Equal(0, SteadyAllocationOf(physics, chain));
    }

    // A phase is played through once before it is measured: the dropped item's first landing, the first step in
    // which many islands fall asleep together and Jitter2's per-thread contact solver each grow a table once,
    // not per step. The measured steps then swing every element anew, the lower piece dragging on the floor.
    private static long SteadyAllocationOf(PhysicsScene physics, RopeChain chain)
    {
        Swing(chain);
        Simulate(physics, 150);
        Swing(chain);
        var (upper, lower) = (chain.Element(4).transform, chain.Element(9).transform);
        var (upperFrom, lowerFrom) = (upper.position, lower.position);
        var (upperMoved, lowerMoved) = (0f, 0f);
        // Counts this thread's allocations only. The loop body therefore keeps to floats and
        // vectors, and the message text is built after the total has been taken.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            physics.Simulate(GameplayRig.Dt);
            upperMoved = MathF.Max(upperMoved, Vector3.Distance(upperFrom, upper.position));
            lowerMoved = MathF.Max(lowerMoved, Vector3.Distance(lowerFrom, lower.position));
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A sleeping rope would allocate nothing and prove nothing, so both parts must have moved
        // for the figure to count.
        Assert.True(upperMoved > 0.1f && lowerMoved > 0.1f, $"the rope hardly moved while measured ({upperMoved}, {lowerMoved})");
        return allocated;
    }

    /// <summary>
    /// Pushes one element above the tear at index 5 and one below it, so both pieces swing once the
    /// rope is cut. VelocityChange makes the push independent of mass.
    /// </summary>
    private static void Swing(RopeChain chain)
    {
        chain.Element(4).GetComponent<Rigidbody>()!.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        chain.Element(9).GetComponent<Rigidbody>()!.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
    }

    private static void Simulate(PhysicsScene physics, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            physics.Simulate(GameplayRig.Dt);
        }
    }

    private static (GameObject Rope, RopeChain Chain, RopeCutterBehaviour Cutter, GameObject Item) HangRope(GameplayRig rig, Vector3 at)
    {
        var rope = Object.Instantiate(Resources.Load<GameObject>("Pieces/Rope")!, at, Quaternion.Identity, rig.Level.transform);
        var item = Object.Instantiate(Resources.Load<GameObject>("Prefabs/Balloon")!, at + new Vector3(0, -3.15f, 0), Quaternion.Identity, rope.transform);
        var body = item.GetComponent<Rigidbody>()!;
        // A kinematic body would ignore gravity and the rope, and so would neither load it nor
        // drop.
        body.isKinematic = false;
        body.useGravity = true;
        body.mass = 0.3f;
        // Set before the first step, so that components starting in that step already find their
        // item.
        rope.GetComponent<RopeBehaviour>()!._hookedUpItem = item;
        rig.Step(1);
        return (rope, rope.GetComponent<RopeChain>()!, rope.GetComponent<RopeCutterBehaviour>()!, item);
    }

    /// <summary>
    /// Projects p onto the line through a and b and clamps the result to the segment: for a =
    /// (0,0,0), b = (0,-1,0) and p = (0,-3,0), t is cut from 3 to 1 and the distance is 2. The two
    /// ends must differ, or the division gives NaN.
    /// </summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + (ab * t));
    }
}
