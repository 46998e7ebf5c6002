using QorvexGM;

namespace Game.Scripts.Data;

/// <summary>
/// Every gameplay value the backend may override, each a remote variable with its key and built-in default.
/// Readers read the current value at each use; none caches it.
/// </summary>
public sealed class GameConfig
{
    /// <summary>The default level order: entry n is level n, as design number and difficulty.</summary>
    public const string DefaultLevelList =
        "1-easy,2-easy,3-easy,4-easy,5-easy,6-hard,7-medium,8-medium,9-hard,10-easy,"
        + "11-hard,12-hard,13-easy,14-easy,15-medium,16-easy,17-easy,18-easy,19-medium,20-medium,"
        + "21-medium,22-medium,23-easy,24-hard,25-easy,26-easy,27-medium,28-hard,29-medium,30-medium,"
        + "31-medium,32-easy,33-medium,34-medium,35-easy,36-hard,37-easy,38-easy,39-medium,40-medium,"
        + "41-hard,42-medium,43-hard,44-hard,45-hard,46-medium,47-medium,48-hard,49-hard,50-easy,"
        + "51-easy,52-easy,53-easy,54-easy,55-hard,56-easy,57-medium,58-easy,59-easy,60-easy,"
        + "61-easy,62-hard,63-medium,64-hard,65-easy,66-medium,67-hard,68-hard,69-easy,70-medium,"
        + "71-medium,72-medium,73-hard,74-easy,75-medium,76-easy,77-easy,78-easy,79-medium,80-hard,"
        + "81-hard,82-easy,83-hard,84-medium,85-hard,86-medium,87-hard,88-easy,89-hard,90-hard,"
        + "91-medium,92-medium,93-medium,94-medium,95-medium,96-medium,97-medium,98-hard,99-medium,100-easy,"
        + "101-hard,102-easy,103-easy,104-medium,105-easy";

    public readonly RemoteBool SurpriseBoxEnabled = new("surpriseBoxEnabled", true);

    public readonly RemoteInt SurpriseBoxFirstThreeBoxesChance = new("surpriseBoxFirstThreeBoxesChance", 1);

    public readonly RemoteFloat SurpriseBoxMinCoinMultiplier = new("surpriseBoxMinCoinMultiplierX", 0.7f);

    public readonly RemoteFloat SurpriseBoxMaxCoinMultiplier = new("surpriseBoxMaxCoinMultiplierX", 1.5f);

    public readonly RemoteFloat SurpriseBoxNoPrizeMinCoinMultiplier = new("surpriseBoxNoPrizeMinCoinMultiplierX", 1.1f);

    public readonly RemoteFloat SurpriseBoxNoPrizeMaxCoinMultiplier = new("surpriseBoxNoPrizeMaxCoinMultiplierX", 2f);

    public readonly RemoteBool IsShopButtonActive = new("isShopButtonActive", true);

    public readonly RemoteInt ShopInitialUnlockCommonPrice = new("shopInitialUnlockCommonPrice", 250);

    public readonly RemoteFloat ShopUnlockCommonPerLevelMultiplier = new("shopUnlockCommonPerLevelMultiplier", 1.5f);

    public readonly RemoteInt ShopInitialUnlockLegendaryPrice = new("shopInitialUnlockLegendaryPrice", 400);

    public readonly RemoteFloat ShopUnlockLegendaryPerLevelMultiplier = new("shopUnlockLegendaryPerLevelMultiplier", 1.5f);

    public readonly RemoteInt ShopRewardedFreeCoin = new("shopRewardedFreeCoin", 500);

    public readonly RemoteBool IsOrtographicProjection = new("isOrtographicProjection", false);

    public readonly RemoteBool IsSlowMechanicActive = new("isSlowMechanicActive", true);

    public readonly RemoteBool IsMapActive = new("isMapActive", true);

    public readonly RemoteInt OneStarPercent = new("oneStarPercent", 50);

    public readonly RemoteBool StarProgressVisibility = new("starProgressVisibility", true);

    public readonly RemoteBool IsTutorialLevelActive = new("isTutorialLevelActive", true);

    public readonly RemoteBool IsBalloonReactionSplash = new("isBalloonReactionSplash", true);

    public readonly RemoteBool IsBallRethrowMechanicActive = new("isBallRethrowMechanicActive", false);

    // Registered as remote keys; nothing in the game reads the two fail thresholds.
    public readonly RemoteInt FirstFailPowerupThreshold = new("firstFailPowerupThreshold", 2);

    public readonly RemoteInt SecondFailPowerupThreshold = new("secondFailPowerupThreshold", 5);

    public readonly RemoteString LevelList = new("levelList", DefaultLevelList);

    // Optional mechanics: a level holding one stays out of the level list until the remote settings switch it on.
    public readonly RemoteBool IsFreePiecesMechanic = new("isFreePiecesMechanic", false);

    public readonly RemoteBool IsLimitingWallMechanic = new("isLimitingWallMechanic", false);

    public readonly RemoteBool IsMultipleHitBalloonMechanic = new("isMultipleHitBalloonMechanic", false);

    public readonly RemoteBool IsPressurePlateInteractionsMechanic = new("isPressurePlateInteractionsMechanic", false);

    public readonly RemoteBool IsBombMechanic = new("isBombMechanic", false);

    public readonly RemoteBool IsGravityZoneMechanic = new("isGravityZoneMechanic", false);

    public readonly RemoteBool IsMultiplyerMechanic = new("isMultiplyerMechanic", false);

    public readonly RemoteBool IsWallBreakableMechanic = new("isWallBreakableMechanic", false);

    public readonly RemoteBool IsWallWallNonBounceMechanic = new("isWallNonBounceMechanic", false);

    public readonly RemoteBool IsThornMechanic = new("isThornMechanic", false);

    public readonly RemoteBool IsRopeMechanic = new("isRopeMechanic", false);

    private GameConfig()
    {
    }

    public static GameConfig Instance { get; private set; } = new();

    /// <summary>
    /// Tests: makes the shared config anew, bound to the remote-settings provider in use now, or puts
    /// <paramref name="config"/> back; answers the config it replaced.
    /// </summary>
    internal static GameConfig Rebind(GameConfig? config = null)
    {
        var replaced = Instance;
        Instance = config ?? new GameConfig();
        return replaced;
    }
}
