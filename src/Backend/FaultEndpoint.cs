/*
 * Lets a test set and clear faults over HTTP by turning a posted form into a Fault and handing it
 * to the shared FaultInjector. SetAsync checks the content type, the path, the numbers and the
 * kind in that order and answers the first problem in plain text, so a rejected form changes no
 * fault. The ranges of the numbers are checked by the factory methods of Fault, whose exceptions
 * become a 400 answer here.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace QorvexBackend;

/// <summary>
/// "/test/faults", mapped only in test mode: POST a form (path, kind = delay | status | malformed | drop,
/// and status, delayMs, count as the kind needs) to set a fault, DELETE to clear them all.
/// </summary>
internal sealed class FaultEndpoint
{
    private readonly FaultInjector _faults;

    public FaultEndpoint(FaultInjector faults)
    {
        _faults = faults;
    }

    public async Task SetAsync(HttpContext context)
    {
        // Has to come before the form is read, because ReadFormAsync throws for a body of another
        // content type.
        if (!context.Request.HasFormContentType)
        {
            await Answer(context, StatusCodes.Status415UnsupportedMediaType, "post a form: path, kind, and status, delayMs, count as needed");
            return;
        }

        var form = await context.Request.ReadFormAsync(context.RequestAborted);
        var path = form["path"].ToString();
        var kind = form["kind"].ToString();
        // FaultInjector.Set refuses an unknown path with a plain ArgumentException, which the
        // catch below doesn't cover, so the path is checked first.
        if (!TrackerPaths.IsKnown(path))
        {
            await Answer(context, StatusCodes.Status400BadRequest, $"path \"{path}\" is not a tracker path; known: {string.Join(", ", TrackerPaths.All)}");
            return;
        }

        // The three fields are parsed whatever the kind is, so a malformed delayMs also rejects a
        // "drop" form. An absent field passes as null.
        if (!TryNumber(form, "count", out var count) || !TryNumber(form, "status", out var status) || !TryNumber(form, "delayMs", out var delay))
        {
            await Answer(context, StatusCodes.Status400BadRequest, "count, status and delayMs must be whole numbers");
            return;
        }

        try
        {
            // Kinds match by exact case. A missing delay becomes 0 ms, a missing status 500, and a
            // missing count means no limit.
            Fault? fault = kind switch
            {
                "delay" => Fault.Delay(TimeSpan.FromMilliseconds(delay ?? 0), count),
                "status" => Fault.Status(status ?? 500, count),
                "malformed" => Fault.MalformedBody(count),
                "drop" => Fault.DropConnection(count),
                _ => null,
            };
            if (fault is null)
            {
                await Answer(context, StatusCodes.Status400BadRequest, $"kind \"{kind}\" is not one of delay, status, malformed, drop");
                return;
            }

            _faults.Set(path, fault);
            await Answer(context, StatusCodes.Status200OK, $"{path}: {fault.Kind}");
        }
        catch (ArgumentOutOfRangeException e)
        {
            // Comes from the range checks in Fault, such as a count of 0 or a status of 700.
            await Answer(context, StatusCodes.Status400BadRequest, e.Message);
        }
    }

    /// <summary>
    /// Removes the faults of every path, but the injector's counts of faults already injected stay
    /// as they are.
    /// </summary>
    public async Task ClearAsync(HttpContext context)
    {
        _faults.Clear();
        await Answer(context, StatusCodes.Status200OK, "cleared");
    }

    /// <summary>
    /// Returns false just for text that isn't a whole number: "" gives true with null, "-3" gives
    /// true with -3, while "1.5" and " 7" give false because only a leading sign is allowed.
    /// </summary>
    private static bool TryNumber(IFormCollection form, string name, out int? value)
    {
        value = null;
        var text = form[name].ToString();
        if (text.Length == 0)
        {
            return true;
        }

        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            value = number;
            return true;
        }

        return false;
    }

    /// <summary>
    /// Status and content type must be set before the write, since writing the body starts the
    /// response and fixes its headers.
    /// </summary>
    private static Task Answer(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text + "\n", context.RequestAborted);
    }
}
