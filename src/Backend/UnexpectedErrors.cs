using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace QorvexBackend;

/// <summary>
/// The one handler of errors no path expected: the protocol's JSON with -1 (send again), or 4 when the
/// request itself could not be read, and a log line with the path, the game, the code and the exception.
/// </summary>
internal sealed class UnexpectedErrors
{
    private readonly BackendLog _log;

    public UnexpectedErrors(BackendLog log)
    {
        _log = log;
    }

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody is left to answer.
        }
        catch (Exception e)
        {
            var (status, code) = e switch
            {
                BadHttpRequestException bad => (bad.StatusCode, ServerReturnCode.BadField),
                InvalidDataException or DecoderFallbackException => (StatusCodes.Status400BadRequest, ServerReturnCode.BadField),
                _ => (StatusCodes.Status500InternalServerError, ServerReturnCode.NotStoredTryAgain),
            };
            _log.Error("Server", $"{context.Request.Method} {BackendLog.Escape(context.Request.Path.Value)}{GameOf(context)} answered {(int)code}: {Describe(e)}");
            if (context.Response.HasStarted)
            {
                context.Abort();
                return;
            }

            context.Response.Clear();
            var answer = TrackerAnswer.Refusal(status, code, code == ServerReturnCode.BadField
                ? "the request cannot be read"
                : "the server failed on this request; send it again later");
            await answer.WriteAsync(context.Response, context.RequestAborted);
        }
    }

    /// <summary>The game the form named, when it was read; never the secret key beside it.</summary>
    private static string GameOf(HttpContext context)
    {
        var form = context.Features.Get<IFormFeature>()?.Form;
        return form is not null && form.TryGetValue("gameId", out var game) && game.Count > 0 ? $" for game {BackendLog.Escape(game[0])}" : "";
    }

    private static string Describe(Exception e)
    {
        var frame = e.StackTrace is { } trace ? trace.Split('\n', 2)[0].Trim() : "";
        return $"{e.GetType().FullName}: {BackendLog.Escape(e.Message)} {BackendLog.Escape(frame)}";
    }
}
