/*
 * Pins down the game's remotely tunable settings as they stand before any remote value arrives.
 * The Tunables table is the reference: the first test walks GameConfig's public fields by
 * reflection and compares them with it, so a change to a field, key, type or default must be made
 * in both places. The other tests check the meaning of the defaults, namely which features start
 * switched on and how the built-in level list is made up. They read the shared GameConfig.Instance
 * and change nothing.
 */
using System.Reflection;
using Game.Scripts.Data;
using QorvexGM;

namespace Game.Tests.Flow;

public sealed class GameConfigTests
{
    /// <summary>Every tunable in declaration order: field, remote key, variable type, default.</summary>
    public static readonly (string Field, string Key, Type Type, object Default)[] Tunables =
    {
        ("SurpriseBoxEnabled", "surpriseBoxEnabled", typeof(RemoteBool), true),
        ("SurpriseBoxFirstThreeBoxesChance", "surpriseBoxFirstThreeBoxesChance", typeof(RemoteInt), 1),
        ("SurpriseBoxMinCoinMultiplier", "surpriseBoxMinCoinMultiplierX", typeof(RemoteFloat), 0.7f),
        ("SurpriseBoxMaxCoinMultiplier", "surpriseBoxMaxCoinMultiplierX", typeof(RemoteFloat), 1.5f),
        ("SurpriseBoxNoPrizeMinCoinMultiplier", "surpriseBoxNoPrizeMinCoinMultiplierX", typeof(RemoteFloat), 1.1f),
        ("SurpriseBoxNoPrizeMaxCoinMultiplier", "surpriseBoxNoPrizeMaxCoinMultiplierX", typeof(RemoteFloat), 2f),
        ("IsShopButtonActive", "isShopButtonActive", typeof(RemoteBool), true),
        ("ShopInitialUnlockCommonPrice", "shopInitialUnlockCommonPrice", typeof(RemoteInt), 250),
        ("ShopUnlockCommonPerLevelMultiplier", "shopUnlockCommonPerLevelMultiplier", typeof(RemoteFloat), 1.5f),
        ("ShopInitialUnlockLegendaryPrice", "shopInitialUnlockLegendaryPrice", typeof(RemoteInt), 400),
        ("ShopUnlockLegendaryPerLevelMultiplier", "shopUnlockLegendaryPerLevelMultiplier", typeof(RemoteFloat), 1.5f),
        ("ShopRewardedFreeCoin", "shopRewardedFreeCoin", typeof(RemoteInt), 500),
        ("IsOrtographicProjection", "isOrtographicProjection", typeof(RemoteBool), false),
        ("IsSlowMechanicActive", "isSlowMechanicActive", typeof(RemoteBool), true),
        ("IsMapActive", "isMapActive", typeof(RemoteBool), true),
        ("OneStarPercent", "oneStarPercent", typeof(RemoteInt), 50),
        ("StarProgressVisibility", "starProgressVisibility", typeof(RemoteBool), true),
        ("IsTutorialLevelActive", "isTutorialLevelActive", typeof(RemoteBool), true),
        ("IsBalloonReactionSplash", "isBalloonReactionSplash", typeof(RemoteBool), true),
        ("IsBallRethrowMechanicActive", "isBallRethrowMechanicActive", typeof(RemoteBool), false),
        ("FirstFailPowerupThreshold", "firstFailPowerupThreshold", typeof(RemoteInt), 2),
        ("SecondFailPowerupThreshold", "secondFailPowerupThreshold", typeof(RemoteInt), 5),
        ("LevelList", "levelList", typeof(RemoteString), GameConfig.DefaultLevelList),
        ("IsFreePiecesMechanic", "isFreePiecesMechanic", typeof(RemoteBool), false),
        ("IsLimitingWallMechanic", "isLimitingWallMechanic", typeof(RemoteBool), false),
        ("IsMultipleHitBalloonMechanic", "isMultipleHitBalloonMechanic", typeof(RemoteBool), false),
        ("IsPressurePlateInteractionsMechanic", "isPressurePlateInteractionsMechanic", typeof(RemoteBool), false),
        ("IsBombMechanic", "isBombMechanic", typeof(RemoteBool), false),
        ("IsGravityZoneMechanic", "isGravityZoneMechanic", typeof(RemoteBool), false),
        ("IsMultiplyerMechanic", "isMultiplyerMechanic", typeof(RemoteBool), false),
        ("IsWallBreakableMechanic", "isWallBreakableMechanic", typeof(RemoteBool), false),
        ("IsWallWallNonBounceMechanic", "isWallNonBounceMechanic", typeof(RemoteBool), false),
        ("IsThornMechanic", "isThornMechanic", typeof(RemoteBool), false),
        ("IsRopeMechanic", "isRopeMechanic", typeof(RemoteBool), false),
    };

