/*
 * Tests that PrimitiveLook gives renderers of equal colour and lighting one shared material, and
 * that recolouring one renderer leaves the rest unchanged.
 */
using Game.Scripts.Behaviours;
using Platform;
using Platform.App;

namespace Game.Tests.Gameplay;

public sealed class PrimitiveLookTests
{
    [Fact]
    public void ObjectsThatLookTheSame_ShareOneMaterial_AndChangingOneLeavesTheOthersAlone()
    {
        using var host = new HeadlessHost();
        var grey = new Color(0.35f, 0.38f, 0.45f);
        var first = Make(grey, unlit: false);
        var second = Make(grey, unlit: false);
        var unlit = Make(grey, unlit: true);
        var white = Make(Color.white, unlit: false);

        Assert.Same(first.sharedMaterial, second.sharedMaterial);
        Assert.NotSame(first.sharedMaterial, unlit.sharedMaterial);
        Assert.NotSame(first.sharedMaterial, white.sharedMaterial);

        // Goes through material, not sharedMaterial, so this renderer must get a copy of its own.
        first.material!.color = Color.red;
        Assert.Equal(grey, second.sharedMaterial!.color);
        // A look made afterwards would reveal a cache that now hands out the red material.
        Assert.Equal(grey, Make(grey, unlit: false).sharedMaterial!.color);
    }

    private static MeshRenderer Make(Color color, bool unlit)
    {
        var go = new GameObject("Look");
        // Inactive while the fields are set, so that PrimitiveLook finds the colour and lighting
        // in place when it is activated.
        go.SetActive(false);
        var look = go.AddComponent<PrimitiveLook>();
        look.color = color;
        look.unlit = unlit;
        go.SetActive(true);
        return go.GetComponent<MeshRenderer>()!;
    }
}
