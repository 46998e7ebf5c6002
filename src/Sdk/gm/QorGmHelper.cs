using System.Globalization;
using QorvexUtils;

namespace QorvexGM;

/// <summary>Reads a backend answer: a JSON object whose "ServerReturnCode" is 0 accepts the call.</summary>
public static class QorGmHelper
{
    public const string ServerReturnCodeKey = "ServerReturnCode";

    public static QorLog Log { get; } = new("QorGmHelper", DebugLevels.Info);

    /// <summary>
    /// True when <paramref name="response"/> is a JSON object with "ServerReturnCode" 0 (its text form, so "0"
    /// counts); <paramref name="result"/> is the parsed object whatever the code, or null when there is none.
    /// </summary>
    public static bool GetServerResult(string? response, out Dictionary<string, object?>? result)
    {
        try
        {
            result = Json.Deserialize(response) as Dictionary<string, object?>;
        }
        catch (Exception e) when (e is JsonEndOfInputException or FormatException)
        {
            Log.Error("Response CAN NOT be parsed: " + Platform.Logging.LogText.Escape(response ?? string.Empty));
            result = null;
            return false;
        }

        var code = -1;
        string? codeText = null;
        if (result is not null && result.TryGetValue(ServerReturnCodeKey, out var value))
        {
            codeText = Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
            if (int.TryParse(codeText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) && parsed == 0)
            {
                return true;
            }

            // A code that is not a number counts as 0 in the message, yet is no success.
            code = parsed;
        }

        Log.Error("Server Error! ServerReturnCode: " + code.ToString(CultureInfo.InvariantCulture)
            + (codeText is null ? string.Empty : " result[\"ServerReturnCode\"] = " + Platform.Logging.LogText.Escape(codeText)));
        return false;
    }
}
