namespace Game.Scripts.Data;

/// <summary>How hard a level design is; hard levels show a skull on the map.</summary>
public enum Difficulty
{
    Easy = 0,
    Medium = 1,
    Hard = 2,
}
