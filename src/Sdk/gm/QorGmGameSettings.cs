namespace QorvexGM;

/// <summary>The backend's game settings the game reads; each is off until the backend (or the executable) switches it on.</summary>
public sealed class QorGmGameSettings
{
    /// <summary>The game-over panel shows the league table instead of the stars.</summary>
    public bool LeaderboardEnabled { get; set; }
}
