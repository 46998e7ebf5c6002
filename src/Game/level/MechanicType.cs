namespace Game.Scripts.Data;

/// <summary>The level pieces that remote switches can turn off.</summary>
public enum MechanicType
{
    FreePieces = 0,
    LimitingWall = 1,
    MultipleHitBalloon = 2,
    PressurePlateInteractions = 3,
    Bomb = 4,
    GravityZone = 5,
    Multiplyer = 6,
    WallBreakable = 7,
    WallNonBounce = 8,
    Thorn = 9,
    Rope = 10,
}
