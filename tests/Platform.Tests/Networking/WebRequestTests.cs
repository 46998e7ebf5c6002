/*
 * Checks what a form post puts on the wire, how it ends when no answer comes, and how an unusable
 * address is turned down. AnswerOnce plays the server: a test starts it first, then posts, and may
 * await the text it received. Two clocks are in play. WaitWall waits in real time while the
 * engine's clock stands still, and the time-out test steps the host so that only engine time
 * counts.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Platform;
using Platform.App;
using WebRequest = Platform.Networking.WebRequest;

namespace Platform.Tests.Networking;

/// <summary>Form posts against a bare socket on loopback that records what arrives and answers as told.</summary>
public sealed class WebRequestTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Port 0 lets the system pick a free port. The number is known only once the listener has
    /// started, so Url must be read after the constructor has run.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public WebRequestTests() => _listener.Start();

    private string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/tracker/initialize";

    public void Dispose()
    {
        _listener.Stop();
        _host.Dispose();
    }

    /// <summary>
    /// Both values of chunked must give the same request: a Content-Length and no Transfer-Encoding
    /// header.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AFormPost_IsUrlEncodedUtf8_WithItsLength_AndNoContinueHandshake(bool chunked)
    {
        var received = AnswerOnce("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
        var request = WebRequest.PostForm(Url, new[] { new KeyValuePair<string, string>("a", "1 2"), new("lang", "Türkçe") }, 5f, chunked);

        var text = await received;
        Assert.True(WaitWall(request));

        Assert.Equal(200, request.responseCode);
        Assert.Equal("ok", request.text);
        Assert.Null(request.error);
        Assert.StartsWith("POST /tracker/initialize HTTP/1.1\r\n", text, StringComparison.Ordinal);
        Assert.Contains("Content-Type: application/x-www-form-urlencoded", text, StringComparison.Ordinal);
        // The encoded body counts 5 bytes for "a=1+2", 1 for "&" and 21 for
        // "lang=T%C3%BCrk%C3%A7e", since ü and ç are two UTF-8 bytes each and each byte takes
        // three characters.
        Assert.Contains("Content-Length: 27\r\n", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Expect:", text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Transfer-Encoding", text, StringComparison.OrdinalIgnoreCase);
        Assert.EndsWith("\r\n\r\na=1+2&lang=T%C3%BCrk%C3%A7e", text, StringComparison.Ordinal);
    }

    [Fact]
    public void AnAnswerThatNeverComes_EndsAtTheTimeOut_OnTheEnginesClock()
    {
        // The task is not awaited because it ends only when the client closes the connection,
        // which is what the time-out has to bring about.
        _ = AnswerOnce(null);
        var request = WebRequest.PostForm(Url, Array.Empty<KeyValuePair<string, string>>(), 2f, chunked: false);
        var ended = -1f;
        var routine = new GameObject("waiter").AddComponent<Waiter>();
        routine.StartCoroutine(Wait());

        // Stepping to 1.9 s leaves the coroutine waiting, so ended keeps its -1. The next 0.2 s
        // passes the limit of 2 s, and the coroutine resumes between 2 and 2.1.
        _host.StepSeconds(1.9f);
        Assert.Equal(-1f, ended);
        _host.StepSeconds(0.2f);

        Assert.InRange(ended, 2f, 2.1f);
        Assert.True(request.isTimedOut);
        Assert.Equal(0, request.responseCode);
        Assert.Equal("no answer within the time-out of 2 s", request.error);

        IEnumerator Wait()
        {
            yield return request;
            ended = Time.realtimeSinceStartup;
        }
    }

    [Theory]
    [InlineData("ftp://host/x")]
    [InlineData("not an address")]
    public void AnAddressThatIsNotHttp_AnswersAtOnce_WithAnErrorNamingIt(string url)
    {
        var request = WebRequest.PostForm(url, Array.Empty<KeyValuePair<string, string>>(), 5f, chunked: false);

        // Checked with no frame stepped and no wait, so the request must already be finished when
        // PostForm returns.
        Assert.True(request.isDone);
        Assert.False(request.keepWaiting);
        Assert.Equal($"'{url}' is not an http or https address", request.error);
    }

    // No frame runs meanwhile, so no engine time passes and only the answer can end the wait.
    private static bool WaitWall(WebRequest request)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!request.isDone && wall.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(1);
        }

        return request.isDone;
    }

    /// <summary>Takes one connection, reads the request (headers and a body of its length) and answers <paramref name="answer"/>; null holds it open until the client closes it.</summary>
    private async Task<string> AnswerOnce(string? answer)
    {
        using var client = await _listener.AcceptTcpClientAsync();
        var stream = client.GetStream();
        var buffer = new byte[4096];
        var text = new StringBuilder();
        while (true)
        {
            var read = await stream.ReadAsync(buffer);
            // A read of zero bytes means the client has closed its side, so whatever has arrived
            // is returned as it is.
            if (read == 0)
            {
                break;
            }

            text.Append(Encoding.UTF8.GetString(buffer, 0, read));
            // The request may come in several reads, so the whole text is searched again after
            // each one until the headers and the full body are there.
            var all = text.ToString();
            var end = all.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end >= 0)
            {
                var lengthAt = all.IndexOf("Content-Length: ", StringComparison.Ordinal);
                // "Content-Length: " is 16 characters long, so the number runs from there to the
                // next carriage return: for 27 the slice is two characters. A request without the
                // header counts as having no body.
                var length = lengthAt < 0 ? 0 : int.Parse(all.AsSpan(lengthAt + 16, all.IndexOf('\r', lengthAt) - lengthAt - 16), System.Globalization.CultureInfo.InvariantCulture);
                // The body starts 4 characters after end, past the blank line. It is measured in
                // bytes because that is what Content-Length counts.
                if (Encoding.UTF8.GetByteCount(all[(end + 4)..]) >= length)
                {
                    break;
                }
            }
        }

        if (answer is null)
        {
            // Held until the client gives up and closes.
            while (await stream.ReadAsync(buffer) > 0)
            {
            }

            return text.ToString();
        }

        await stream.WriteAsync(Encoding.ASCII.GetBytes(answer));
        return text.ToString();
    }

    private sealed class Waiter : Behaviour
    {
    }
}
