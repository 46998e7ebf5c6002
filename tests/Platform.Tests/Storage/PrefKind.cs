/*
 * Sends a boxed value through the typed PlayerPrefs call that a PrefKind selects, so one test body
 * can cover every entry type. A test takes its kinds from All, stores a Sample with Set, reads it
 * back through Get with the Sentinel as default, and compares with AssertSame. The boxed value
 * must have the runtime type of its kind, since the casts here unbox and do not convert.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>The five entry types, so one table of cases can drive every setter and getter.</summary>
public enum PrefKind
{
    Int,
    Long,
    Float,
    Bool,
    String,
}

internal static class PrefKinds
{
    /// <summary>
    /// Read from the enum, so a new member joins the tests by itself, but it runs as a string until
    /// the switches below get an arm for it.
    /// </summary>
    public static readonly PrefKind[] All = Enum.GetValues<PrefKind>();

    /// <summary>A value of the kind that no test stores, used as the default a getter is given.</summary>
    public static object Sentinel(PrefKind kind) => kind switch
    {
        PrefKind.Int => 424242,
        PrefKind.Long => -4242424242L,
        PrefKind.Float => 4.5f,
        PrefKind.Bool => true,
        _ => "sentinel",
    };

    /// <summary>
    /// Differs from the Sentinel of the same kind, so a getter that falls back to its default
    /// cannot pass for one that found the entry. The long, 7,000,000,000, does not fit in an int,
    /// so a narrowed value would show.
    /// </summary>
    public static object Sample(PrefKind kind) => kind switch
    {
        PrefKind.Int => 7,
        PrefKind.Long => 7_000_000_000L,
        PrefKind.Float => 0.75f,
        PrefKind.Bool => false,
        _ => "seven",
    };

    public static void Set(PrefKind kind, string key, object value)
    {
        switch (kind)
        {
            case PrefKind.Int:
                PlayerPrefs.SetInt(key, (int)value);
                break;
            case PrefKind.Long:
                PlayerPrefs.SetLong(key, (long)value);
                break;
            case PrefKind.Float:
                PlayerPrefs.SetFloat(key, (float)value);
                break;
            case PrefKind.Bool:
                PlayerPrefs.SetBool(key, (bool)value);
                break;
            default:
                PlayerPrefs.SetString(key, (string)value);
                break;
        }
    }

    public static object Get(PrefKind kind, string key, object defaultValue) => kind switch
    {
        PrefKind.Int => PlayerPrefs.GetInt(key, (int)defaultValue),
        PrefKind.Long => PlayerPrefs.GetLong(key, (long)defaultValue),
        PrefKind.Float => PlayerPrefs.GetFloat(key, (float)defaultValue),
        PrefKind.Bool => PlayerPrefs.GetBool(key, (bool)defaultValue),
        _ => PlayerPrefs.GetString(key, (string)defaultValue),
    };

    public static bool TryGet(PrefKind kind, string key) => kind switch
    {
        PrefKind.Int => PlayerPrefs.TryGetInt(key, out _),
        PrefKind.Long => PlayerPrefs.TryGetLong(key, out _),
        PrefKind.Float => PlayerPrefs.TryGetFloat(key, out _),
        PrefKind.Bool => PlayerPrefs.TryGetBool(key, out _),
        _ => PlayerPrefs.TryGetString(key, out _),
    };

    /// <summary>Floats compare by bit pattern, so NaN payloads and -0 count.</summary>
    public static void AssertSame(object expected, object actual)
    {
        // Plain equality would take 0 and -0 as the same; their bits print as 00000000 and
        // 80000000, so a lost sign fails with readable hex.
        if (expected is float e && actual is float a)
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(e).ToString("X8"), BitConverter.SingleToInt32Bits(a).ToString("X8"));
            return;
        }

        Assert.Equal(expected, actual);
    }
}
