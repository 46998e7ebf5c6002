namespace QorvexBackend;

/// <summary>What an initialize call tells about the device; stored on the player row.</summary>
public sealed record PlayerProfile(
    string DeviceId,
    int Platform,
    int UserAge,
    string Language,
    string DeviceModel,
    string DeviceOs,
    double ClientVersion,
    string? AdvertiserId);

/// <summary>
/// A player as the server knows it: its id, the group of the served A/B test it is in (null without a test), and
/// the quality level most recently reported by a device of its model and OS, if any.
/// </summary>
public sealed record PlayerRecord(long PlayerId, int? AbTestGroup, int? QualitySetting);

/// <summary>The A/B test an initialize answer serves: its id and how many groups it has.</summary>
public sealed record ServedTest(int Id, int Groups);

/// <summary>
/// One keyed session record of "updateSessionData". A record is the same record when its key and its
/// contents match: a resend is stored once, while two different records that share a key (made within
/// one second) are both kept.
/// </summary>
public sealed record SessionRecord(string Key, int Duration, string ImpressionData)
{
    /// <summary>A short digest of the contents, the second half of the record's identity.</summary>
    public string Digest()
    {
        var text = Duration.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" + ImpressionData;
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)), 0, 12);
    }
}

/// <summary>A stored session record with its player and arrival time.</summary>
public sealed record StoredSession(long PlayerId, string Key, int Duration, string ImpressionData, DateTimeOffset ReceivedAt);

/// <summary>A stored acknowledgement of a session key.</summary>
public sealed record StoredSessionAck(string Key, DateTimeOffset AckedAt);

/// <summary>One plain-counter report of "updateSession".</summary>
public sealed record LegacySession(long PlayerId, int Duration, int RewardedWatched, int InterstitialWatched, int BannerWatched);

/// <summary>A stored plain-counter report.</summary>
public sealed record StoredLegacySession(LegacySession Session, DateTimeOffset ReceivedAt);

/// <summary>One aggregated progress step of "updatePlayerProgress".</summary>
public sealed record ProgressStep(string StepName, int StepCount, int StepDuration, int Status);

/// <summary>A stored progress step with its player, the batch it came in (if the client named one) and arrival time.</summary>
public sealed record StoredProgress(long PlayerId, string? BatchId, ProgressStep Step, DateTimeOffset ReceivedAt);

/// <summary>One "performance" report: the tuned quality level of a device and its frame rates.</summary>
public sealed record PerformanceSample(string DeviceModel, string DeviceOs, int QualitySetting, int InitialFps, int FinalFps);

/// <summary>A stored performance report.</summary>
public sealed record StoredPerformance(PerformanceSample Sample, DateTimeOffset ReceivedAt);

/// <summary>The one-off attributes a player reported; null where none arrived.</summary>
public sealed record PlayerAttributes(string? ConversionData, string? PushToken, string? AdvertiserId, int? AbTestId, int? AbTestGroup);
