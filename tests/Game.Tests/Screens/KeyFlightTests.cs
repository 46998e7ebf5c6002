/*
 * Follows one key from the balloon that holds it to its slot in the in-game panel, in a full game
 * session. The save is seeded before the session starts, then the balloon is popped and frames are
 * stepped until the key object is gone. Sizes are taken as world scale, so the scaling of parent
 * objects counts too.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Game.Tests.Session;
using Platform;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Screens;

public sealed class KeyFlightTests
{
    [Fact]
    public void TheKeyBalloon_IsSeeThroughWithItsKeyInside_AndThePoppedKeyShowsLargeThenLandsInItsSlot()
    {
        using var session = new SessionScene();
        session.Seed(5, StarInfo.One, StarInfo.One, StarInfo.One, StarInfo.One);
        PlayerData.KeyLevelCounter = 2;
        session.Start();
        var balloons = session.Level.GetComponentsInChildren<BalloonBehaviour>();
        // Single throws unless exactly one balloon carries a key, so this line is also a check.
        var keyed = balloons.Single(b => b.HasKey);
        var look = keyed._model!.GetComponentInChildren<Renderer>()!.sharedMaterial!;
        var plain = balloons.First(b => !b.HasKey)._model!.GetComponentInChildren<Renderer>()!.sharedMaterial!;
        Assert.True(look.color.a < 0.6f && plain.color.a > 0.99f, $"the key balloon ({look.color}) looks like the others ({plain.color})");

        var key = keyed.KeyObject!;
        Assert.True(key.activeInHierarchy);
        Assert.Same(GameMeshes.Get(GeneratedMeshKind.Key), key.GetComponent<MeshFilter>()!.sharedMesh);
        var inside = key.transform.lossyScale.Y;
        Assert.InRange(inside, 0.5f, 1.2f);

        var panel = session.Scene.InGamePanel;
        panel.ToggleKeyPanelInteractable(true);
        keyed.Pop();
        var largest = 0f;
        // The loop ends when the key is destroyed or after 180 frames; the check below it tells
        // the two apart.
        for (var frame = 0; frame < 180 && key.IsAlive(); frame++)
        {
            largest = MathF.Max(largest, key.transform.lossyScale.Y);
            session.Host.Step();
        }

        Assert.False(key.IsAlive(), "the key never reached its slot");
        // Inside the balloon the key measures at most 1.2, so a peak of at least 2.2 means it
        // clearly grew on its way.
        Assert.InRange(largest, 2.2f, 3.5f);
        Assert.True(panel._collectedKeyPanel!._keyList[0].activeSelf, "the slot did not fill");
    }
}
