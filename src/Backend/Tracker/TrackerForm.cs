using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace QorvexBackend;

/// <summary>
/// The fields of one posted form. Each read checks presence, length and type; the first failure is kept
/// as <see cref="Refusal"/> (naming the field and the value) and later reads return defaults.
/// </summary>
internal sealed class TrackerForm
{
    private readonly IFormCollection _form;

    public TrackerForm(IFormCollection form)
    {
        _form = form;
    }

    public TrackerAnswer? Refusal { get; private set; }

    /// <summary>The first field of a buffered form body whose value holds a NUL, which the form reader refuses without naming it.</summary>
    public static async Task<string?> FieldWithNulAsync(HttpRequest request, CancellationToken ct)
    {
        if (!request.Body.CanSeek)
        {
            return null;
        }

        request.Body.Position = 0;
        using var reader = new StreamReader(request.Body, leaveOpen: true);
        var body = await reader.ReadToEndAsync(ct);
        foreach (var pair in body.Split('&'))
        {
            var equals = pair.IndexOf('=');
            if (equals > 0 && Decode(pair[(equals + 1)..]).Contains('\0'))
            {
                return Decode(pair[..equals]);
            }
        }

        return null;
    }

    public bool Has(string name) => _form.TryGetValue(name, out var value) && value.Count > 0;

    /// <summary>A text field; <paramref name="json"/> lets it hold the tab and line breaks JSON may hold between values.</summary>
    public string Text(string name, int maxLength = 256, bool allowEmpty = false, bool json = false)
    {
        if (Refusal is not null)
        {
            return "";
        }

        if (!_form.TryGetValue(name, out var values) || values.Count == 0)
        {
            return Fail(name, "is missing");
        }

        if (values.Count > 1)
        {
            return Fail(name, $"is given {values.Count} times");
        }

        var text = values[0] ?? "";
        if (text.Length == 0 && !allowEmpty)
        {
            return Fail(name, "is empty");
        }

        if (text.Length > maxLength)
        {
            return Fail(name, $"is {text.Length} characters long; at most {maxLength} are taken");
        }

        if (FieldText.Problem(text, json) is { } problem)
        {
            return Fail(name, problem);
        }

        return text;
    }

    /// <summary>
    /// Null means the field was not posted; a field posted empty gives "". One that is too long or
    /// repeated still refuses the form.
    /// </summary>
    public string? OptionalText(string name, int maxLength = 256) => Has(name) ? Text(name, maxLength, allowEmpty: true) : null;

    public long Long(string name, long min, long max)
    {
        var text = Text(name, 24);
        if (Refusal is not null)
        {
            return 0;
        }

        // Only digits with a leading sign parse: "+5" and "-5" do, " 5", "5.0" and "1,000" do not.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            Fail(name, $"must be a whole number from {min} to {max}, not \"{BackendLog.Escape(text)}\"");
            return 0;
        }

        return value;
    }

    /// <summary>
    /// The cast cannot overflow, because both bounds are ints. After a refusal the result is 0,
    /// even where min is 1.
    /// </summary>
    public int Int(string name, int min = int.MinValue, int max = int.MaxValue) => (int)Long(name, min, max);

    public double Double(string name)
    {
        var text = Text(name, 40);
        if (Refusal is not null)
        {
            return 0;
        }

        // "1.5" and "1e3" parse in every server locale, "1,5" does not; "NaN" and infinities parse
        // but are then refused.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
        {
            Fail(name, $"must be a number written with a '.', not \"{BackendLog.Escape(text)}\"");
            return 0;
        }

        return value;
    }

    public void Reject(string name, string what) => Fail(name, what);

    /// <summary>Refuses the field when a string inside its JSON may not be stored.</summary>
    public void CheckJson(string name, System.Text.Json.JsonElement element)
    {
        if (FieldText.JsonProblem(element) is { } problem)
        {
            Fail(name, problem);
        }
    }

    /// <summary>Refuses the request with an answer of its own (the first refusal stays).</summary>
    public void Refuse(TrackerAnswer refusal) => Refusal ??= refusal;

    private static string Decode(string encoded)
    {
        try
        {
            return Uri.UnescapeDataString(encoded.Replace('+', ' '));
        }
        catch (UriFormatException)
        {
            return "";
        }
    }

    private string Fail(string name, string what)
    {
        Refusal ??= TrackerAnswer.Refusal(StatusCodes.Status400BadRequest, ServerReturnCode.BadField, $"field \"{name}\" {what}");
        return "";
    }
}
