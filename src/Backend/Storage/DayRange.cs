using System.Globalization;

namespace QorvexBackend;

/// <summary>UTC days from <see cref="From"/> to <see cref="To"/>, both included; an open end reaches as far as the data.</summary>
public readonly record struct DayRange(DateOnly? From, DateOnly? To)
{
    public const long DayMilliseconds = 86_400_000;

    public static DayRange All => default;

    /// <summary>The first millisecond inside the range.</summary>
    public long FromMs => From is { } day ? DayNumber(day) * DayMilliseconds : long.MinValue / 2;

    /// <summary>The first millisecond after the range.</summary>
    public long ToMs => To is { } day ? (DayNumber(day) + 1) * DayMilliseconds : long.MaxValue / 2;

    public long FromDay => FromMs / DayMilliseconds;

    public long ToDay => ToMs / DayMilliseconds;

    /// <summary>Days since the Unix epoch.</summary>
    public static long DayNumber(DateOnly day) => day.DayNumber - DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber;

    public static DateOnly DayOf(long dayNumber) => DateOnly.FromDateTime(DateTime.UnixEpoch).AddDays((int)dayNumber);

    /// <summary>"from" and "to" as YYYY-MM-DD; null with the reason when either is not one date, or they are the wrong way round.</summary>
    public static DayRange? Parse(string? from, string? to, out string? problem)
    {
        problem = null;
        DateOnly? first = null;
        DateOnly? last = null;
        if (!string.IsNullOrEmpty(from))
        {
            if (!DateOnly.TryParseExact(from, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            {
                problem = $"\"from={from}\" is not a day written YYYY-MM-DD (for example from=2027-01-05).";
                return null;
            }

            first = day;
        }

        if (!string.IsNullOrEmpty(to))
        {
            if (!DateOnly.TryParseExact(to, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            {
                problem = $"\"to={to}\" is not a day written YYYY-MM-DD (for example to=2027-01-31).";
                return null;
            }

            last = day;
        }

        if (first is { } a && last is { } b && b < a)
        {
            problem = $"\"to={to}\" is before \"from={from}\".";
            return null;
        }

        return new DayRange(first, last);
    }

    /// <summary>The range as a query string ("from=…&amp;to=…"), empty when open at both ends.</summary>
    public string Query()
    {
        var parts = new List<string>(2);
        if (From is { } from)
        {
            parts.Add("from=" + from.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        }

        if (To is { } to)
        {
            parts.Add("to=" + to.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        }

        return string.Join("&", parts);
    }
}
