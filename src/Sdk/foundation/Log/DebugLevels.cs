namespace QorvexUtils;

/// <summary>Log levels; the numeric order is the severity order.</summary>
public enum DebugLevels
{
    None = 0,
    Debug = 5,
    Info = 10,
    Warning = 20,
    Exception = 30,
    Error = 40,
    Special = 50,
}
