/*
 * Serves canned HTTP answers over a raw socket, so that a test controls the exact bytes a client
 * gets, or whether it gets any. The constructor starts listening and leaves an accept loop
 * running, which gives each connection its own task: read one request, record it, ask the handler
 * for a reply, then write and close, or hold the connection open. Handlers can therefore run at
 * the same time on pool threads. The lists of seen requests and held clients are shared between
 * those tasks, and each is locked on itself.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestSupport;

/// <summary>A request as the loopback server read it off the socket.</summary>
public sealed record SeenRequest(string Method, string Target, Dictionary<string, string> Headers, byte[] Body);

/// <summary>What the loopback server writes back: raw bytes, or nothing at all (the connection is held open).</summary>
public sealed record Reply(byte[]? Raw)
{
    /// <summary>
    /// The cast picks the byte array constructor; a bare null would also fit the record's copy
    /// constructor and not compile.
    /// </summary>
    public static Reply Hang { get; } = new((byte[]?)null);

    public static Reply Of(int status, string body, string contentType = "text/plain; charset=utf-8", string extraHeaders = "") =>
        Of(status, Encoding.UTF8.GetBytes(body), contentType, extraHeaders);

    public static Reply Of(int status, byte[] body, string contentType = "application/octet-stream", string extraHeaders = "")
    {
        // The length counts encoded bytes, not characters: "é" in UTF-8 gives 2. Each extra header
        // must end with its own "\r\n", as in "X-A: 1\r\n", because the line break after it is the
        // blank line that ends the head.
        string head = $"HTTP/1.1 {status} {(status < 400 ? "OK" : "Error")}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n{extraHeaders}\r\n";
        return new([.. Encoding.ASCII.GetBytes(head), .. body]);
    }
}

/// <summary>A one-request-per-connection HTTP server on 127.0.0.1 that records what it is sent.</summary>
public sealed class LoopbackServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly Func<SeenRequest, Reply> answer;
    readonly CancellationTokenSource stop = new();
    readonly List<TcpClient> held = [];

    public LoopbackServer(Func<SeenRequest, Reply> answer)
    {
        this.answer = answer;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number is known only once the listener
    /// has started.
    /// </summary>
    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public List<SeenRequest> Seen { get; } = [];

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            // Not awaited, so a slow handler does not keep the next connection from being
            // accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            // Recorded before the handler runs, so a client that has its reply can count on the
            // request being listed.
            lock (Seen) Seen.Add(request);
            var reply = answer(request);
            if (reply.Raw is null)
            {
                // Kept so that Dispose can close it; until then the client waits without an
                // answer.
                lock (held) held.Add(client);
                return;
            }

            await stream.WriteAsync(reply.Raw);
            client.Dispose();
        }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException)
        {
            client.Dispose();
        }
    }

    static async Task<SeenRequest> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        // Reading single bytes stops exactly after the blank line and leaves the whole body in the
        // stream for the read below.
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("closed");
            buffer.Add(one[0]);
        }

        var lines = Encoding.ASCII.GetString([.. buffer]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        // Without a Content-Length the body is empty and nothing more is read.
        var body = new byte[headers.TryGetValue("Content-Length", out var len) ? int.Parse(len, System.Globalization.CultureInfo.InvariantCulture) : 0];
        await stream.ReadExactlyAsync(body);
        return new SeenRequest(first[0], first[1], headers, body);
    }

    static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        // Cancelling ends the pending accept and with it the loop; closing the held clients then
        // releases callers still waiting on a hung reply.
        stop.Cancel();
        listener.Stop();
        lock (held)
        {
            foreach (var c in held) c.Dispose();
        }

        stop.Dispose();
    }
}
