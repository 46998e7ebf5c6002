using System.Globalization;

namespace Game.Scripts.Data;

/// <summary>The one compact formatter of coin amounts: in full up to 9999, then truncated to one decimal with K, M, B (or T).</summary>
public static class KiloFormatter
{
    private const int FullDigitsLimit = 9999;

    public static string KiloFormat(int num) => KiloFormat(num, withTrillions: false);

    public static string KiloFormat(long num) => KiloFormat(num, withTrillions: true);

    private static string KiloFormat(long num, bool withTrillions)
    {
        if (num <= FullDigitsLimit)
        {
            if (num < -FullDigitsLimit)
            {
                // Through decimal: the magnitude of the type's smallest value does not fit the type itself.
                return "-" + Suffixed(-(decimal)num, withTrillions);
            }

            return num.ToString("N0", CultureInfo.CurrentCulture).Replace(',', '.');
        }

        return Suffixed(num, withTrillions);
    }

    private static string Suffixed(decimal num, bool withTrillions)
    {
        decimal divisor;
        string pattern;
        if (num <= 999_999m)
        {
            divisor = 1_000m;
            pattern = "{0:0.#}K";
        }
        else if (num <= 999_999_999m)
        {
            divisor = 1_000_000m;
            pattern = "{0:0.#}M";
        }
        else if (!withTrillions || num <= 999_999_999_999m)
        {
            divisor = 1_000_000_000m;
            pattern = "{0:0.#}B";
        }
        else
        {
            divisor = 1_000_000_000_000m;
            pattern = "{0:0.#}T";
        }

        var value = Math.Floor(num / divisor * 10m) / 10m;
        return string.Format(CultureInfo.CurrentCulture, pattern, value).Replace(',', '.');
    }
}
