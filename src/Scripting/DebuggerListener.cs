using System.Net;
using System.Net.Sockets;

namespace Scripting;

/// <summary>
/// The debugger port of an environment: a listener on 127.0.0.1 only. A client counts as connected once the
/// environment's tick has accepted it; the wait completes on that tick, on the thread that ticks.
/// </summary>
internal sealed class DebuggerListener : IDisposable
{
    readonly TcpListener listener;
    readonly TaskCompletionSource connected = new();
    TcpClient? client;

    public DebuggerListener(int port)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start(1);
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>The port bound (the one asked for, or a free one when 0 was asked for).</summary>
    public int Port { get; }

    public bool IsConnected => client is not null;

    public Task Connected => connected.Task;

    /// <summary>Accepts a waiting client without blocking.</summary>
    public void Poll()
    {
        if (client is not null || !listener.Pending()) return;
        client = listener.AcceptTcpClient();
        connected.TrySetResult();
    }

    public void Dispose()
    {
        client?.Dispose();
        listener.Dispose();
        connected.TrySetCanceled();
    }
}
