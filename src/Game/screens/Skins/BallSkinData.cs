using System.Globalization;

namespace Game.Scripts.Data;

/// <summary>A ball skin: which model the ball shows and how fast it spins.</summary>
public sealed class BallSkinData : SkinBaseData
{
    /// <summary>Seconds per full turn of the spinning model.</summary>
    public float RotateDuration = 3;

    protected override string UnlockKey => "BallSkin_" + ID.ToString(CultureInfo.InvariantCulture);

    public override bool IsEquipped() => ID == PlayerData.SelectedBallSkin;

    public override void Equip() => PlayerData.SelectedBallSkin = ID;
}
