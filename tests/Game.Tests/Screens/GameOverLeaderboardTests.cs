/*
 * Checks that the game-over panel shows either the league table or the stars, as the game setting
 * says. The constructor builds the panel and registers it with the scene's panels; the test then
 * sets the setting, takes the climb from the league and passes it to the panel inside the level's
 * outcome.
 */
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views;
using Game.Scripts.Views.Builders;
using Game.Scripts.Views.Panels;
using QorvexGM;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Screens;

public sealed class GameOverLeaderboardTests : IDisposable
{
    private readonly ScreenScene _scene = new();
    private readonly GameOverPanel _panel;

    public GameOverLeaderboardTests()
    {
        _panel = GameOverPanelBuilder.Build(_scene.Panels.transform);
        _scene.Panels.AddDefinition(GameContentTypes.GameOverPanel, _panel);
    }

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLeagueTable_ReplacesTheStars_OnlyWhenTheGameSettingIsOn(bool enabled)
    {
        QorGm.GameSettings.leaderboardEnabled = enabled;

        // The level's end decides and stores the climb; the panel only shows it.
        var climb = League.IsActive ? League.Climb(League.Table) : null;
        // Read after the climb and before the panel opens, so the comparison further down fails if
        // showing the table moves the player again.
        var stored = PlayerData.LeaderboardPosition;
        _scene.Panels.Open(new GameOverPanelParams(new LevelOutcome(true, StarInfo.Three, 1, 150, WasTutorial: false, climb)));
        _scene.StepSeconds(3f);
        Assert.Equal(stored, PlayerData.LeaderboardPosition);

        var table = _panel._leaderboardTableElement!;
        Assert.Equal(enabled, table.gameObject.activeInHierarchy);
        Assert.Equal(!enabled, _panel._starsBackground!.activeSelf);
        // The first climb takes the player from no league (-1) into league 0; with the setting off
        // no climb is made and -1 stays.
        Assert.Equal(enabled ? 0 : -1, PlayerData.LeaderboardLeagueIndex);
        if (enabled)
        {
            // Ranks count down towards 1, so the climb is subtracted: 3 places up from rank 50
            // gives 47.
            Assert.Equal(table.LeagueData[0].PlayerCount - table.ProgressAmount, PlayerData.LeaderboardPosition);
            Assert.Equal("#" + PlayerData.LeaderboardPosition, table._competitorsFrame!.PlayerElement!._playerPositionText!.text);
        }
    }

    [Fact]
    public void TheGameSetting_IsOffByDefault() => Assert.False(QorGm.GameSettings.LeaderboardEnabled);
}
