/*
 * Checks that the render resolution is kept apart from the window size, that a new engine start
 * resets it, and that sizes of zero or less are refused.
 */
using Platform;
using Platform.App;

namespace Platform.Tests.Core;

public sealed class ScreenResolutionTests
{
    [Fact]
    public void TheRenderResolution_IsTheGames_AndLeavesTheWindowsSize_UntilAFreshEngineStart()
    {
        using (new HeadlessHost())
        {
            Screen.SetSize(1080, 1920, 96);
            Screen.SetResolution(540, 960);
            Screen.vSync = true;

            Assert.Equal((540, 960), (Screen.renderWidth, Screen.renderHeight));
            Assert.Equal((1080, 1920), (Screen.width, Screen.height));
        }

        // The first host is disposed by now; starting this one brings back the values from before
        // any SetResolution.
        using var fresh = new HeadlessHost();
        Assert.Equal((0, 0), (Screen.renderWidth, Screen.renderHeight));
        Assert.False(Screen.vSync);
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, -1)]
    public void AResolutionWithoutPixels_IsRefused_NamingIt(int width, int height)
    {
        using var host = new HeadlessHost();
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetResolution(width, height));
        Assert.Contains($"a render resolution of {width} × {height} is not possible", error.Message, StringComparison.Ordinal);
        // A refused call must change nothing: for 540 × -1, storing the width before checking the
        // height would leave 540 here.
        Assert.Equal(0, Screen.renderWidth);
    }
}
