using System.Globalization;
using Platform;

namespace Game.Scripts.Data;

/// <summary>A balloon skin: the looks a balloon picks from and the effect colour that goes with each.</summary>
public sealed class BalloonSkinData : SkinBaseData
{
    public List<Material> Materials = new();

    public List<Color> FXColors = new();

    protected override string UnlockKey => "BalloonSkin_" + ID.ToString(CultureInfo.InvariantCulture);

    public override bool IsEquipped() => ID == PlayerData.SelectedBalloonSkin;

    public override void Equip() => PlayerData.SelectedBalloonSkin = ID;
}
