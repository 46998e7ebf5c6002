/*
 * Checks that jointed bodies hang from a fixed point, come apart when a link is broken, and join
 * again when a body is rebuilt. Chain builds the links at their resting places, so the tests first
 * let them settle and then compare heights. Link i rests at y = -(i + 1), which is where the
 * expected ranges come from.
 */
using System.Numerics;

namespace Platform.Tests.Physics;

/// <summary>Joints hold a chain of bodies together under gravity, and a broken joint lets the part below it fall.</summary>
public sealed class JointTests : PhysicsFixture
{
    public static TheoryData<string> Breaks => new() { "disable", "destroy", "deactivateBody" };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void AChainHangsFromItsAnchor_AndFallsBelowABrokenLink(string breaking)
    {
        var links = Chain(4);
        Steps(120);
        var bottom = links[^1].transform.position;
        Assert.InRange(bottom.Y, -4.2f, -3.6f);
        Assert.InRange(MathF.Abs(bottom.X), 0f, 0.05f);

        // This joint ties the third link to the second. Breaking it frees the lower two links,
        // while the first must stay near -1.
        var joint = links[2].GetComponent<Joint>()!;
        Assert.True(joint.isLinked);
        switch (breaking)
        {
            case "disable":
                joint.enabled = false;
                break;
            case "destroy":
                Object.Destroy(joint);
                break;
            default:
                // Here the joint itself is left alone and the body it connects to goes away, which
                // must release the links below just the same.
                links[1].SetActive(false);
                break;
        }

        Steps(30);
        Assert.True(links[^1].transform.position.Y < bottom.Y - 1f, "the links below the break fall");
        Assert.InRange(links[0].transform.position.Y, -1.2f, -0.8f);
    }

    [Fact]
    public void ARebuiltBodyIsLinkedAgain()
    {
        var links = Chain(2);
        Steps(10);
        links[1].SetActive(false);
        // A step between switching off and on lets the simulation run without the body before it
        // is built again.
        Steps(1);
        links[1].SetActive(true);
        Steps(60);
        Assert.True(links[1].GetComponent<Joint>()!.isLinked);
        Assert.InRange(links[1].transform.position.Y, -2.2f, -1.8f);
    }

    // Links one unit long hanging straight down from the origin, each jointed at its top.
    private static GameObject[] Chain(int count)
    {
        var links = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("link " + i);
            go.transform.position = new Vector3(0, -(i + 1), 0);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.1f;
            capsule.height = 1f;
            // Neighbouring capsules meet end to end, so as triggers they cannot push each other
            // and only the joints hold the chain.
            capsule.isTrigger = true;
            go.AddComponent<Rigidbody>().mass = 0.2f;
            var joint = go.AddComponent<Joint>();
            // One unit above the link's centre is the centre of the link before it, or the origin
            // for the first link.
            joint.anchor = new Vector3(0, 1, 0);
            // Without a connected body the first link is held to a fixed point in the world.
            joint.connectedBody = i == 0 ? null : links[i - 1].GetComponent<Rigidbody>();
            links[i] = go;
        }

        return links;
    }
}
