using System.Diagnostics;
using System.Net.Sockets;

namespace QorvexUtils;

/// <summary>The desktop's ping: a TCP connect to "host:port", answering its time in milliseconds, or -1 when it failed.</summary>
internal static class TcpPing
{
    public static Task<long> Start(string address, int budgetMilliseconds)
    {
        var colon = address.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(address.AsSpan(colon + 1), out var port) || port is < 1 or > 65535)
        {
            Platform.Logging.Log.Error($"[InternetConnectionController] the ping address '{Platform.Logging.LogText.Escape(address)}' is not host:port with a port of 1 to 65535");
            return Task.FromResult(-1L);
        }

        return Connect(address[..colon].Trim('[', ']'), port, budgetMilliseconds);
    }

    private static async Task<long> Connect(string host, int port, int budgetMilliseconds)
    {
        // Abandoned a little after the budget: the answer would be too late to count anyway.
        using var cancel = new CancellationTokenSource(Math.Max(budgetMilliseconds, 1) * 2 + 100);
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        var watch = Stopwatch.StartNew();
        try
        {
            await socket.ConnectAsync(host, port, cancel.Token).ConfigureAwait(false);
            return watch.ElapsedMilliseconds;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            return -1;
        }
    }
}
