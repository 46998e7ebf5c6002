/*
 * Compares physics runs within one process after shifting the ids that shapes receive. ShiftIds
 * builds, steps and destroys throwaway boxes, and only then is the scene under test made. Pile
 * plays a ball into stacked crates and returns the end positions as one string, so two runs are
 * compared as text; the trigger test reads a probe's journal instead. Both piles run in the same
 * fixture, so Pile has to clear its own objects away before it returns.
 */
using System.Numerics;

namespace Platform.Tests.Physics;

/// <summary>
/// The same scene plays out the same way whatever was simulated before it: Jitter2 meets pairs in an order that
/// follows its shapes' ids (and the process's hash seed), so shapes made earlier stand in for another run.
/// </summary>
public sealed class RepeatabilityTests : PhysicsFixture
{
    [Theory]
    [InlineData(7)]
    [InlineData(19)]
    public void APileKnockedOverByABall_EndsTheSameWay_HoweverManyShapesCameBefore(int before)
    {
        var first = Pile(0);
        var second = Pile(before);

        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(13)]
    public void VolumesEnteredInOneStep_AreReportedInTheOrderTheyWereMade(int before)
    {
        ShiftIds(before);
        var (ball, _) = Ball("ball", new Vector3(0, 0, 0), gravity: false);
        var probe = ball.AddComponent<PhysicsProbe>();
        // The names are out of alphabetical order, so a report sorted by name would fail. All five
        // boxes share the ball's centre, which makes it enter them in the same step.
        foreach (var name in new[] { "d", "a", "c", "b", "e" })
        {
            Box(name, Vector3.Zero, Vector3.One, trigger: true);
        }

        Steps(1);

        Assert.Equal(["TriggerEnter d", "TriggerEnter a", "TriggerEnter c", "TriggerEnter b", "TriggerEnter e"], probe.Journal);
    }

    private string Pile(int before)
    {
        ShiftIds(before);
        var made = new List<GameObject>
        {
            Wall(new Vector3(0, -12.25f, 0), new Vector3(20, 4.5f, 1)),
            Wall(new Vector3(-8, 0, 0), new Vector3(4, 29, 1)),
            Wall(new Vector3(8, 0, 0), new Vector3(4, 29, 1)),
        };
        var bodies = new List<Transform>();
        for (var i = 0; i < 12; i++)
        {
            var crate = new GameObject($"crate {i}");
            // Four columns by three rows: crate 5 is column 1, row 1, so it starts at x = -4 +
            // 1.05 = -2.95 and y = -9.4 + 1.05 = -8.35.
            crate.transform.position = new Vector3(-4 + (i % 4 * 1.05f), -9.4f + (i / 4 * 1.05f), 0);
            crate.AddComponent<BoxCollider>();
            var body = crate.AddComponent<Rigidbody>();
            body.mass = 0.5f;
            body.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
            bodies.Add(crate.transform);
        }

        var (ball, ballBody) = Ball("ball", new Vector3(4, -8, 0), radius: 0.3f);
        ballBody.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        ballBody.velocity = new Vector3(-15, 3, 0);
        bodies.Add(ball.transform);

        Steps(400);
        // The R format round-trips a float, so even a last-bit difference changes the string. Z is
        // left out because every body has it frozen.
        var end = string.Join(" ", bodies.Select(t => $"{t.position.X:R},{t.position.Y:R}"));
        foreach (var t in bodies)
        {
            Object.Destroy(t.gameObject);
        }

        foreach (var go in made)
        {
            Object.Destroy(go);
        }

        Steps(1);
        return end;
    }

    // Colliders simulated and gone before the scene: they take ids, as an earlier level in the same process would.
    private void ShiftIds(int count)
    {
        var earlier = new List<GameObject>();
        // With a count of 0 nothing is made, yet both steps below still run, so every scene starts
        // after the same number of steps.
        for (var i = 0; i < count; i++)
        {
            earlier.Add(Box($"earlier {i}", new Vector3(100 + (2 * i), 100, 0), Vector3.One));
        }

        Steps(1);
        foreach (var go in earlier)
        {
            Object.Destroy(go);
        }

        Steps(1);
    }

    private static GameObject Wall(Vector3 position, Vector3 scale)
    {
        var wall = new GameObject("wall") { layer = LayerMask.NameToLayer("Wall") };
        wall.transform.position = position;
        wall.transform.localScale = scale;
        wall.AddComponent<BoxCollider>();
        return wall;
    }
}
