/*
 * Checks the collision layers the game relies on: which pairs of layers ignore each other in
 * physics, and that each layer name resolves to the number held in GameLayers.
 */
using Game.Composition;
using Platform;
using Platform.App;

namespace Game.Tests.Gameplay;

public sealed class GameLayersTests
{
    [Theory]
    [InlineData("SpawnBall", "Ball", true)]
    [InlineData("SpawnBall", "SpawnBall", true)]
    [InlineData("BalloonBody", "Ball", true)]
    [InlineData("BalloonBody", "SpawnBall", true)]
    [InlineData("BalloonBody", "Balloon", true)]
    [InlineData("BalloonBody", "Wall", false)]
    [InlineData("Ball", "Ball", false)]
    [InlineData("Ball", "Wall", false)]
    [InlineData("Ball", "Balloon", false)]
    public void CollisionMatrix_SurvivesAnEngineReset(string first, string second, bool ignored)
    {
        // One host is created and torn down first, so a matrix that is not set up again for the
        // second host fails the rows that expect true.
        new HeadlessHost().Dispose();
        using var host = new HeadlessHost();
        Assert.Equal(ignored, Physics.GetIgnoreLayerCollision(LayerMask.NameToLayer(first), LayerMask.NameToLayer(second)));
    }

    [Fact]
    public void LayerNames_MatchTheNumbersTheGameUses()
    {
        // Compared by position, so both lists must keep the same order.
        Assert.Equal(
            new[] { GameLayers.Ball, GameLayers.SpawnBall, GameLayers.Wall, GameLayers.Balloon, GameLayers.BalloonBody },
            new[] { "Ball", "SpawnBall", "Wall", "Balloon", "BalloonBody" }.Select(LayerMask.NameToLayer));
    }
}
