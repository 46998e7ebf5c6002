using Game.Scripts.Data;

namespace Game.Scripts.Views.Elements;

/// <summary>The skins of one rarity on a shop tab, split into pages of eight.</summary>
[Serializable]
public sealed class ShopTabPageData
{
    public SkinRarityType Rarity;

    public List<SkinBaseData> SkinDatas = new();
}
