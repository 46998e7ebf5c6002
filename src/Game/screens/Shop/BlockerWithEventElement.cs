using Platform;
using Platform.UI;

namespace Game.Scripts.Views.Elements;

/// <summary>The full-screen button behind the shop sheet: tapping outside the open sheet closes it.</summary>
public sealed class BlockerWithEventElement : Behaviour
{
    private static readonly EngineEvent _clicked = new();

    public Button? _button;

    private readonly Action<bool, int> _onToggle;

    public BlockerWithEventElement()
    {
        _onToggle = OnToggle;
    }

    public static event Action? OnClicked
    {
        add => _clicked.Add(value);
        remove => _clicked.Remove(value);
    }

    protected override void Awake()
    {
        _button?.onClick.AddListener(_clicked.Raise);
        UIShopController.OnToggle += _onToggle;
        gameObject.SetActive(false);
    }

    protected override void OnDestroy() => UIShopController.OnToggle -= _onToggle;

    // Stands right behind the sheet at <paramref name="siblingIndex"/>, so the sheet stays in front of it.
    private void OnToggle(bool on, int siblingIndex)
    {
        transform.SetSiblingIndex(transform.GetSiblingIndex() < siblingIndex ? siblingIndex - 1 : siblingIndex);
        gameObject.SetActive(on);
    }
}
