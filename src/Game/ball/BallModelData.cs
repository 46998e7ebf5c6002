using Game.Scripts.Data;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>A ball skin and the model object that shows it.</summary>
[Serializable]
public sealed class BallModelData
{
    public BallSkinData? BallSkinData;

    public GameObject? Model;
}
