namespace QorvexBackend;

/// <summary>What an injected fault does to a request.</summary>
public enum FaultKind
{
    /// <summary>Waits, then handles the request normally.</summary>
    Delay,

    /// <summary>Answers the given HTTP status without handling the request.</summary>
    Status,

    /// <summary>Handles the request (so its data is stored), then answers 200 with a body that is not JSON.</summary>
    MalformedBody,

    /// <summary>Handles the request (so its data is stored), then aborts the connection before any answer.</summary>
    DropConnection,
}

/// <summary>One injected fault; <see cref="Count"/> limits it to that many requests (null: until cleared).</summary>
public sealed record Fault(FaultKind Kind, TimeSpan Wait, int HttpStatus, int? Count)
{
    public static Fault Status(int httpStatus, int? count = null)
    {
        if (httpStatus is < 100 or > 599)
        {
            throw new ArgumentOutOfRangeException(nameof(httpStatus), httpStatus, "an HTTP status is 100 to 599");
        }

        return new Fault(FaultKind.Status, TimeSpan.Zero, httpStatus, CheckCount(count));
    }

    public static Fault Delay(TimeSpan delay, int? count = null)
    {
        if (delay < TimeSpan.Zero || delay > TimeSpan.FromMinutes(10))
        {
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "a delay is 0 to 10 minutes");
        }

        return new Fault(FaultKind.Delay, delay, 200, CheckCount(count));
    }

    public static Fault MalformedBody(int? count = null) => new(FaultKind.MalformedBody, TimeSpan.Zero, 200, CheckCount(count));

    public static Fault DropConnection(int? count = null) => new(FaultKind.DropConnection, TimeSpan.Zero, 0, CheckCount(count));

    private static int? CheckCount(int? count)
    {
        if (count is <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "a fault count is at least 1 (or null for no limit)");
        }

        return count;
    }
}
