namespace Game.Scripts.Data;

/// <summary>The power-ups, in the order of the ball's power-up objects.</summary>
public enum PowerupName
{
    Projectile = 0,
    Magnet = 1,
}