    [Fact]
    public void TheConfig_HoldsThe34Tunables_InOrder_WithTheirKeysTypesAndDefaults()
    {
        var fields = typeof(GameConfig).GetFields(BindingFlags.Public | BindingFlags.Instance);
        // Compares the names as a sequence before the count, so an added, missing or moved field
        // shows up by name and not just as a wrong number.
        Assert.Equal(Tunables.Select(t => t.Field), fields.Select(f => f.Name));
        Assert.Equal(34, fields.Length);

        foreach (var (name, key, type, value) in Tunables)
        {
            var field = fields.Single(f => f.Name == name);
            // The field must be readonly: a remote update may change the value inside the
            // variable, but the variable object itself stays the same for whoever holds it.
            Assert.True(field.IsInitOnly, name);
            var variable = Assert.IsAssignableFrom<RemoteVariable>(field.GetValue(GameConfig.Instance));
            // Requires the exact class, where the line above accepts any RemoteVariable.
            Assert.IsType(type, variable);
            // Keys cannot be worked out from field names, so the table lists them:
            // SurpriseBoxMinCoinMultiplier has a key ending in X, and IsWallWallNonBounceMechanic
            // has one with a single "Wall".
            Assert.Equal(key, variable.RemoteKey);
            // The defaults are compared as boxed objects, so a row's literal needs the variable's
            // own value type, such as 2f for a RemoteFloat.
            Assert.Equal(value, variable.DefaultValue);
            // With no remote value received, Value has to fall back to the default, and IsUpdated
            // stays false.
            Assert.Equal(value, variable.Value);
            Assert.False(variable.IsUpdated);
        }
    }

    [Fact]
    public void WithoutRemoteSettings_TheCoreFeaturesAreOn_AndTheOptionalOnesAndEveryMechanicOff()
    {
        var config = GameConfig.Instance;
        // The variables convert to bool, so they can be chained directly. One that is off fails
        // the whole chain without being named; the table test above gives the name.
        Assert.True(config.IsSlowMechanicActive && config.IsMapActive && config.StarProgressVisibility
            && config.IsTutorialLevelActive && config.SurpriseBoxEnabled && config.IsShopButtonActive);
        // Joined with "or", so a single mechanic switched on is enough to fail. A new mechanic has
        // to be added here by hand.
        Assert.False(config.IsFreePiecesMechanic || config.IsLimitingWallMechanic || config.IsMultipleHitBalloonMechanic
            || config.IsPressurePlateInteractionsMechanic || config.IsBombMechanic || config.IsGravityZoneMechanic
            || config.IsMultiplyerMechanic || config.IsWallBreakableMechanic || config.IsWallWallNonBounceMechanic
            || config.IsThornMechanic || config.IsRopeMechanic);
        Assert.False(config.IsBallRethrowMechanicActive || config.IsOrtographicProjection);
        // The casts take the current value out of the variable, so these lines check what game
        // code would read and not DefaultValue.
        Assert.Equal(50, (int)config.OneStarPercent);
        Assert.Equal(0.7f, (float)config.SurpriseBoxMinCoinMultiplier);
        // Confirms the condition the test depends on: had remote settings arrived, the values
        // above would say nothing about the defaults.
        Assert.False(QorGm.RemoteSettings.IsRemoteSettingsReceived);
    }

    [Fact]
    public void TheDefaultLevelList_NumbersLevels1To105InOrder_40Easy37Medium28Hard()
    {
        // ToString gives the list's text, whose entries have the form number, dash, difficulty and
        // are separated by commas.
        var entries = GameConfig.Instance.LevelList.ToString().Split(',');
        Assert.Equal(105, entries.Length);
        // Levels count from 1 and the array from 0, hence n - 1. The dash belongs to the prefix,
        // because "1" alone would also match an entry for level 10.
        for (var n = 1; n <= entries.Length; n++)
        {
            Assert.StartsWith(n + "-", entries[n - 1], StringComparison.Ordinal);
        }

        // Groups by the text after the first dash: in "12-hard" the dash is at index 2, so the
        // slice from 3 gives "hard". The loop above has already shown that each entry has a dash.
        var byDifficulty = entries.GroupBy(e => e[(e.IndexOf('-') + 1)..]).ToDictionary(g => g.Key, g => g.Count());
        // The counts add up to 40 + 37 + 28 = 105, the full list, and a misspelt difficulty would
        // form a fourth group and fail the comparison.
        Assert.Equal(new Dictionary<string, int> { ["easy"] = 40, ["medium"] = 37, ["hard"] = 28 }, byDifficulty);
    }
}
