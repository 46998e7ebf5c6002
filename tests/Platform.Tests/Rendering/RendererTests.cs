using Platform.App;

namespace Platform.Tests.Rendering;

public sealed class RendererTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ACopyKeepsItsMaterialsAndOrderAndMakesItsOwnInstance()
    {
        var shared = new Material(Color.red);
        var original = new GameObject("balloon").AddComponent<MeshRenderer>();
        original.sharedMaterial = shared;
        original.sortingOrder = 3;
        var tinted = original.material!;
        tinted.color = Color.blue;

        var copy = Object.Instantiate(original.gameObject).GetComponent<MeshRenderer>()!;
        Assert.Equal(3, copy.sortingOrder);
        Assert.Same(tinted, copy.sharedMaterial);

        var own = copy.material!;
        Assert.NotSame(tinted, own);
        own.color = Color.green;
        Assert.Equal(Color.blue, original.material!.color);
        Assert.Equal(Color.red, shared.color);
    }
}
