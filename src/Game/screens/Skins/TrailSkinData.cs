using System.Globalization;

namespace Game.Scripts.Data;

/// <summary>A trail skin; its look is the trail object configured for it on the ball.</summary>
public sealed class TrailSkinData : SkinBaseData
{
    protected override string UnlockKey => "TrailSkin_" + ID.ToString(CultureInfo.InvariantCulture);

    public override bool IsEquipped() => ID == PlayerData.SelectedTrailSkin;

    public override void Equip() => PlayerData.SelectedTrailSkin = ID;
}
