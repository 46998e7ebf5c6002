namespace Game.Scripts.Behaviours;

/// <summary>The kinds of pooled effects.</summary>
public enum ObjectName
{
    BalloonPopParticle = 0,
    HitFX = 1,
    BalloonPopAudio = 2,
    WallBounceAudio = 3,
}
