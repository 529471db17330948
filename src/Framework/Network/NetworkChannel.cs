/*
 * Runs one TCP connection at a time, each held in its own Session. Connect installs a new Session
 * and starts RunAsync, which connects and then runs SendLoopAsync and ReceiveLoopAsync side by
 * side. These tasks report back by enqueueing Pending items tagged with their Session, and Update
 * applies an item only while that Session is still the current one. Send works the other way: it
 * serializes on the caller's thread and leaves the bytes in the Session's Outgoing queue for the
 * send loop. Without regular Update calls, Connected stays false and no packet reaches a handler.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;

namespace Framework;

/// <summary>
/// A packet channel over TCP. Connecting, sending and receiving run on background tasks; what they produce
/// (the connection, received packets, failures) waits in a queue that <see cref="Update"/> drains on the main
/// thread, where packets are decoded and handed to their handlers and the channel's events are fired on its
/// <see cref="EventBus"/>. Heartbeats are timed by <see cref="Update"/>'s real elapsed time.
/// A received header whose length is negative or above <see cref="MaxPacketLength"/> ends the connection with an
/// error before anything is allocated for it.
/// </summary>
public sealed class NetworkChannel : INetworkChannel, IDisposable
{
    readonly INetworkChannelHelper helper;
    /// <summary>
    /// Keyed by packet id, one handler each. It has no lock, so RegisterHandler belongs on the
    /// thread that runs Update, where Receive looks handlers up.
    /// </summary>
    readonly Dictionary<int, IPacketHandler> handlers = [];
    readonly ConcurrentQueue<Pending> pending = new();
    Session? session;
    float heartBeatElapseSeconds;
    /// <summary>
    /// True from a heartbeat that was sent until anything at all is received; still being true at
    /// the next beat counts as a miss.
    /// </summary>
    bool awaitingHeartBeatReply;
    /// <summary>
    /// Volatile because the receive loop reads it on a background thread while the property may be
    /// set from another. A new limit applies from the next header checked.
    /// </summary>
    volatile int maxPacketLength = 65536;

    public NetworkChannel(string name, INetworkChannelHelper networkChannelHelper, EventBus eventBus)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(networkChannelHelper);
        ArgumentNullException.ThrowIfNull(eventBus);
        Name = name;
        helper = networkChannelHelper;
        EventBus = eventBus;
        // Comes last so that the helper sees a channel with its name and bus in place and can
        // already register its handlers on it.
        helper.Initialize(this);
    }

    public string Name { get; }

    public Socket? Socket => session?.Socket;

    /// <summary>
    /// Changed by Update and Close, not by the socket tasks, so it turns true only when Update
    /// reaches the ConnectedItem, some time after the socket itself has connected.
    /// </summary>
    public bool Connected { get; private set; }

    public EndPoint? LocalEndPoint { get; private set; }

    public EndPoint? RemoteEndPoint { get; private set; }

    public EventBus EventBus { get; }

    public float HeartBeatInterval { get; set; } = 30f;

    public int MissHeartBeatCount { get; private set; }

    /// <summary>The largest packet, in bytes after the header, that the channel accepts.</summary>
    public int MaxPacketLength
    {
        get => maxPacketLength;
        set => maxPacketLength = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Raised on a socket thread whenever something waits for the next <see cref="Update"/>, so a host can wake.</summary>
    public event Action? WorkQueued;

    public void RegisterHandler(IPacketHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!handlers.TryAdd(handler.Id, handler))
            throw new FrameworkException(Utility.Text.Format("Network channel '{0}' already has a handler for packet '{1}'.", Name, handler.Id));
    }

    /// <summary>Starts connecting to <paramref name="ipAddress"/>:<paramref name="port"/>; an open connection is closed first.</summary>
    public void Connect(IPAddress ipAddress, int port, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(ipAddress);
        // Ends the old Session first, which also makes Update drop whatever that Session's tasks
        // still enqueue.
        Close();
        var socket = new Socket(ipAddress.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        var current = new Session(socket);
        // Set before PrepareForConnecting so that the helper can reach the new socket through the
        // Socket property, for example to set options on it.
        session = current;
        MissHeartBeatCount = 0;
        heartBeatElapseSeconds = 0f;
        awaitingHeartBeatReply = false;
        helper.PrepareForConnecting();
        // Started last, after the heartbeat state is reset and the helper is done with the socket.
        // A connection failure does not surface here; it arrives through Update as an error event.
        _ = Task.Run(() => RunAsync(current, new IPEndPoint(ipAddress, port), userData));
    }

    public void Send<T>(T packet)
        where T : Packet
    {
        ArgumentNullException.ThrowIfNull(packet);
        var current = session;
        // While connecting, a session exists but Connected is still false, so a packet sent then
        // is refused and returned to the pool instead of being queued for later.
        if (current is null || !Connected)
        {
            ReferencePool.Release(packet);
            FireError(NetworkErrorCode.StatusError, SocketError.NotConnected, "Network channel is not connected.");
            return;
        }

        using var stream = new MemoryStream();
        bool serialized;
        try
        {
            serialized = helper.Serialize(packet, stream);
        }
        // A helper failure becomes the channel's error event.
        catch (Exception ex)
        {
            FireError(NetworkErrorCode.SerializeError, SocketError.Success, ex.Message);
            return;
        }

        if (!serialized)
        {
            FireError(NetworkErrorCode.SerializeError, SocketError.Success, "Serialized packet failure.");
            return;
        }

        // The send loop gets an array of its own, since the stream ends with this method. The
        // queue is unbounded, so the write does not wait; returning from Send means the bytes are
        // queued, not that they have left.
        current.Outgoing.Writer.TryWrite(stream.ToArray());
    }

    /// <summary>Handles what the socket tasks produced and times the heartbeat. Main thread.</summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        while (pending.TryDequeue(out var item))
        {
            // Whatever an earlier connection left behind is dropped.
            if (!ReferenceEquals(item.Session, session)) continue;
            switch (item)
            {
                case ConnectedItem connected:
                    Connected = true;
                    LocalEndPoint = connected.Session.Socket.LocalEndPoint;
                    RemoteEndPoint = connected.Session.Socket.RemoteEndPoint;
                    EventBus.Fire(this, NetworkConnectedEventArgs.Create(this, connected.UserData));
                    break;
                case ReceivedItem received:
                    Receive(received.Header, received.Body);
                    break;
                case CustomErrorItem custom:
                    EventBus.Fire(this, NetworkCustomErrorEventArgs.Create(this, custom.Data));
                    break;
                case FaultItem fault:
                    // The error is fired before Close fires the closed event. Close also clears
                    // the session, so later items of the same connection in this loop are skipped.
                    // A failed connection attempt takes this path too and so yields both events.
                    FireError(fault.Code, fault.SocketError, fault.Message);
                    Close();
                    break;
                case RemoteClosedItem:
                    Close();
                    break;
            }
        }

        // Time does not add up while disconnected or while heartbeats are switched off.
        if (!Connected || HeartBeatInterval <= 0f) return;
        heartBeatElapseSeconds += realElapseSeconds;
        if (heartBeatElapseSeconds < HeartBeatInterval) return;
        // Restarts from zero and drops the excess: with an interval of 30, reaching 30.4 sends one
        // beat and the next is due 30 seconds later. One long frame therefore gives one beat, not
        // several.
        heartBeatElapseSeconds = 0f;
        // The first beat has nothing to miss. With an interval of 30 and a silent server, the beat
        // at 30 s is sent, and the one at 60 s raises the count to 1.
        if (awaitingHeartBeatReply)
        {
            MissHeartBeatCount++;
            EventBus.Fire(this, NetworkMissHeartBeatEventArgs.Create(this, MissHeartBeatCount));
        }

        // A handler of the miss event may close the channel only when the event is delivered; until then it beats on.
        awaitingHeartBeatReply = helper.SendHeartBeat();
    }

    /// <summary>Closes the connection, if any, and raises the closed event.</summary>
    public void Close()
    {
        var current = session;
        if (current is null) return;
        // Cleared before the tasks are stopped, so anything they enqueue while ending no longer
        // matches the current session. It also makes a second Close return without another closed
        // event.
        session = null;
        Connected = false;
        current.Stop();
        EventBus.Fire(this, NetworkClosedEventArgs.Create(this));
    }

    /// <summary>Closes the connection and releases the helper (disposing it when it is disposable).</summary>
    public void Dispose()
    {
        // Must precede Shutdown, so the connection is closed before the helper is released.
        Close();
        helper.Shutdown();
        (helper as IDisposable)?.Dispose();
    }

    void Receive(IPacketHeader header, byte[] body)
    {
        // Anything received shows the server is alive.
        MissHeartBeatCount = 0;
        awaitingHeartBeatReply = false;

        Packet? packet;
        object? customErrorData;
        try
        {
            using var stream = new MemoryStream(body, writable: false);
            packet = helper.DeserializePacket(header, stream, out customErrorData);
        }
        // A malformed packet becomes the channel's error event.
        catch (Exception ex)
        {
            // The connection stays open: the whole body was already taken off the stream, so the
            // next header still starts at the right byte.
            FireError(NetworkErrorCode.DeserializePacketError, SocketError.Success, ex.Message);
            return;
        }

        // A custom error does not exclude a packet; when the helper gives both, the event is fired
        // and the packet is still handled.
        if (customErrorData is not null) EventBus.Fire(this, NetworkCustomErrorEventArgs.Create(this, customErrorData));
        if (packet is null) return;
        try
        {
            if (handlers.TryGetValue(packet.Id, out var handler)) handler.Handle(this, packet);
            else FrameworkLog.Warning("Network channel '{0}' has no handler for packet '{1}'.", Name, packet.Id);
        }
        // One failing handler must not stop the channel.
        catch (Exception ex)
        {
            FrameworkLog.Error("Network channel '{0}' handler of packet '{1}' failed with exception '{2}'.", Name, packet.Id, ex);
        }
        finally
        {
            // Runs whether the handler succeeded, threw or was not found. A handler must not keep
            // the packet after Handle returns, because the pool may hand it out again.
            ReferencePool.Release(packet);
        }
    }

    void FireError(NetworkErrorCode code, SocketError socketError, string message) =>
        EventBus.Fire(this, NetworkErrorEventArgs.Create(this, code, socketError, message));

    void Enqueue(Pending item)
    {
        // Queued before WorkQueued is raised, so a host woken by the event finds the item.
        pending.Enqueue(item);
        WorkQueued?.Invoke();
    }

    async Task RunAsync(Session current, IPEndPoint endPoint, object? userData)
    {
        var token = current.Stopping.Token;
        try
        {
            await current.Socket.ConnectAsync(endPoint, token).ConfigureAwait(false);
        }
        catch (SocketException ex)
        {
            Enqueue(new FaultItem(current, NetworkErrorCode.ConnectError, ex.SocketErrorCode, ex.Message));
            return;
        }
        catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException)
        {
            // Close cancelled the attempt or disposed the socket. It has already fired its own
            // event, so nothing is reported.
            return;
        }

        // Queued before either loop starts, so Update sets Connected before it meets any packet or
        // failure from them.
        Enqueue(new ConnectedItem(current, userData));
        _ = Task.Run(() => SendLoopAsync(current));
        await ReceiveLoopAsync(current).ConfigureAwait(false);
    }

    async Task SendLoopAsync(Session current)
    {
        var token = current.Stopping.Token;
        try
        {
            await foreach (byte[] bytes in current.Outgoing.Reader.ReadAllAsync(token).ConfigureAwait(false))
            {
                int sent = 0;
                // A send may take only part of the array: if 600 of 1000 bytes go out, the next
                // call starts at offset 600. The next packet waits until this one is complete, so
                // packets do not mix.
                while (sent < bytes.Length)
                    sent += await current.Socket.SendAsync(bytes.AsMemory(sent), SocketFlags.None, token).ConfigureAwait(false);
            }
        }
        catch (SocketException ex)
        {
            Enqueue(new FaultItem(current, NetworkErrorCode.SendError, ex.SocketErrorCode, ex.Message));
        }
        catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    async Task ReceiveLoopAsync(Session current)
    {
        var token = current.Stopping.Token;
        // One buffer serves all headers of the connection, so a helper must copy what it needs
        // from it. The header length must be above 0, because a read of 0 bytes is taken as the
        // server closing.
        var headerBytes = new byte[helper.PacketHeaderLength];
        try
        {
            while (true)
            {
                int read = await ReadAsync(current.Socket, headerBytes, token).ConfigureAwait(false);
                // An end exactly between packets is an orderly close; an end after some header
                // bytes is a fault.
                if (read == 0)
                {
                    Enqueue(new RemoteClosedItem(current));
                    return;
                }

                if (read < headerBytes.Length)
                {
                    Enqueue(new FaultItem(current, NetworkErrorCode.ReceiveError, SocketError.ConnectionReset, "Connection closed inside a packet header."));
                    return;
                }

                IPacketHeader? header;
                object? customErrorData;
                try
                {
                    using var stream = new MemoryStream(headerBytes, writable: false);
                    // Runs on the receive task, unlike DeserializePacket, which Update calls. The
                    // helper must not rely on main-thread state here.
                    header = helper.DeserializePacketHeader(stream, out customErrorData);
                }
                // A helper failure ends the connection with an error.
                catch (Exception ex)
                {
                    Enqueue(new FaultItem(current, NetworkErrorCode.DeserializePacketHeaderError, SocketError.Success, ex.Message));
                    return;
                }

                // Queued ahead of the header check, so with no header the custom error event comes
                // before the error and the close. With a header, reading goes on.
                if (customErrorData is not null) Enqueue(new CustomErrorItem(current, customErrorData));
                if (header is null)
                {
                    Enqueue(new FaultItem(current, NetworkErrorCode.DeserializePacketHeaderError, SocketError.Success, "Packet header is invalid."));
                    return;
                }

                int length = header.PacketLength;
                // The limit itself is allowed: by default 65536 passes and 65537 ends the
                // connection. A length of 0 passes as well and gives a packet with an empty body.
                if (length < 0 || length > maxPacketLength)
                {
                    Enqueue(new FaultItem(current, NetworkErrorCode.DeserializePacketHeaderError, SocketError.Success,
                        Utility.Text.Format("Packet length '{0}' is out of range.", length)));
                    return;
                }

                var body = new byte[length];
                if (await ReadAsync(current.Socket, body, token).ConfigureAwait(false) < length)
                {
                    Enqueue(new FaultItem(current, NetworkErrorCode.ReceiveError, SocketError.ConnectionReset, "Connection closed inside a packet."));
                    return;
                }

                Enqueue(new ReceivedItem(current, header, body));
            }
        }
        catch (SocketException ex)
        {
            Enqueue(new FaultItem(current, NetworkErrorCode.ReceiveError, ex.SocketErrorCode, ex.Message));
        }
        catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    /// <summary>Fills <paramref name="buffer"/>; answers fewer bytes only when the connection ends first.</summary>
    static async Task<int> ReadAsync(Socket socket, byte[] buffer, CancellationToken token)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            int n = await socket.ReceiveAsync(buffer.AsMemory(read), SocketFlags.None, token).ConfigureAwait(false);
            // Zero bytes means that the other side has finished sending; the caller compares the
            // count with the size it wanted.
            if (n == 0) break;
            read += n;
        }

        return read;
    }

    /// <summary>
    /// Everything that belongs to a single connection. The tasks hold their own Session rather than
    /// reading the channel's field, so a reconnect cannot make an old task use the new socket.
    /// </summary>
    sealed class Session(Socket socket)
    {
        public Socket Socket { get; } = socket;

        public CancellationTokenSource Stopping { get; } = new();

        /// <summary>
        /// The options promise one reader, the send loop, and one writer at a time, so calls to
        /// Send must not overlap.
        /// </summary>
        public Channel<byte[]> Outgoing { get; } = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });

        public void Stop()
        {
            Outgoing.Writer.TryComplete();
            // Pending socket calls and the wait for outgoing bytes end with a cancellation, which
            // the tasks take as a normal stop. Packets still queued may go unsent.
            Stopping.Cancel();
            try
            {
                // Shutdown can fail when the other side has already gone; that is ignored so that
                // the socket is still disposed.
                if (Socket.Connected) Socket.Shutdown(SocketShutdown.Both);
            }
            catch (SocketException)
            {
            }

            Socket.Dispose();
        }
    }

    /// <summary>
    /// The Session tag lets Update tell items of the current connection from those of an earlier
    /// one.
    /// </summary>
    abstract record Pending(Session Session);

    sealed record ConnectedItem(Session Session, object? UserData) : Pending(Session);

    /// <summary>
    /// The body is still encoded; Receive decodes it on the main thread.
    /// </summary>
    sealed record ReceivedItem(Session Session, IPacketHeader Header, byte[] Body) : Pending(Session);

    sealed record CustomErrorItem(Session Session, object Data) : Pending(Session);

    /// <summary>
    /// SocketError is Success when the failure came from the helper or a bad length rather than
    /// from the socket.
    /// </summary>
    sealed record FaultItem(Session Session, NetworkErrorCode Code, SocketError SocketError, string Message) : Pending(Session);

    sealed record RemoteClosedItem(Session Session) : Pending(Session);
}
