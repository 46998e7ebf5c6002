namespace Game.Composition;

/// <summary>
/// Who the game is at the backend: the id and secret key the scene's backend controller is configured with.
/// Settings of the executable (its options or environment); the key is never logged or saved.
/// </summary>
public static class GameBackend
{
    public static int GameId { get; set; } = 1;

    public static string SecretKey { get; set; } = "local-dev-secret";
}
