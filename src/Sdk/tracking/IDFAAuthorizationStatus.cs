namespace QorvexGM;

/// <summary>The user's answer to the tracking question; <see cref="NotNecessary"/> where none is asked.</summary>
public enum IDFAAuthorizationStatus
{
    NotNecessary = -1,
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}
