using Platform;
using Platform.UI;

namespace Game.Scripts.Views.Elements;

/// <summary>The invented competitors of the league table: a name and a flag each, "YOU" and the player's own flag for the player.</summary>
public sealed class LeaderboardDatabase : Behaviour
{
    public const string PlayerName = "YOU";
    public const string PlayerCountryCode = "row";

    public static readonly string[] names =
    {
        "Luke", "Marianna", "Wilson", "Annabel", "Marshall", "Dawson", "Anderson", "Jake", "Ainsley", "Jacqueline",
        "Pierre", "Princess", "Irene", "Sam", "Maximo", "David", "Hannah", "Kristin", "Lia", "Christine",
    };

    public CountryFlagsContainer? _countryFlagsContainer;

    public string _playerCountryCode = PlayerCountryCode;

    public string GetName(bool isPlayer) => isPlayer ? PlayerName : names[Platform.Random.Range(0, names.Length)];

    public Sprite? GetFlag(bool isPlayer) =>
        _countryFlagsContainer?.GetFlag(isPlayer ? _playerCountryCode : _countryFlagsContainer.GetRandomCountryCode());
}
