using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Tools.LevelBot;

/// <summary>
/// How one attempt ended, read from the level: balloons popped, the stars earned, whether the level was won,
/// and whether a star was earned in a new player's first look at the flight.
/// </summary>
public readonly record struct Outcome(int Popped, int Total, StarInfo Stars, bool Won, int Frames, bool StarAtFirstLook)
{
    public bool ThreeStars => Won && Stars == StarInfo.Three;

    /// <summary>Better first by stars and pops, then by the sooner end.</summary>
    public bool IsBetterThan(Outcome other) =>
        Stars != other.Stars ? Stars > other.Stars :
        Popped != other.Popped ? Popped > other.Popped :
        Frames < other.Frames;
}
