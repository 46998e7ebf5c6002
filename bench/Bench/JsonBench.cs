/*
 * Compares the speed and allocation of the project's JSON reader with System.Text.Json on one
 * generated text. Run builds the text once, checks that the project's reader turns it into a
 * non-empty object, then times both readers on that same string and reports the figures with their
 * ratio. SettingsDocument writes the JSON by hand, so commas, quotes and closing brackets are its
 * own responsibility.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using QorvexUtils;

namespace Bench;

/// <summary>The lenient reader against System.Text.Json on the same ~50 KB settings document.</summary>
public sealed class JsonBench : IBenchmark
{
    /// <summary>
    /// A lower bound rather than an exact size: the generator stops after the first feature block
    /// that reaches it, then closes the document.
    /// </summary>
    private const int TargetLength = 50_000;
    private const int Iterations = 2_000;

    public string Name => "json";

    public string Description => $"Json.Deserialize vs JsonDocument.Parse of a ~{TargetLength / 1000} KB settings document, {Iterations} reads each";

    public void Run(BenchReport report)
    {
        var text = SettingsDocument();
        // A reader that gave up early would look very fast, so a result that is empty or not an
        // object stops the benchmark before anything is timed.
        if (Json.Deserialize(text) is not Dictionary<string, object?> { Count: > 0 })
        {
            throw new InvalidOperationException("the generated document did not read as an object");
        }

        var (ours, oursBytes) = BenchReport.Measure(Iterations, () => Json.Deserialize(text));
        var (reference, referenceBytes) = BenchReport.Measure(Iterations, () =>
        {
            // Disposal is part of the timed work, because it returns the document's pooled
            // buffers; without it, later parses would have to allocate new ones. Parse builds an
            // index over the text, not a dictionary tree as Deserialize does.
            using var document = JsonDocument.Parse(text);
        });

        report.Figure("document length", text.Length, "chars");
        report.Figure("Json.Deserialize", ours * 1e6, "µs");
        report.Figure("JsonDocument.Parse", reference * 1e6, "µs");
        // Above 1 the project's reader is slower: 600 µs against 200 µs gives 3.
        report.Figure("ratio (Deserialize / JsonDocument)", ours / reference, "x");
        report.Figure("Json.Deserialize allocated", oursBytes, "bytes");
        report.Figure("JsonDocument.Parse allocated", referenceBytes, "bytes");
    }

    // Shaped like a remote-settings payload: tunables, feature blocks with nested objects, number lists, skins.
    private static string SettingsDocument()
    {
        // A fixed seed makes repeated runs on the same runtime read the same document.
        var random = new Random(7);
        // The extra room covers the last feature block, a few hundred characters long, so the
        // builder need not grow.
        var text = new StringBuilder(TargetLength + 2_000);
        text.Append("{\"version\":42,\"abGroup\":\"B\",\"levelList\":[");
        for (var i = 0; i < 200; i++)
        {
            text.Append(i > 0 ? "," : "").Append(random.Next(1, 500));
        }

        text.Append("],\"features\":{");
        for (var i = 0; text.Length < TargetLength; i++)
        {
            text.Append(i > 0 ? "," : "")
                .Append("\"feature").Append(i).Append("\":{")
                .Append("\"enabled\":").Append(random.Next(2) == 0 ? "true" : "false")
                .Append(",\"weight\":").Append((random.NextDouble() * 10).ToString("0.####", CultureInfo.InvariantCulture))
                .Append(",\"cooldownSeconds\":").Append(random.Next(0, 3_600))
                .Append(",\"title\":\"Feature ").Append(i).Append(" \\u2013 \\\"tuned\\\"\"")
                .Append(",\"thresholds\":[");
            for (var j = 0; j < 8; j++)
            {
                text.Append(j > 0 ? "," : "").Append(random.Next(-1_000, 100_000));
            }

            text.Append("],\"skins\":[");
            for (var j = 0; j < 3; j++)
            {
                text.Append(j > 0 ? "," : "")
                    .Append("{\"id\":\"skin_").Append(i).Append('_').Append(j)
                    .Append("\",\"price\":").Append(random.Next(100, 5_000))
                    .Append(",\"rare\":").Append(j == 2 ? "true" : "false")
                    .Append(",\"tint\":[").Append(random.NextDouble().ToString("0.###", CultureInfo.InvariantCulture))
                    .Append(',').Append(random.NextDouble().ToString("0.###", CultureInfo.InvariantCulture))
                    .Append(",1.0]}");
            }

            text.Append("],\"note\":null}");
        }

        // Closes the features object, then the root.
        text.Append("}}");
        return text.ToString();
    }
}
