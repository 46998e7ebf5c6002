/*
 * Covers what happens to a balloon when it is hit and popped: the hit count and label of the
 * multiple-hit kind, the swap from model to pop picture, and the fading of the marks left behind.
 * The tests run in a GameplayRig and read the behaviours' own fields, such as _popImage and
 * _model. A multiple-hit balloon is built by the helper at the bottom and added through the rig's
 * configure callback, while the other tests use balloons already in the level.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Platform;

namespace Game.Tests.Gameplay;

public sealed class BalloonTests
{
    /// <summary>
    /// Shared by the helper, which places the balloon here, and the test, which carries the ball
    /// here to hit it.
    /// </summary>
    private static readonly Vector3 _multipleHitAt = new(0, -3, 0);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void AMultipleHitBalloon_NeedsItsHits_CountingDownItsLabel_AndCountsAsOneBalloon(int hits)
    {
        MultipleHitBalloonBehaviour? balloon = null;
        using var rig = new GameplayRig(configure: level => balloon = AddMultipleHitBalloon(level, hits));
        var total = rig.Level.TotalBalloonCount;
        var popped = new List<BalloonBehaviour>();
        BalloonBehaviour.BalloonPopped += popped.Add;
        var rest = rig.Ball.transform.position;

        // Runs one pass more than needed. With three hits the remaining count goes 2, 1, 0, 0: the
        // last pass shows that a popped balloon ignores further contact.
        for (var hit = 1; hit <= hits + 1; hit++)
        {
            // The resting ball is carried through the balloon's volume and back: one entry, one hit.
            rig.Ball.transform.position = _multipleHitAt;
            rig.Step(2);
            // Without the way back the ball would stay inside the volume, and the next pass would
            // bring no new entry.
            rig.Ball.transform.position = rest;
            rig.Step(2);

            var left = Math.Max(hits - hit, 0);
            Assert.Equal(left, balloon!.MultiplyValue);
            // The label becomes empty at zero instead of showing "0".
            Assert.Equal(left > 0 ? left.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty, balloon._text!.text);
            Assert.Equal(left == 0, balloon.IsPopped);
            // The list still has one element after the extra pass, so the event is raised once per
            // balloon, not once per hit.
            Assert.Equal(left == 0 ? new[] { (BalloonBehaviour)balloon } : Array.Empty<BalloonBehaviour>(), popped);
            // The level counts balloons, not hits: the number stays at the total until the last
            // hit and then drops by one.
            Assert.Equal(left == 0 ? total - 1 : total, rig.Level.BalloonCount);
        }
    }

    [Fact]
    public void APop_HidesTheModel_AndShowsThePopPictureWhereTheBalloonWas()
    {
        using var rig = new GameplayRig();
        var balloon = rig.Level.GetComponentsInChildren<BalloonBehaviour>()[0];
        var picture = balloon._popImage!;
        Assert.False(picture.activeSelf);
        Assert.Same(balloon.transform, picture.transform.parent);

        balloon.Pop();

        Assert.False(balloon._model!.activeSelf);
        // activeInHierarchy also requires active parents, so the picture must not be hidden along
        // with the model.
        Assert.True(picture.activeInHierarchy);
        Assert.Equal(BalloonBehaviour.PopText, picture.GetComponent<TextMesh>()!.text);
        Assert.Equal(balloon.transform.position.X, picture.transform.position.X, 4);
        Assert.Equal(balloon.transform.position.Y, picture.transform.position.Y, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePopLabelAndTheSplash_FadeAfterAFewSeconds_OrAtOnceWhenTheLevelEnds(bool levelEnds)
    {
        using var rig = new GameplayRig();
        var balloons = rig.Level.GetComponentsInChildren<BalloonBehaviour>();
        var balloon = balloons[0];
        var label = balloon._popImage!;
        var splash = balloon._splashBehaviour!._renderer!.gameObject;
        // Taken before the pop, as the reference for the checks during the hold, during the fade
        // and after it.
        var colour = label.GetComponent<TextMesh>()!.color;
        balloon.Pop();
        rig.Step();
        Assert.True(label.activeInHierarchy && splash.activeInHierarchy);

        if (levelEnds)
        {
            rig.Level.CompleteLevel(true);
            rig.Host.StepSeconds(0.3f, GameplayRig.Dt);
            // 0.3 seconds after the end the label is already fainter, so the fade did not wait for
            // the hold time.
            Assert.True(label.GetComponent<TextMesh>()!.color.a < colour.a, "the label does not fade when the level ends");
            rig.Host.StepSeconds(MarkFade.FadeSeconds, GameplayRig.Dt);
        }
        else
        {
            // Stops half a second before the hold time is over, when the marks must still be
            // visible at full strength.
            rig.Host.StepSeconds(MarkFade.HoldSeconds - 0.5f, GameplayRig.Dt);
            Assert.True(label.activeInHierarchy && splash.activeInHierarchy, "the marks went too soon");
            Assert.Equal(colour.a, label.GetComponent<TextMesh>()!.color.a, 3);
            // Covers the remaining half second of the hold, the whole fade and a margin of 0.1
            // seconds.
            rig.Host.StepSeconds(0.5f + MarkFade.FadeSeconds + 0.1f, GameplayRig.Dt);
        }

        Assert.False(label.activeInHierarchy, "the pop label stays");
        Assert.False(splash.activeInHierarchy, "the splash stays");
        // The label is hidden by now, yet its alpha is back at the starting value, so the fade
        // leaves no transparent colour behind.
        Assert.Equal(colour.a, label.GetComponent<TextMesh>()!.color.a, 3);
    }

    // Made the way a design would place it: switched off until its fields are set, then woken.
    private static MultipleHitBalloonBehaviour AddMultipleHitBalloon(LevelBehaviour level, int hits)
    {
        var go = new GameObject("Multiple Hit Balloon") { layer = LayerMask.NameToLayer("Balloon") };
        go.SetActive(false);
        go.transform.SetParent(level.transform, false);
        go.transform.position = _multipleHitAt;
        var body = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the balloon stays at its place while the ball is moved
        // through it.
        body.isKinematic = true;
        body.useGravity = false;
        var model = MeshBuilder.CreatePrimitive(PrimitiveType.Sphere, go.transform);
        var balloon = go.AddComponent<MultipleHitBalloonBehaviour>();
        balloon._multiplyValue = hits;
        balloon._model = model;
        var volume = go.AddComponent<SphereCollider>();
        volume.radius = 0.6f;
        // As a trigger the volume registers the ball's entry without pushing it away.
        volume.isTrigger = true;
        go.AddComponent<BalloonTrigger>();
        go.SetActive(true);
        return balloon;
    }
}
