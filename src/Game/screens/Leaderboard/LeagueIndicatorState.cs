namespace Game.Scripts.Views.Elements;

/// <summary>How a league shows on the ladder.</summary>
public enum LeagueIndicatorState
{
    Locked = 0,
    Current = 1,
    Passed = 2,
}
