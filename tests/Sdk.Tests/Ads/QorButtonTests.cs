/*
 * Sends pointer events by hand to a QorButton in a headless host and checks its scale and its
 * click count. The scale changes over ScaleSeconds, so the host is stepped a little longer than
 * that before the scale is read.
 */
using Platform;
using Platform.App;
using Platform.UI;
using QorvexAd;

namespace Sdk.Tests.Ads;

/// <summary>The press-feedback button: it shrinks while held and clicks only on a release over itself.</summary>
public sealed class QorButtonTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists when the button's
    /// GameObject is created.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly QorButton _button;
    private int _clicks;

    public QorButtonTests()
    {
        var go = new GameObject("Button");
        go.AddComponent<RectTransform>();
        _button = go.AddComponent<QorButton>();
        _button.onClick.AddListener(() => _clicks++);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void APress_ClicksOnReleaseOverTheButton_AndNotAfterSlidingOff(bool slideOff, int clicks)
    {
        var pointer = new PointerEventData();
        _button.OnPointerDown(pointer);
        _host.StepSeconds(QorButton.ScaleSeconds + 0.05f);
        Assert.Equal(QorButton.PressedScale, _button.transform.localScale.X, 3);
        if (slideOff)
        {
            _button.OnPointerExit(pointer);
        }

        _button.OnPointerUp(pointer);
        // The click event is sent even after the pointer has slid off, so the button itself has to
        // remember the exit and ignore the click.
        _button.OnPointerClick(pointer);
        _host.StepSeconds(QorButton.ScaleSeconds + 0.05f);

        Assert.Equal(clicks, _clicks);
        Assert.Equal(1f, _button.transform.localScale.X, 3);
        Assert.False(_button.IsPressed);
    }

    [Fact]
    public void ANonInteractableButton_NeitherShrinksNorClicks()
    {
        // A disabled button ignores the press altogether, so its scale is still 1 after 0.3
        // seconds.
        _button.interactable = false;
        var pointer = new PointerEventData();
        _button.OnPointerDown(pointer);
        _host.StepSeconds(0.3f);
        _button.OnPointerUp(pointer);

        Assert.Equal(0, _clicks);
        Assert.Equal(1f, _button.transform.localScale.X, 3);
    }
}
