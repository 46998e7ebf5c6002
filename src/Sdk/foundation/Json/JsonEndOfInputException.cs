namespace QorvexUtils;

/// <summary>
/// Raised by <see cref="Json.Deserialize"/> when the text ends where a character is still expected, so a truncated
/// document can never be mistaken for a null value. It is a <see cref="FormatException"/>, like every other
/// failure of the reader.
/// </summary>
public sealed class JsonEndOfInputException : FormatException
{
    public JsonEndOfInputException(string expected, int length)
        : base($"JSON text ends after {length} characters where {expected} was expected")
    {
        Expected = expected;
        Length = length;
    }

    /// <summary>What the reader was looking for when the text ran out.</summary>
    public string Expected { get; }

    /// <summary>The length of the text that was read.</summary>
    public int Length { get; }
}
