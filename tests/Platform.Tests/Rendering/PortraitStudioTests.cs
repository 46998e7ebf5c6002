/*
 * Checks how PortraitStudio shares one camera and one subject among several picture requests.
 * Portrait hands back a texture at once and queues the drawing; a later step sets up the next
 * request, but only after the camera has been switched off. The test plays the window host's part
 * by clearing camera.enabled itself.
 */
using System.Numerics;
using Platform.App;

namespace Platform.Tests.Rendering;

public sealed class PortraitStudioTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EachRequest_GetsItsOwnTexture_AndTheCameraDrawsThemOneAFrameOnce()
    {
        var studio = new GameObject("studio").AddComponent<PortraitStudio>();
        var mesh = MeshBuilder.Primitive(PrimitiveType.Cube);
        var red = studio.Portrait(mesh, new Material(Color.red), Quaternion.Identity, "red");
        var blue = studio.Portrait(mesh, new Material(Color.blue), Quaternion.Identity, "blue");
        Assert.NotSame(red, blue);
        Assert.Equal((studio.size, studio.size), (red.width, red.height));

        _host.Step();
        // True includes inactive children, so the lookup does not depend on what the studio has
        // switched on.
        var camera = studio.GetComponentInChildren<Camera>(true)!;
        var subject = studio.GetComponentInChildren<MeshRenderer>(true)!;
        Assert.True(camera.enabled && camera.renderOnce);
        Assert.Same(red, camera.targetTexture);
        Assert.Equal(Color.red, subject.sharedMaterial!.color);
        Assert.Equal(1 << studio.layer, camera.cullingMask);
        Assert.Equal(studio.layer, subject.gameObject.layer);

        // Headless nothing draws, so the camera keeps waiting on the first picture.
        _host.Step(3);
        Assert.Same(red, camera.targetTexture);

        // The window host switches a render-once camera off once it has drawn it.
        camera.enabled = false;
        _host.Step();
        Assert.Same(blue, camera.targetTexture);
        Assert.Equal(Color.blue, subject.sharedMaterial!.color);

        // With the queue empty, the next step starts nothing: the camera stays off and the subject
        // is hidden.
        camera.enabled = false;
        _host.Step();
        Assert.False(camera.enabled);
        Assert.False(subject.gameObject.activeSelf);
        Assert.Equal(0, studio.Pending);
    }
}
