/*
 * Pins the short texts that KiloFormatter makes from int and long amounts under several cultures,
 * and the limits applied by NumberExtensions.Clamp. Each formatting case runs through InCulture,
 * which switches the current culture for the call and then puts it back, so the cases don't affect
 * each other.
 */
using System.Globalization;
using Game.Scripts.Data;

namespace Game.Tests.Data;

public sealed class KiloFormatterTests
{
    /// <summary>
    /// Amounts under 10000 either side of zero are written in full with a group separator, and the
    /// comma of en-US comes out as a dot. From 10000 on a unit is used with one decimal, cut and
    /// not rounded: 12399 gives 12.3K and 999999 stays 999.9K. A zero decimal is dropped, as in
    /// 10K, and the decimal mark is a dot even in de-DE.
    /// </summary>
    [Theory]
    [InlineData("en-US", 0, "0")]
    [InlineData("en-US", 950, "950")]
    [InlineData("en-US", 1234, "1.234")]
    [InlineData("en-US", 9999, "9.999")]
    [InlineData("en-US", -500, "-500")]
    [InlineData("en-US", -9999, "-9.999")]
    [InlineData("en-US", 10000, "10K")]
    [InlineData("en-US", 12345, "12.3K")]
    [InlineData("en-US", 12399, "12.3K")]
    [InlineData("en-US", 19999, "19.9K")]
    [InlineData("en-US", 999999, "999.9K")]
    [InlineData("en-US", 1000000, "1M")]
    [InlineData("en-US", 2560000, "2.5M")]
    [InlineData("en-US", 999999999, "999.9M")]
    [InlineData("en-US", 1500000000, "1.5B")]
    [InlineData("en-US", int.MaxValue, "2.1B")]
    [InlineData("en-US", -20000, "-20K")]
    [InlineData("en-US", int.MinValue, "-2.1B")]
    [InlineData("de-DE", 1234, "1.234")]
    [InlineData("de-DE", 12345, "12.3K")]
    [InlineData("de-DE", 2560000, "2.5M")]
    [InlineData("fr-FR", 1234, "1{group}234")]
    [InlineData("fr-FR", 12345, "12.3K")]
    [InlineData("", 1234, "1.234")]
    public void KiloFormat_Int(string culture, int amount, string expected)
    {
        // Cultures that group with another character keep it ("{group}": whichever the culture data says).
        expected = expected.Replace("{group}", CultureInfo.GetCultureInfo(culture).NumberFormat.NumberGroupSeparator, StringComparison.Ordinal);
        Assert.Equal(expected, InCulture(culture, () => KiloFormatter.KiloFormat(amount)));
    }

    /// <summary>
    /// T is the largest unit, so long.MaxValue, about 9223372.03 trillion, loses its zero decimal
    /// and prints as 9223372T without grouping. long.MinValue has no positive counterpart in a
    /// long, yet must give the same digits with a minus.
    /// </summary>
    [Theory]
    [InlineData("en-US", 9999L, "9.999")]
    [InlineData("en-US", 1500000000L, "1.5B")]
    [InlineData("en-US", 999999999999L, "999.9B")]
    [InlineData("en-US", 1000000000000L, "1T")]
    [InlineData("en-US", 1590000000000L, "1.5T")]
    [InlineData("de-DE", 1590000000000L, "1.5T")]
    [InlineData("en-US", -1590000000000L, "-1.5T")]
    [InlineData("en-US", long.MaxValue, "9223372T")]
    [InlineData("en-US", long.MinValue, "-9223372T")]
    public void KiloFormat_Long_AddsTrillions(string culture, long amount, string expected)
    {
        Assert.Equal(expected, InCulture(culture, () => KiloFormatter.KiloFormat(amount)));
    }

    [Theory]
    [InlineData(5f, 10f, 0f, 5f)]
    [InlineData(-1f, 10f, 0f, 0f)]
    [InlineData(11f, 0f, 10f, 10f)]
    [InlineData(3f, 3f, 3f, 3f)]
    public void Clamp_TakesTheEdgesInEitherOrder(float value, float edge1, float edge2, float expected)
    {
        Assert.Equal(expected, NumberExtensions.Clamp(value, edge1, edge2));
    }

    /// <summary>
    /// The finally block restores the culture even when the formatter throws, so a failing case
    /// can't change the results of later ones on the same thread.
    /// </summary>
    private static string InCulture(string name, Func<string> format)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try
        {
            return format();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
