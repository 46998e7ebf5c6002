/*
 * Checks where the dimming backdrop stands in the hierarchy, when it is shown and how opaque it is
 * while popups and overlays open and close. The constructor also sets up two HUD objects with
 * records naming the content that lifts them onto the backdrop, so the tests can follow their
 * parent as well. Popups go through the waiting list and need frames to appear, which is why
 * conditions are awaited with StepUntil, while direct opening and immediate closing are checked
 * without a step.
 */
using Platform;
using QorvexNavigation;

namespace Sdk.Tests.Navigation;

public sealed class BackdropTests : IDisposable
{
    private readonly NavigationScene _scene;
    private readonly GameObject _coins;
    private readonly GameObject _keys;
    private readonly GameObject _hud;

    public BackdropTests()
    {
        // Readonly fields cannot be assigned inside a lambda, so the callback fills these locals
        // and the constructor copies them once the scene is built.
        GameObject? coins = null, keys = null, hud = null;
        _scene = new NavigationScene(blacken =>
        {
            hud = GameObject.Create("Hud", null);
            coins = GameObject.Create("Coins", hud.transform);
            keys = GameObject.Create("Keys", hud.transform);
            // Both records name "Gift", with the coins first. That order decides which object is
            // lifted for the overlay.
            blacken.nonBlockedObjects.Add(new NonBlockedObjectInfo(coins, "Chest", "Gift"));
            blacken.nonBlockedObjects.Add(new NonBlockedObjectInfo(keys, "Gift", "Shop"));
        });
        _coins = coins!;
        _keys = keys!;
        _hud = hud!;
        _scene.AddPopup("Chest");
        _scene.AddPopup("Shop");
        _scene.AddOverlay("Gift");
        _scene.Popups.PopupsWithTransparentBackground.Add("Shop");
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void TheBackdrop_SitsBehindThePopup_MovesBehindAnOverlayOverIt_AndHidesWhenAllIsClosed()
    {
        var backdrop = _scene.Backdrop.transform;
        Assert.False(_scene.Backdrop.activeSelf);

        _scene.Popups.Register("Chest");
        Assert.True(_scene.StepUntil(() => _scene.Popups.ActiveView is not null));
        // Sibling index 0 puts the backdrop behind the other children of the popup layer, and 0.6
        // is the configured alpha.
        Assert.Equal((true, _scene.Popups.transform, 0, 0.6f), (_scene.Backdrop.activeSelf, backdrop.parent, backdrop.GetSiblingIndex(), _scene.BackdropImage.color.a));
        Assert.Same(_scene.Backdrop.transform, _coins.transform.parent);

        _scene.Overlays.Open("Gift");
        // No frame is stepped after Open, so the backdrop has to move to the overlay layer within
        // the call itself.
        Assert.Equal((true, _scene.Overlays.transform, 0), (_scene.Backdrop.activeSelf, backdrop.parent, backdrop.GetSiblingIndex()));
        Assert.Same(_scene.Backdrop.transform, _coins.transform.parent);
        Assert.Same(_hud.transform, _keys.transform.parent); // only the first record naming the overlay is lifted

        _scene.Overlays.Close();
        Assert.True(_scene.StepUntil(() => _scene.Overlays.ActiveView is null));
        // The popup under the overlay is still open, so the backdrop returns to it instead of
        // hiding.
        Assert.Equal((true, _scene.Popups.transform, 0), (_scene.Backdrop.activeSelf, backdrop.parent, backdrop.GetSiblingIndex()));
        Assert.Same(_scene.Backdrop.transform, _coins.transform.parent);

        _scene.Popups.Close();
        Assert.True(_scene.StepUntil(() => _scene.Popups.ActiveView is null));
        Assert.True(_scene.Backdrop.activeSelf); // until the layer finds nothing waiting
        Assert.Same(_hud.transform, _coins.transform.parent);
        Assert.Equal((_hud.transform, 0), (_keys.transform.parent, _keys.transform.GetSiblingIndex())); // put back in front, in walk order
        // Hiding comes some frames after the close; the limit of 10 keeps the delay short.
        Assert.True(_scene.StepUntil(() => !_scene.Backdrop.activeSelf, 10));
    }

    [Fact]
    public void ATransparentPopup_ShowsTheBackdropClear_AndTheConfiguredAlphaReturnsAfterIt()
    {
        // Both are queued, so the transparent "Shop" opens first and "Chest" then shows whether
        // the clear alpha leaked into the next popup.
        _scene.Popups.Register("Shop", NavigationType.Queue);
        _scene.Popups.Register("Chest", NavigationType.Queue);
        Assert.True(_scene.StepUntil(() => _scene.Popups.CompareActiveContentType("Shop")));
        Assert.Equal((true, 0f), (_scene.Backdrop.activeSelf, _scene.BackdropImage.color.a));

        _scene.Popups.CloseNow();
        // The alpha is back as soon as CloseNow returns, before the next popup is admitted.
        Assert.Equal(0.6f, _scene.BackdropImage.color.a);
        Assert.True(_scene.StepUntil(() => _scene.Popups.CompareActiveContentType("Chest")));
        Assert.Equal((true, 0.6f), (_scene.Backdrop.activeSelf, _scene.BackdropImage.color.a));
        // Only the image's colour was changed for the clear popup; the configured value has to
        // survive, since it is what gets restored.
        Assert.Equal(0.6f, _scene.Blacken.initialAlphaValue);
    }

    [Fact]
    public void AnOverlayAlone_ShowsTheBackdropBehindIt_AndHidesItWhenClosed()
    {
        // With the animation off, opening and closing both complete inside their calls, so no
        // frames are stepped in this test.
        _scene.Overlays.Open(new OverlayParams("Gift", animationEnabled: false));
        Assert.Equal((true, _scene.Overlays.transform), (_scene.Backdrop.activeSelf, _scene.Backdrop.transform.parent));
        _scene.Overlays.Close();
        Assert.False(_scene.Backdrop.activeSelf);
    }
}
