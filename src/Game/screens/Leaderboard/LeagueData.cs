namespace Game.Scripts.Views.Elements;

/// <summary>One league of the ladder: its name, how many players it holds (the rank a newcomer starts at) and the places gained per game end.</summary>
[Serializable]
public sealed class LeagueData
{
    public string LeagueName = string.Empty;

    public int PlayerCount;

    public int MINProgressAmount;

    public int MAXProgressAmount;
}
