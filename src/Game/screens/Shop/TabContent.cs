using Game.Scripts.Data;

namespace Game.Scripts.Views.Elements;

/// <summary>The shop's tab content of one skin kind.</summary>
[Serializable]
public sealed class TabContent
{
    public SkinType Type;

    public ShopTabElement? Element;
}
