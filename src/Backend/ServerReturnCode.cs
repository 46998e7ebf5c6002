namespace QorvexBackend;

/// <summary>
/// The "ServerReturnCode" of every answer. 0 is success; -1 means the server could not take the
/// request and the client should send it again (the progress reporter keeps its records only on -1).
/// </summary>
public enum ServerReturnCode
{
    NotStoredTryAgain = -1,
    Success = 0,
    UnsupportedApiVersion = 1,
    UnknownGame = 2,
    WrongSecretKey = 3,
    BadField = 4,
    UnknownPlayer = 5,
    UnknownPath = 6,
    SettingsUnavailable = 7,
}
