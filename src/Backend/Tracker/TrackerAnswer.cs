/*
 * Builds a tracker reply in memory and then sends it as one JSON object. An answer starts from one
 * of the two static factories, gathers extra fields through chained calls to With, and ends in
 * WriteAsync, which sets the status and writes the body. Fields must be added before WriteAsync
 * runs, since it reads the list just once per call.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace QorvexBackend;

/// <summary>An answer of a tracker path: an HTTP status and a JSON object that always holds "ServerReturnCode".</summary>
public sealed class TrackerAnswer
{
    /// <summary>
    /// A list keeps the order of the With calls, which is the order of the fields in the JSON.
    /// </summary>
    private readonly List<(string Name, object Value)> _fields = [];

    private TrackerAnswer(int httpStatus, ServerReturnCode code, string? error)
    {
        HttpStatus = httpStatus;
        Code = code;
        Error = error;
    }

    public int HttpStatus { get; }

    public ServerReturnCode Code { get; }

    /// <summary>What was wrong, for a refusal; never holds a secret.</summary>
    public string? Error { get; }

    public static TrackerAnswer Success() => new(StatusCodes.Status200OK, ServerReturnCode.Success, null);

    public static TrackerAnswer Refusal(int httpStatus, ServerReturnCode code, string error) => new(httpStatus, code, error);

    /// <summary>
    /// Changes this instance and returns it, not a copy, so a shared answer would collect every
    /// caller's fields.
    /// </summary>
    public TrackerAnswer With(string name, object value)
    {
        _fields.Add((name, value));
        return this;
    }

    public async Task WriteAsync(HttpResponse response, CancellationToken ct)
    {
        // Status and content type go first, because they can't change once body bytes are sent.
        response.StatusCode = HttpStatus;
        response.ContentType = "application/json; charset=utf-8";
        await using var writer = new Utf8JsonWriter(response.Body, Json.WriterOptions);
        writer.WriteStartObject();
        writer.WriteNumber("ServerReturnCode", (int)Code);
        if (Error is not null)
        {
            writer.WriteString("errorCode", Code.ToString());
            writer.WriteString("error", Error);
        }

        foreach (var (name, value) in _fields)
        {
            // The boxed value's runtime type picks the JSON form: int 5 becomes 5, but a double
            // falls to the default and becomes quoted text.
            switch (value)
            {
                case long number:
                    writer.WriteNumber(name, number);
                    break;
                case int number:
                    writer.WriteNumber(name, number);
                    break;
                case bool flag:
                    writer.WriteBoolean(name, flag);
                    break;
                default:
                    writer.WriteString(name, value.ToString());
                    break;
            }
        }

        writer.WriteEndObject();
        // Flushing here lets the token cancel the send; disposal takes no token.
        await writer.FlushAsync(ct);
    }
}
