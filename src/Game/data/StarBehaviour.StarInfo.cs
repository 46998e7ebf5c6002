namespace Game.Scripts.Behaviours;

public partial class StarBehaviour
{
    /// <summary>Stars earned on a level; stored per level as these integers, compared as integers.</summary>
    public enum StarInfo
    {
        None = 0,
        One = 1,
        Two = 2,
        Three = 3,
    }
}
