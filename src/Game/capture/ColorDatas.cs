using Platform;

namespace Game.Scripts.Data;

/// <summary>A wall colour pair for recordings: the lit colour and the colour of the side turned from the light.</summary>
[Serializable]
public sealed class ColorDatas
{
    public Color Albedo = Color.white;

    public Color Shadow = Color.gray;
}
