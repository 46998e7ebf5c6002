using Platform;

namespace Game.Scripts.Data;

/// <summary>The looks a recording may give the thrown blade instead of the player's skin.</summary>
public enum CutterType
{
    RollerBlade = 0,
    SpikedBall = 1,
    AxeTilted = 2,
}

/// <summary>One blade look for recordings: its kind and the model shown in place of the skin's.</summary>
[Serializable]
public sealed class CreativeCutter
{
    public CutterType cutterType;

    /// <summary>The look, kept inactive; each blade shows a copy of it.</summary>
    public GameObject? _model;
}
