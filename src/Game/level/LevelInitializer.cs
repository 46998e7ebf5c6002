using Game.Scripts.Data;
using QorvexUtils;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Scripts.Controllers;

/// <summary>Repairs the stored progress at start-up and picks the first level to play.</summary>
public sealed class LevelInitializer : SingletonBehaviour<LevelInitializer>
{
    private readonly QorLog _log = new("LevelInitializer", DebugLevels.Debug);

    public void Initialize()
    {
        var playerLevel = PlayerData.PlayerLevel;
        if (playerLevel < 2)
        {
            return;
        }

        // Measured against the list the game will play, not the scene's configured one.
        var inGame = InGameController.Instance!;
        inGame.PrepareLevelList();
        var count = inGame.Levels.Count;
        if (count == 0)
        {
            // No playable list (every entry rejected, or the table missing): the stored level is kept, never cut to nothing.
            _log.Warning($"No level list to play: player level {playerLevel} is kept as saved", nameof(Initialize));
        }
        else if (count < playerLevel)
        {
            PlayerData.PlayerLevel = playerLevel = count;
        }

        var stars = PlayerData.LevelStarInfo;
        for (var k = 1; k < playerLevel; k++)
        {
            if (!stars.ContainsKey(k))
            {
                stars.Add(k, StarInfo.One);
            }
        }

        // The end of the list is reached by winning its last level; a player who stands on it unbeaten plays it.
        if (playerLevel == count && stars.ContainsKey(count))
        {
            var lowest = GetLowestStarLevel();
            if (lowest <= 0)
            {
                _log.Debug("impostors");
                lowest = 1;
            }

            inGame.ChosenCurrentLevel = lowest;
        }
        else
        {
            inGame.ChosenCurrentLevel = playerLevel;
        }
    }

    /// <summary>The first level from 1 without three stars; -1 when every stored level has three.</summary>
    public int GetLowestStarLevel()
    {
        var stars = PlayerData.LevelStarInfo;
        for (var k = 1; k <= stars.Count; k++)
        {
            if (!stars.TryGetValue(k, out var info) || info != StarInfo.Three)
            {
                return k;
            }
        }

        return -1;
    }

    /// <summary>Debug jump: every level counts as won with three stars and the player stands on <paramref name="levelToGo"/>.</summary>
    public void GoToLevel(int levelToGo)
    {
        var stars = PlayerData.LevelStarInfo;
        stars.Clear();
        var count = InGameController.Instance!.Levels.Count;
        for (var k = 1; k <= count; k++)
        {
            stars[k] = StarInfo.Three;
        }

        PlayerData.PlayerLevel = levelToGo;
    }

    protected override void OnAwake()
    {
    }
}
