using Game.Scripts.Data;
using Platform.UI;

namespace Game.Scripts.Views.Elements;

/// <summary>The shop's tab button of one skin kind.</summary>
[Serializable]
public sealed class TabButton
{
    public SkinType Type;

    public Button? Button;

    public Image? Image;
}
