/*
 * Gives channel tests a real socket peer. The constructor starts listening and launches a
 * background loop that accepts one client, then reads packets until the client closes or the
 * server is disposed. Tests meet that loop through the id queue, the semaphore and the task
 * holding the client socket.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Game.Tests.Shell;

/// <summary>
/// A one-client packet server on 127.0.0.1 for the channel tests: it reads 4-byte headers (16-bit id, 16-bit
/// length, little-endian) and bodies, records the ids it receives, answers each client heartbeat with a server
/// heartbeat when asked to, and sends raw bytes on demand.
/// </summary>
sealed class LoopbackPacketServer : IDisposable
{
    /// <summary>
    /// Id 2 and body length 4, both little-endian, followed by a four-byte body of zeros.
    /// </summary>
    public static readonly byte[] ServerHeartBeat = [2, 0, 4, 0, 0, 0, 0, 0];

    /// <summary>
    /// Port 0 lets the system pick a free port, which callers read from Port.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Completing the task must not run a waiter's continuation inside the serving loop.
    /// </summary>
    readonly TaskCompletionSource<Socket> client = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly CancellationTokenSource stopping = new();

    public LoopbackPacketServer(bool answerHeartBeats)
    {
        AnswerHeartBeats = answerHeartBeats;
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public bool AnswerHeartBeats { get; }

    public ConcurrentQueue<int> ReceivedIds { get; } = new();

    /// <summary>Released once for each packet received.</summary>
    public SemaphoreSlim Received { get; } = new(0);

    public void Send(byte[] bytes)
    {
        // The client may not have been accepted yet, so this blocks for up to ten seconds and then
        // throws.
        var socket = client.Task.WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        socket.Send(bytes);
    }

    async Task ServeAsync()
    {
        try
        {
            var socket = await listener.AcceptSocketAsync(stopping.Token);
            client.SetResult(socket);
            var header = new byte[4];
            while (await ReadAsync(socket, header))
            {
                int id = BinaryPrimitives.ReadInt16LittleEndian(header);
                int length = BinaryPrimitives.ReadInt16LittleEndian(header.AsSpan(2));
                if (!await ReadAsync(socket, new byte[length])) return;
                // The id is queued before the semaphore is released, so whoever gets past Received
                // finds it there.
                ReceivedIds.Enqueue(id);
                if (AnswerHeartBeats && id == 1) socket.Send(ServerHeartBeat);
                Received.Release();
            }
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    async Task<bool> ReadAsync(Socket socket, byte[] buffer)
    {
        int read = 0;
        // TCP may deliver a packet in pieces, so reading goes on until the buffer is full. An
        // empty body returns true without receiving.
        while (read < buffer.Length)
        {
            int n = await socket.ReceiveAsync(buffer.AsMemory(read), SocketFlags.None, stopping.Token);
            // Zero bytes mean that the peer has closed its side.
            if (n == 0) return false;
            read += n;
        }

        return true;
    }

    public void Dispose()
    {
        // Cancelling first ends a pending accept or receive; the loop swallows the resulting
        // exception.
        stopping.Cancel();
        listener.Stop();
        if (client.Task.IsCompletedSuccessfully) client.Task.Result.Dispose();
        Received.Dispose();
    }
}
