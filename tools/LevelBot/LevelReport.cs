using System.Text.Json.Serialization;

namespace Tools.LevelBot;

/// <summary>What the search learnt about one level, and the three-star input it found (null when none).</summary>
public sealed record LevelReport(
    string Entry,
    int Balloons,
    bool Cleared,
    int BestStars,
    LevelInput? Solution,
    float FirstLookShare,
    float OneStarShare,
    float ClearShare,
    float WindowDegrees,
    int Attempts,
    double Seconds)
{
    /// <summary>The difficulty word the design carries in its name.</summary>
    [JsonIgnore]
    public string Word => Entry[(Entry.IndexOf('-', StringComparison.Ordinal) + 1)..];

    /// <summary>The word the measured shares of new-player throws give.</summary>
    [JsonIgnore]
    public string MeasuredWord => Difficulty.WordFor(FirstLookShare, ClearShare);

    /// <summary>Launches the three-star input needs; 0 when there is none.</summary>
    [JsonIgnore]
    public int Throws => Solution is null ? 0 : 1;
}
