namespace QorvexAd;

/// <summary>Why the simulated network did not load or show an ad.</summary>
public sealed record SimulatedAdError(int Code, string Description);
