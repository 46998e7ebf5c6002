using Platform.UI;
using QorvexGM;
using QorvexNavigation;

namespace QorvexAd;

/// <summary>Tells the player a newer version is needed; its button opens the game's store page.</summary>
public sealed class UpdateRequiredPopup : PopupView
{
    public Button? _okButton;

    protected override void Awake() => _okButton?.onClick.AddListener(QorGm.OpenStorePage);
}
