using System.Globalization;
using System.Net;
using System.Net.Http;
using Platform.Coroutines;

namespace Platform.Networking;

/// <summary>
/// One HTTP form post, sent off the main thread and waited for by a routine (<c>yield return request</c>): the
/// routine resumes on the main thread, at its routine point, once the answer is in or the time-out ran out on the
/// engine's real-time clock. Every request goes through one process-wide client with pooled connections; server
/// certificates get the platform's standard validation.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction
{
    /// <summary>How long a request without a time-out of its own may take: the HTTP client's own limit.</summary>
    public const float ClientTimeoutSeconds = 100f;

    private static readonly HttpClient _client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        PooledConnectionIdleTimeout = TimeSpan.FromMinutes(1),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = TimeSpan.FromSeconds(ClientTimeoutSeconds),
    };

    private readonly CancellationTokenSource _cancel = new();
    private readonly Task<Answer> _task;
    private readonly float _deadline;
    private readonly float _timeout;
    private Answer? _answer;

    private WebRequest(string url, HttpRequestMessage message, float timeoutSeconds)
    {
        Url = url;
        _timeout = timeoutSeconds;
        _deadline = timeoutSeconds > 0 ? Time.realtimeSinceStartup + timeoutSeconds : float.PositiveInfinity;
        var cancel = _cancel.Token;

        // Even the start of a send (name lookup, the first connection) happens off the main thread.
        _task = Task.Run(() => Send(message, cancel));
    }

    public string Url { get; }

    /// <summary>True once the answer is in, the request failed or its time ran out.</summary>
    public bool isDone => _answer is not null || _task.IsCompleted;

    /// <summary>The HTTP status of the answer; 0 when none arrived.</summary>
    public int responseCode => Result.Status;

    /// <summary>The body of the answer; empty when none arrived.</summary>
    public string text => Result.Body;

    /// <summary>Why no answer arrived (connection, time-out); null for an answer, whatever its status.</summary>
    public string? error => Result.Error;

    public bool isTimedOut => Result.TimedOut;

    public override bool keepWaiting
    {
        get
        {
            if (_answer is not null || _task.IsCompleted)
            {
                return false;
            }

            if (Time.realtimeSinceStartup < _deadline)
            {
                return true;
            }

            _cancel.Cancel();
            _answer = new Answer(0, string.Empty, string.Create(CultureInfo.InvariantCulture, $"no answer within the time-out of {_timeout:0.###} s"), true);
            return false;
        }
    }

    private Answer Result
    {
        get
        {
            if (_answer is null && _task.IsCompleted)
            {
                _answer = _task.Result;
                _cancel.Dispose();
            }

            return _answer ?? Answer.Pending;
        }
    }

    /// <summary>
    /// Posts <paramref name="fields"/> URL-encoded (UTF-8) to <paramref name="url"/>, without the 100-continue
    /// handshake; with <paramref name="chunked"/> false the body is sent with its length and chunked transfer is
    /// switched off explicitly. <paramref name="timeoutSeconds"/> of 0 or less waits as long as the client allows.
    /// A malformed address answers at once with an error naming it.
    /// </summary>
    public static WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, float timeoutSeconds, bool chunked)
    {
        ArgumentNullException.ThrowIfNull(fields);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return new WebRequest(url ?? string.Empty, $"'{url}' is not an http or https address");
        }

        var message = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new FormUrlEncodedContent(fields) };
        message.Headers.ExpectContinue = false;
        if (!chunked)
        {
            message.Headers.TransferEncodingChunked = false;
        }

        return new WebRequest(url, message, timeoutSeconds);
    }

    private WebRequest(string url, string error)
    {
        Url = url;
        _deadline = 0;
        _task = Task.FromResult(Answer.Failure(error));
    }

    private static async Task<Answer> Send(HttpRequestMessage message, CancellationToken cancel)
    {
        try
        {
            using (message)
            {
                using var response = await _client.SendAsync(message, cancel).ConfigureAwait(false);
                var body = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
                return new Answer((int)response.StatusCode, body, null, false);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return Answer.Failure("the request was cancelled");
        }
        catch (TaskCanceledException)
        {
            return new Answer(0, string.Empty, $"no answer within the HTTP client's {ClientTimeoutSeconds:0} s", true);
        }
        catch (HttpRequestException e)
        {
            return Answer.Failure(e.HttpRequestError == HttpRequestError.Unknown ? e.Message : $"{e.HttpRequestError}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or WebException)
        {
            return Answer.Failure(e.Message);
        }
    }

    private sealed record Answer(int Status, string Body, string? Error, bool TimedOut)
    {
        public static readonly Answer Pending = new(0, string.Empty, "the request is still running", false);

        public static Answer Failure(string error) => new(0, string.Empty, error, false);
    }
}
