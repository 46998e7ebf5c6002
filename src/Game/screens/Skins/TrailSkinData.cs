using System.Globalization;
using Platform;

namespace Game.Scripts.Data;

/// <summary>A trail skin: the ribbon's colours and width behind the thrown ball.</summary>
public sealed class TrailSkinData : SkinBaseData
{
    public Color StartColor = Color.white;

    public Color EndColor = Color.white.WithAlpha(0);

    public float Width = 0.3f;

    private Material? _look;

    /// <summary>The material of the trail's shop picture: the ribbon's head colour.</summary>
    public Material Look => _look ??= new Material(StartColor.WithAlpha(1)) { name = name };

    protected override string UnlockKey => "TrailSkin_" + ID.ToString(CultureInfo.InvariantCulture);

    public override bool IsEquipped() => ID == PlayerData.SelectedTrailSkin;

    public override void Equip() => PlayerData.SelectedTrailSkin = ID;
}
