using System.Globalization;
using Game.Scripts.Behaviours;
using Platform;

namespace Game.Scripts.Data;

/// <summary>A ball skin: the blade's shape and finish, and how fast it spins.</summary>
public sealed class BallSkinData : SkinBaseData
{
    /// <summary>Seconds per full turn of the spinning model.</summary>
    public float RotateDuration = 3;

    public GeneratedMeshKind Shape = GeneratedMeshKind.Blade;

    public Color Color = Color.white;

    /// <summary>Light of its own (black for none): what makes a legendary blade shine.</summary>
    public Color Glow = Color.black;

    private Material? _look;

    /// <summary>The blade's material, shared by every model and picture of this skin.</summary>
    public Material Look
    {
        get
        {
            if (_look is null)
            {
                _look = new Material(Color) { name = name };
                _look.SetColor("_EmissionColor", Glow);
                _look.SetFloat("_Glossiness", SkinRarityType == SkinRarityType.Legendary ? 0.9f : 0.5f);
            }

            return _look;
        }
    }

    protected override string UnlockKey => "BallSkin_" + ID.ToString(CultureInfo.InvariantCulture);

    public override bool IsEquipped() => ID == PlayerData.SelectedBallSkin;

    public override void Equip() => PlayerData.SelectedBallSkin = ID;
}
