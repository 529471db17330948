using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace LoopbackHttp;

/// <summary>
/// The listening half of the local test services: an HTTP listener bound to 127.0.0.1 only, on a given port or a
/// free one, whose requests are served one task each by <see cref="ServeAsync"/>. Derived services call
/// <see cref="Start"/> at the end of their constructor, once their own state is ready.
/// </summary>
public abstract class LoopbackHttpServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly CancellationTokenSource stopping = new();
    Task loop = Task.CompletedTask;
    bool disposed;

    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:" + port, with no trailing slash.</summary>
    public string BaseUrl { get; private set; } = string.Empty;

    /// <summary>Cancelled when the service stops; long waits and reads of a request observe it.</summary>
    protected CancellationToken Stopping => stopping.Token;

    /// <summary>Starts listening on <paramref name="port"/> of 127.0.0.1 (0: a free port) and serving requests.</summary>
    protected void Start(int port)
    {
        Port = StartListening(port);
        BaseUrl = "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);
        loop = Task.Run(AcceptLoop);
    }

    /// <summary>Answers one request; runs on a pool thread.</summary>
    protected abstract Task ServeAsync(HttpListenerContext context);

    int StartListening(int port)
    {
        for (int attempt = 0; ; attempt++)
        {
            int chosen = port != 0 ? port : FreePort();
            listener.Prefixes.Clear();
            listener.Prefixes.Add("http://127.0.0.1:" + chosen.ToString(CultureInfo.InvariantCulture) + "/");
            try
            {
                listener.Start();
                return chosen;
            }
            catch (HttpListenerException) when (port == 0 && attempt < 20)
            {
                // Another process took the free port between the probe and the start; try another.
            }
        }
    }

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => ServeAsync(context));
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposed || !disposing) return;
        disposed = true;
        stopping.Cancel();
        listener.Close();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        stopping.Dispose();
    }
}
