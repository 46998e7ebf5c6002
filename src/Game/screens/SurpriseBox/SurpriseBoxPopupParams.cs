/*
 * Carries the chests and their controller to the popup, and gives the base the screen type and
 * queued navigation.
 */
using Game.Scripts.Controllers;
using QorvexNavigation;

namespace Game.Scripts.Views.Elements;

/// <summary>Opens the surprise box after whatever popups wait before it.</summary>
public sealed class SurpriseBoxPopupParams : PopupParams
{
    public SurpriseBoxPopupParams(List<SurpriseBoxData> chests, SurpriseBoxController controller)
        : base(GameContentTypes.SurpriseBoxPopup, NavigationType.Queue)
    {
        // The caller's list is kept, not copied, so later changes to it show here.
        SurpriseBoxDataList = chests;
        Controller = controller;
    }

    public List<SurpriseBoxData> SurpriseBoxDataList { get; }

    public Action? CallBack { get; set; }

    public SurpriseBoxController Controller { get; }
}
