using Game.Scripts.Data;

namespace Game.Scripts.Behaviours;

public partial class StarBehaviour
{
    /// <summary>Stars earned on a level; stored per level as these integers, compared as integers.</summary>
    public enum StarInfo
    {
        None = 0,
        One = 1,
        Two = 2,
        Three = 3,
    }

    /// <summary>The stars for <paramref name="current"/> balloons left of <paramref name="total"/>, with the remote one-star threshold.</summary>
    public static StarInfo GetInfo(float current, float total) => GetInfo(current, total, GameConfig.Instance.OneStarPercent);

    /// <summary>The star rule: all popped is three, three quarters two, the one-star percentage one.</summary>
    public static StarInfo GetInfo(float current, float total, int oneStarPercent)
    {
        // With no balloon the fraction is not a number and every comparison fails: no star.
        var popped = 1f - (current / total);
        if (popped >= 1f)
        {
            return StarInfo.Three;
        }

        if (popped >= 0.75f)
        {
            return StarInfo.Two;
        }

        return popped >= oneStarPercent / 100f ? StarInfo.One : StarInfo.None;
    }

    /// <summary>The stars stored for levels 1 up to the number of stored levels.</summary>
    public static int GetTotalStarCount()
    {
        var stars = PlayerData.LevelStarInfo;
        var total = 0;
        for (var k = 1; k <= stars.Count; k++)
        {
            if (stars.TryGetValue(k, out var info))
            {
                total += (int)info;
            }
        }

        return total;
    }
}
