namespace Game.Scripts.Views;

/// <summary>The content types under which the game's panels and popups are registered with the screen layers.</summary>
public static class GameContentTypes
{
    public const string GameOverPanel = "GameOverPanel";
    public const string InGamePanel = "InGamePanel";
    public const string LoadingPanel = "LoadingPanel";
    public const string SettingsPopup = "SettingsPopup";
    public const string SurpriseBoxPopup = "SurpriseBoxPopup";
    public const string PowerupPopup = "PowerupPopup";
    public const string RateUsPopup = "RateUsPopup";
}
