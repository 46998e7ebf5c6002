namespace QorvexUtils;

/// <summary>Unix time stamps to UTC date-times; zero and negative stamps mean "no date" (the minimum).</summary>
public static class DateTimeExtensions
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static DateTime FromUnixTimestamp(int seconds) => seconds <= 0 ? DateTime.MinValue : Epoch.AddSeconds(seconds);

    public static DateTime FromUnixTimestamp(long milliseconds)
    {
        if (milliseconds <= 0)
        {
            return DateTime.MinValue;
        }

        // Stamps beyond year 9999 cannot be a real date: the largest one stands in for them.
        return milliseconds >= (DateTime.MaxValue - Epoch).TotalMilliseconds ? DateTime.MaxValue : Epoch.AddMilliseconds(milliseconds);
    }
}
