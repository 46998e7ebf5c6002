using Platform.App;
using QorvexNavigation;

namespace Sdk.Tests.Navigation;

public sealed class BackButtonTests : IDisposable
{
    private readonly NavigationScene _scene = new();

    public BackButtonTests()
    {
        _scene.AddPanel(CommonContentTypes.MainMenuPanel);
        _scene.AddPanel("Game");
        _scene.AddPopup("Settings");
        _scene.AddPopup("Forced", closeButton: false);
    }

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1.1f, false)]
    public void OnTheMainMenu_OnlyASecondPressWithinASecondQuits(float secondsBetween, bool quits)
    {
        _scene.Panels.Open(CommonContentTypes.MainMenuPanel);
        _scene.StepSeconds(5);

        Nav.HandleEscapeButton();
        Assert.False(Application.quitRequested); // the very first press never quits
        _scene.StepSeconds(secondsBetween);
        Nav.HandleEscapeButton();
        Assert.Equal(quits, Application.quitRequested);

        // A slow second press re-arms: a quick third one quits.
        _scene.StepSeconds(0.2f);
        Nav.HandleEscapeButton();
        Assert.True(Application.quitRequested);
    }

    [Theory]
    [InlineData("Settings", true)]
    [InlineData("Forced", false)]
    public void ElsewhereABackPress_ClosesAPopupWithACloseButton_AndGoesBackToTheMainMenu(string popup, bool popupCloses)
    {
        _scene.Panels.Open("Game");
        _scene.Popups.Open(popup);
        _scene.StepSeconds(0.5f);

        Nav.HandleEscapeButton();
        _scene.StepSeconds(0.5f);
        Assert.Equal(!popupCloses, _scene.Popups.CompareActiveContentType(popup));
        Assert.True(_scene.Panels.CompareActiveContentType(CommonContentTypes.MainMenuPanel));
        Assert.False(Application.quitRequested);
    }

    [Fact]
    public void TheLayers_AreFoundAgain_OnceTheCachedOnesAreDestroyed()
    {
        Assert.Same(_scene.Popups, Nav.Popup);
        Platform.Object.DestroyImmediate(_scene.Popups.gameObject);
        Assert.Null(Nav.Popup);
        Assert.Same(_scene.Panels, Nav.Panel);
    }
}
