using Platform;
using QorvexGM;
using QorvexNavigation;

namespace QorvexAd;

/// <summary>Puts the backend's notices on screen: the update-required popup, ahead of every popup waiting.</summary>
public sealed class CommonUiController : Behaviour
{
    private readonly Action _onUpdateRequired;

    public CommonUiController()
    {
        _onUpdateRequired = OnUpdateRequired;
    }

    protected override void Awake() => QorGmControllerBase.UpdateRequired += _onUpdateRequired;

    protected override void OnDestroy() => QorGmControllerBase.UpdateRequired -= _onUpdateRequired;

    private static void OnUpdateRequired() => Nav.Popup?.Register(CommonContentTypes.UpdateRequiredPopup, NavigationType.Stack);
}
