using Platform;
using Platform.UI;

namespace Game.Scripts.Views.Elements;

/// <summary>A button that shows its target element when hidden and hides it when shown.</summary>
public sealed class ToggleUIButton : Behaviour
{
    public Button? _button;
    public GameObject? _targetUI;

    private readonly Action _onClick;

    public ToggleUIButton()
    {
        _onClick = OnClick;
    }

    public void OnClick()
    {
        if (_targetUI is not null)
        {
            _targetUI.SetActive(!_targetUI.activeSelf);
        }
    }

    protected override void Awake()
    {
        _button?.onClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        _button?.onClick.RemoveListener(_onClick);
    }
}
