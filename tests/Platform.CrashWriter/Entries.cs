using Platform.Storage;

namespace Platform.CrashWriter;

/// <summary>
/// The entries the writer commits, one per index, shared with the test that checks them after the kill.
/// Types rotate and some strings span several pages, so commits of different sizes are interrupted.
/// </summary>
public static class Entries
{
    public static string Key(int i) => "entry" + i;

    public static void Write(int i)
    {
        var key = Key(i);
        switch (i % 4)
        {
            case 0:
                PlayerPrefs.SetInt(key, i);
                break;
            case 1:
                PlayerPrefs.SetLong(key, LongValue(i));
                break;
            case 2:
                PlayerPrefs.SetFloat(key, FloatValue(i));
                break;
            default:
                PlayerPrefs.SetString(key, StringValue(i));
                break;
        }
    }

    /// <summary>True when the entry of index i holds exactly what <see cref="Write"/> stores.</summary>
    public static bool IsIntact(int i)
    {
        var key = Key(i);
        return (i % 4) switch
        {
            0 => PlayerPrefs.GetInt(key, -1) == i,
            1 => PlayerPrefs.GetLong(key) == LongValue(i),
            2 => BitConverter.SingleToInt32Bits(PlayerPrefs.GetFloat(key, float.NaN)) == BitConverter.SingleToInt32Bits(FloatValue(i)),
            _ => PlayerPrefs.GetString(key, "absent") == StringValue(i),
        };
    }

    private static long LongValue(int i) => long.MinValue + (i * 7_919L);

    private static float FloatValue(int i) => i + 0.25f;

    private static string StringValue(int i) => new string((char)('a' + (i % 26)), i * 37 % 9_000) + "\u00e9\U0001F388" + i;
}
