/*
 * Checks how long a notice stays on the banner and how it goes away. Notices are sent through a
 * static Show, which reaches the banner built earlier in the test; Shown is null when nothing is
 * displayed.
 */
using Game.Scripts.Views.Builders;
using Game.Scripts.Views.Elements;

namespace Game.Tests.Screens;

public sealed class NoticeBannerTests : IDisposable
{
    private readonly ScreenScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void PassingNotice_ShowsAndHidesAfterItsSeconds_WhileALastingOneStays()
    {
        var banner = NoticeBannerBuilder.Build();
        _scene.Host.Step(1);

        NoticeBanner.Show("Progress cannot be saved: the disk is full.");
        Assert.Equal("Progress cannot be saved: the disk is full.", banner.Shown);
        _scene.StepSeconds(NoticeBanner.PassingSeconds + 0.1f);
        Assert.Null(banner.Shown);

        NoticeBanner.Show("No level can be shown.", lasting: true);
        // Three times the passing duration shows that a lasting notice is not just given a longer
        // timer of that order.
        _scene.StepSeconds(NoticeBanner.PassingSeconds * 3);
        Assert.Equal("No level can be shown.", banner.Shown);
    }

    [Fact]
    public void Tapping_HidesTheNotice_AndWithoutABannerAShowOnlyLogs()
    {
        // No banner exists yet in this test, so the call must return without throwing.
        NoticeBanner.Show("nobody sees this");

        var banner = NoticeBannerBuilder.Build();
        _scene.Host.Step(1);
        NoticeBanner.Show("tap me", lasting: true);
        ScreenScene.Click(banner._dismissButton);
        Assert.Null(banner.Shown);
    }
}
