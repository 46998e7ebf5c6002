/*
 * Checks the table of layer names and the collision pairs set on it: they survive an engine reset,
 * bad entries are refused, and the engine's own names stay put.
 */
using Platform.App;

namespace Platform.Tests.Physics;

public sealed class LayerTests
{
    [Fact]
    public void LayerTable_OutlivesAnEngineReset()
    {
        // Creating and disposing one host first means that the second one starts after a reset.
        new HeadlessHost().Dispose();
        using var host = new HeadlessHost();
        Assert.Equal((TestLayers.Wall, "SpawnBall"), (LayerMask.NameToLayer("Wall"), LayerMask.LayerToName(TestLayers.SpawnBall)));
        Assert.True(Platform.Physics.GetIgnoreLayerCollision(TestLayers.Ball, TestLayers.SpawnBall));
        Assert.False(Platform.Physics.GetIgnoreLayerCollision(TestLayers.Ball, TestLayers.Wall));
    }

    /// <summary>
    /// Layer 5 is the engine's "UI", 32 lies past the last layer, 31, and "Wall" is already in use.
    /// </summary>
    [Theory]
    [InlineData(5, "Lava")]
    [InlineData(32, "Lava")]
    [InlineData(12, "Wall")]
    public void SetLayerName_Refuses_EngineLayersOutOfRangeNumbersAndTakenNames(int layer, string name)
    {
        Assert.ThrowsAny<ArgumentException>(() => LayerMask.SetLayerName(layer, name));
        Assert.Equal(-1, LayerMask.NameToLayer("Lava"));
    }

    [Fact]
    public void EngineLayers_KeepTheirNames()
    {
        Assert.Equal(new[] { "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI" }, Enumerable.Range(0, 6).Select(LayerMask.LayerToName));
    }
}
