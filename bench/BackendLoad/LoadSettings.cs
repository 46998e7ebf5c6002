/*
 * Turns the command line into bounds for a run, reporting bad input through Error instead of
 * throwing. Parse starts from the defaults and folds in one option and value pair at a time, so a
 * repeated option takes its last value and the first error ends the parse.
 */
using System.Globalization;

namespace BackendLoad;

/// <summary>The load generator's bounds: calls per phase, seconds per phase, calls in flight.</summary>
public sealed record LoadSettings(int Count, int Seconds, int Concurrency, string? Error)
{
    public const string Usage = "usage: BackendLoad [--count N (1..1000000, default 20000)] [--seconds S (1..300, default 15)] [--concurrency C (1..256, default 16)]";

    public static LoadSettings Parse(string[] args)
    {
        var result = new LoadSettings(20000, 15, 16, null);
        for (var i = 0; i < args.Length; i += 2)
        {
            // NumberStyles.None takes digits alone, so "-5", "+5" and " 5" are refused here, as is
            // a number too large for an int.
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            {
                return result with { Error = $"{args[i]} needs a whole number" };
            }

            // The range arms must precede the bare names: "--seconds 301" fails the guarded arm
            // and falls to the out-of-range one.
            result = args[i] switch
            {
                "--count" when value is >= 1 and <= 1_000_000 => result with { Count = value },
                "--seconds" when value is >= 1 and <= 300 => result with { Seconds = value },
                "--concurrency" when value is >= 1 and <= 256 => result with { Concurrency = value },
                "--count" or "--seconds" or "--concurrency" => result with { Error = $"{args[i]} {value} is out of range" },
                _ => result with { Error = $"unknown option \"{args[i]}\"" },
            };
            if (result.Error is not null)
            {
                return result;
            }
        }

        return result;
    }
}
