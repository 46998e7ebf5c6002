namespace QorvexBackend;

/// <summary>One UTC day: players first seen that day, and players with anything stored that day.</summary>
public sealed record DailyPlayers(DateOnly Day, long NewPlayers, long ActivePlayers);

/// <summary>One player's plays of one progress step with one result, summed over every report.</summary>
public sealed record PlayerStepTotal(long PlayerId, string StepName, int Status, long Plays, long Seconds);

/// <summary>The performance reports of one device model and OS, summarised.</summary>
public sealed record DevicePerformance(string DeviceModel, string DeviceOs, long Samples, double InitialFps, double FinalFps, int MinQuality, int MaxQuality);

/// <summary>One player's A/B assignment as reported, with what the player did: play seconds, levels played and won.</summary>
public sealed record PlayerTotals(long PlayerId, int? AbTestId, int? AbTestGroup, long PlaySeconds, long LevelsPlayed, long LevelsWon);
