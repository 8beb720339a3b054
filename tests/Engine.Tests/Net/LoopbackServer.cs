/*
 * Accepts connections on a background task and serves each one in a task of its own, one request
 * per connection. Serve reads up to the blank line that ends the head, records what it read, asks
 * the answer function for the path, and writes the reply. The recording comes before the reply, so
 * a test that has its response also finds the head in the queue. One cancellation source,
 * triggered by Dispose, ends accepting, reading and the unanswered waits.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Net;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with a free port: each request gets the canned answer
/// for its path, and the request head is recorded so tests can check the headers that arrived.
/// An answer of null holds the connection open without replying.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port. The number is known once Start has run, which the
    /// constructor does before BaseUrl can be read.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Runs on pool threads, possibly for several connections at once, so it must not depend on
    /// unsynchronised state.
    /// </summary>
    private readonly Func<string, string?> answer;
    private readonly CancellationTokenSource stop = new();

    public LoopbackServer(Func<string, string?> answer)
    {
        this.answer = answer;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    /// <summary>
    /// Concurrent because serving tasks add to it while the test thread reads.
    /// </summary>
    public ConcurrentQueue<string> RequestHeads { get; } = new();

    public static string Reply(int code, string reason, string body, params string[] headers)
    {
        var sb = new StringBuilder($"HTTP/1.1 {code} {reason}\r\n");
        foreach (string h in headers) sb.Append(h).Append("\r\n");
        // The length counts UTF-8 bytes, not characters: "héllo" has 5 characters but 6 bytes, and
        // a length of 5 would cut the body short.
        sb.Append($"Content-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n").Append(body);
        return sb.ToString();
    }

    /// <summary>A port with nothing listening on it.</summary>
    public static int ClosedPort()
    {
        // Binding briefly makes the system pick a free port, and stopping the listener leaves that
        // port closed.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a connection held open without a reply does not block the next one.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[4096];
            // A head may arrive in several reads, so reading goes on until the blank line. Body
            // bytes that come in the same read are recorded with it.
            while (!head.ToString().Contains("\r\n\r\n"))
            {
                int n;
                try { n = await stream.ReadAsync(buffer, stop.Token); }
                catch (Exception) { return; }
                // Zero bytes means the client closed its side before completing the head.
                if (n == 0) return;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            string text = head.ToString();
            RequestHeads.Enqueue(text);
            // The request line has the form "GET /ok HTTP/1.1", so the second piece is the path.
            string path = text.Split(' ')[1];
            string? reply = answer(path);
            if (reply is null)
            {
                try { await Task.Delay(Timeout.Infinite, stop.Token); }
                catch (OperationCanceledException) { }
                return;
            }
            byte[] bytes = Encoding.UTF8.GetBytes(reply);
            await stream.WriteAsync(bytes);
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
