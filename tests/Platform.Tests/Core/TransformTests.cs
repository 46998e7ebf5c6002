/*
 * Checks the geometry of transforms: Euler conversion, world poses under a parent, child order,
 * path lookup and the camera's mapping between world and screen. The Euler tests only calculate,
 * while the others build objects in a headless host that lives for one test. Results that pass
 * through a rotation or projection are compared within a tolerance, because floats do not come
 * back exact.
 */
using System.Numerics;
using Platform.App;

namespace Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each row holds angles in degrees, a vector and where it must land. The last row fixes the
    /// order: x first takes up to forward, then y takes forward to right; y first would leave up
    /// alone and end at forward.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerTurns => new()
    {
        // Left-handed, y up, z forward; z then x then y.
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(90, 90, 0), Vector3.UnitY, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(EulerTurns))]
    public void EulerAnglesTurnVectorsTheLeftHandedWay(Vector3 degrees, Vector3 from, Vector3 to)
    {
        var turned = Vector3.Transform(from, Euler.ToQuaternion(degrees));
        Assert.True(Vector3.Distance(to, turned) < 1e-5f, $"{degrees} turned {from} into {turned}");
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, 0)]
    [InlineData(0, 0, -90)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var back = Euler.ToQuaternion(Euler.ToEuler(q));
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // ignored. The angles themselves are not compared, since different triples can mean one
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void ChildrenOfAReplacedTransform_FollowItsNextMove()
    {
        var parent = new GameObject("parent");
        var child = GameObject.Create("child", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        // This read also makes the child work out its world pose before the parent's transform is
        // replaced.
        Assert.Equal(1f, child.transform.position.X);

        // A UI rectangle takes the place of the plain transform; the child's cached world pose must not outlive it.
        parent.AddComponent<RectTransform>();
        parent.transform.localPosition = new Vector3(5, 0, 0);
        parent.transform.localPosition = new Vector3(7, 0, 0);

        // The parent's 7 plus the local 1. A result of 6 would mean the second move was missed,
        // and 2 or less a stale pose.
        Assert.Equal(8f, child.transform.position.X);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseOnlyWhenAsked()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.localScale = new Vector3(2, 2, 2);
        parent.localEulerAngles = new Vector3(0, 0, 90);

        var kept = new GameObject("kept").transform;
        kept.position = new Vector3(1, 1, 0);
        kept.SetParent(parent, worldPositionStays: true);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), kept.position) < 1e-4f);

        var local = new GameObject("local").transform;
        local.localPosition = new Vector3(1, 0, 0);
        local.SetParent(parent, worldPositionStays: false);
        // Local (1, 0, 0) is doubled to (2, 0, 0), turned 90 degrees about z to (0, 2, 0) and
        // moved by 10 along x.
        Assert.True(Vector3.Distance(new Vector3(10, 2, 0), local.position) < 1e-4f, local.position.ToString());
        Assert.True(Vector3.Distance(local.position, parent.TransformPoint(local.localPosition)) < 1e-4f);
        Assert.True(Vector3.Distance(local.localPosition, parent.InverseTransformPoint(local.position)) < 1e-4f);
        // The parent's turn carries right to up; its scale of 2 must not lengthen the direction.
        Assert.True(Vector3.Distance(Vector3.UnitY, local.right) < 1e-4f);
    }

    [Fact]
    public void SiblingOrderAndPathLookup()
    {
        var root = new GameObject("root").transform;
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.SetParent(root);
        b.SetParent(root);
        new GameObject("leaf").transform.SetParent(b);

        // Moves b from index 1 to 0, which pushes a to 1.
        b.SetAsFirstSibling();
        Assert.Same(b, root.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());
        // The path starts below root and names one child per segment. The leaf exists, but not
        // under a, so the second lookup gives null.
        Assert.Equal("leaf", root.Find("b/leaf")!.name);
        Assert.Null(root.Find("a/leaf"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CameraScreenAndWorldPointsRoundTrip(bool orthographic)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.transform.position = new Vector3(0, 2, -10);
        var world = new Vector3(1.5f, 3, 4);

        var screen = camera.WorldToScreenPoint(world);
        // The screen point has to carry depth too, or the way back could not pick one point on the
        // line of sight.
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} → {screen} → {back}");

        // +x is to the right and +y up on screen, whose origin is the bottom-left corner.
        var right = camera.WorldToScreenPoint(world + Vector3.UnitX);
        var up = camera.WorldToScreenPoint(world + Vector3.UnitY);
        Assert.True(right.X > screen.X && up.Y > screen.Y);
        var ray = camera.ScreenPointToRay(screen);
        // Measured from the ray's own origin and not from the camera, so the check also holds for
        // parallel orthographic rays.
        Assert.True(Vector3.Distance(Vector3.Normalize(world - ray.origin), ray.direction) < 1e-3f);
    }
}
