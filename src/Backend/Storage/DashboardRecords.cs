namespace QorvexBackend;

/// <summary>One UTC day: players first seen, players with anything stored, play seconds reported, and session records whose impressions cannot be read.</summary>
public sealed record DayTotals(DateOnly Day, long NewPlayers, long ActivePlayers, long PlaySeconds, long UnreadableRecords);

/// <summary>Impressions of one format from one network on one UTC day, and their revenue in the client's unit (dollars × 10,000).</summary>
public sealed record AdDay(DateOnly Day, string Format, string Network, long Impressions, double Revenue);

/// <summary>One player's plays of one progress step with one result, summed over every report.</summary>
public sealed record PlayerStepTotal(long PlayerId, string StepName, int Status, long Plays, long Seconds);

/// <summary>The players of one device model and OS, and the performance reports of that device summarised (zero samples: none reported).</summary>
public sealed record DevicePerformance(string DeviceModel, string DeviceOs, long Players, long Samples, double InitialFps, double FinalFps, int MinQuality, int MaxQuality);

/// <summary>The players of one install day with one conversion-data text (null: none arrived), and how many came back exactly 1, 7 and 30 days later.</summary>
public sealed record CohortGroup(DateOnly InstallDay, string? ConversionData, long Players, long D1, long D7, long D30);

/// <summary>A player first served an A/B test at <see cref="ServedAt"/>, and what it did from then: return days and levels.</summary>
public sealed record ExposedPlayer(long PlayerId, int Group, DateTimeOffset ServedAt, bool D1, bool D7, long LevelsPlayed, long LevelsWon);
