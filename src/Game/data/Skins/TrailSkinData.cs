using System.Globalization;
using Platform;

namespace Game.Scripts.Data;

/// <summary>A trail skin: the ribbon's colours and width behind the thrown ball.</summary>
public sealed class TrailSkinData : SkinBaseData
{
    public Color StartColor = Color.white;

    public Color EndColor = Color.white.WithAlpha(0);

    public float Width = 0.3f;

    protected override string UnlockKey => "TrailSkin_" + ID.ToString(CultureInfo.InvariantCulture);

    public override bool IsEquipped() => ID == PlayerData.SelectedTrailSkin;

    public override void Equip() => PlayerData.SelectedTrailSkin = ID;
}
