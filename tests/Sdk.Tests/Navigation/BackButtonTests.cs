/*
 * Drives the static navigation entry point through its back-button handling: closing a popup or a
 * back target, returning to the main menu, and quitting from there. xUnit builds the class anew
 * for each test case, so the constructor gives each one a fresh scene with the same panels and
 * popups, and Dispose tears it down. A test opens a starting state, steps frames so the opening
 * can finish, sends the press, steps again and then reads the active content or the quit flag. The
 * last two tests cover a tap on the backdrop and the lookup of the layers.
 */
using System.Numerics;
using Platform;
using Platform.App;
using QorvexNavigation;

namespace Sdk.Tests.Navigation;

public sealed class BackButtonTests : IDisposable
{
    private readonly NavigationScene _scene = new();

    /// <summary>
    /// "Settings" and "Forced" differ only in their close button, and the tests use that difference
    /// to tell a popup the player may dismiss from one that must stay.
    /// </summary>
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
        // With 0.5 s between the presses the flag is set here; with 1.1 s the second press counts
        // as a new first one.
        Assert.Equal(quits, Application.quitRequested);

        // A slow second press re-arms: a quick third one quits.
        _scene.StepSeconds(0.2f);
        // This press matters for the 1.1 s row: it comes 0.2 s after the second press, inside the
        // window that press opened. In the 0.5 s row the quit was already requested.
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
        // The panel changes in both rows, so a popup without a close button stays up but does not
        // hold back the return to the menu.
        Assert.True(_scene.Panels.CompareActiveContentType(CommonContentTypes.MainMenuPanel));
        Assert.False(Application.quitRequested);
    }

    [Fact]
    public void ABackPress_ClosesTheLatestBackTarget_OnePerPress_AndStaysOnThePanel()
    {
        _scene.Panels.Open("Game");
        _scene.StepSeconds(0.5f);
        var closed = new List<string>();
        // Targets answer in reverse order of adding, so the later "shop" must close before "map".
        Nav.AddBackTarget("map", () => closed.Add("map"));
        Nav.AddBackTarget("shop", () => closed.Add("shop"));

        Nav.HandleEscapeButton();
        Assert.Equal(new[] { "shop" }, closed);
        Nav.HandleEscapeButton();
        Assert.Equal(new[] { "shop", "map" }, closed);
        Assert.Equal(0, Nav.BackTargetCount);
        // Half a second leaves time for a panel change to show, so a press that also led back to
        // the menu would fail the next check.
        _scene.StepSeconds(0.5f);
        Assert.True(_scene.Panels.CompareActiveContentType("Game"));
    }

    [Fact]
    public void APopupClosesBeforeABackTarget_AndARemovedTargetIsNotClosed()
    {
        _scene.Panels.Open(CommonContentTypes.MainMenuPanel);
        var closed = 0;
        Nav.AddBackTarget("map", () => closed++);
        _scene.Popups.Open("Settings");
        _scene.StepSeconds(0.5f);

        Nav.HandleEscapeButton();
        _scene.StepSeconds(0.5f);
        Assert.False(_scene.Popups.CompareActiveContentType("Settings"));
        // The press was used up by the popup, so the target added before it has not been called.
        Assert.Equal(0, closed);

        Nav.RemoveBackTarget("map");
        Nav.HandleEscapeButton();
        Assert.Equal(0, closed);
    }

    [Fact]
    public void WithoutAMainMenu_ABackPressKeepsThePanel()
    {
        // A second scene is needed because the constructor has already given the shared one a main
        // menu to go back to.
        using var scene = new NavigationScene();
        scene.AddPanel("Game");
        scene.Panels.Open("Game");
        scene.StepSeconds(0.5f);

        Nav.HandleEscapeButton();
        scene.StepSeconds(0.5f);
        Assert.True(scene.Panels.CompareActiveContentType("Game"));
    }

    [Fact]
    public void TheEscapeKey_IsTheBackKey()
    {
        _scene.Panels.Open("Game");
        _scene.Popups.Open("Settings");
        _scene.StepSeconds(0.5f);

        // Key down and key up are separated by a frame, so the press is seen as held for one step
        // before it is released.
        Input.QueueKey(KeyCode.Escape, true);
        _scene.Step();
        Input.QueueKey(KeyCode.Escape, false);
        _scene.StepSeconds(0.5f);
        Assert.False(_scene.Popups.CompareActiveContentType("Settings"));
    }

    [Theory]
    [InlineData("Settings", true)]
    [InlineData("Forced", false)]
    public void ATapOnTheBackdrop_ClosesAPopupWithACloseButton(string popup, bool closes)
    {
        // The popup is built without a graphic of its own; this image gives the later tap on its
        // middle something of the popup to land on.
        _scene.Popups.Definitions["Settings"].gameObject.AddComponent<Platform.UI.Image>();
        _scene.Panels.Open("Game");
        _scene.Popups.Open(popup);
        _scene.StepSeconds(0.5f);

        // Beside the 800 × 1000 popup in the middle of the 1080 × 1920 screen.
        _scene.Click(new Vector2(540, 150));
        _scene.StepSeconds(0.5f);
        Assert.Equal(!closes, _scene.Popups.CompareActiveContentType(popup));

        // In the "Forced" row the popup is still open here and would stand in the way of
        // "Settings", so the layer is emptied first.
        _scene.Popups.CloseNow();
        _scene.Popups.Open("Settings");
        _scene.StepSeconds(0.5f);
        _scene.Click(new Vector2(540, 960));
        _scene.StepSeconds(0.5f);
        Assert.True(_scene.Popups.CompareActiveContentType("Settings"), "a tap on the popup itself keeps it open");
    }

    [Fact]
    public void TheLayers_AreFoundAgain_OnceTheCachedOnesAreDestroyed()
    {
        Assert.Same(_scene.Popups, Nav.Popup);
        Platform.Object.DestroyImmediate(_scene.Popups.gameObject);
        // A destroyed layer must read as a plain null, while the panel layer, which still exists,
        // is found as before.
        Assert.Null(Nav.Popup);
        Assert.Same(_scene.Panels, Nav.Panel);
    }
}
