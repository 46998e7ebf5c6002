using Game.Scripts.Views;
using Game.Scripts.Views.Panels;
using Platform;
using Platform.UI;
using QorvexNavigation;

namespace Game.Scripts.Views.Elements;

/// <summary>The in-game shop button: it opens the shop only while the in-game panel is the active one.</summary>
public sealed class ShopButtonElement : Behaviour
{
    private readonly Action _onClicked;
    private Button? _button;

    public ShopButtonElement()
    {
        _onClicked = OnClicked;
    }

    /// <summary>Opens the shop through the in-game panel; a tap that arrives while another panel is in front does nothing.</summary>
    public void OnClicked()
    {
        if (Nav.Panel is { } panels && panels.CompareActiveContentType(GameContentTypes.InGamePanel))
        {
            InGamePanel.Find()?.ToggleShopUI(true);
        }
    }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(_onClicked);
    }

    protected override void OnDestroy() => _button?.onClick.RemoveListener(_onClicked);
}
