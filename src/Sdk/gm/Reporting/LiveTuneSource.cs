namespace QorvexGM;

/// <summary>Where the final quality level came from.</summary>
public enum LiveTuneSource
{
    None = 0,

    /// <summary>The level came from the backend.</summary>
    Remote = 1,

    /// <summary>The final level differs from any received one.</summary>
    Runtime = 2,
}
