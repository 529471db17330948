/*
 * Turns pooled client packets into framed bytes and framed bytes back into pooled server packets,
 * and follows the connection events of one network channel. Initialize comes first: it binds the
 * channel, builds the id-to-type map that decoding relies on, and subscribes the event handlers
 * that Shutdown later removes. Sending goes through Serialize, which assembles each packet in one
 * reused buffer, so its calls must not overlap. Receiving takes two steps: DeserializePacketHeader
 * yields a pooled header, and DeserializePacket consumes that header, looks up the packet type by
 * its id and decodes the body.
 */
using System.Buffers.Binary;
using Framework;
using ProtoBuf;
using ProtoBuf.Meta;

namespace MyCommon;

/// <summary>
/// Frames and encodes the game's packets for a network channel: a 4-byte <see cref="PacketHeaderBase"/>, then a
/// body of a 32-bit little-endian byte count and that many bytes of the packet's protocol-buffers message. Finds
/// the server packet types and the handlers among the game's own types, sends heartbeats and gives the channel
/// up on errors and on the second missed heartbeat in a row.
/// </summary>
public class NetworkChannelHelper : INetworkChannelHelper, IDisposable
{
    const int SocketBufferSize = 65536;

    /// <summary>
    /// Filled by Initialize, keyed by each packet's own Id; an id absent here cannot be decoded.
    /// </summary>
    readonly Dictionary<int, Type> m_ServerToClientPacketTypes = [];
    /// <summary>
    /// Holds one outgoing packet at a time. It starts at 8192 bytes, grows when needed and is
    /// emptied at the start of each encoding.
    /// </summary>
    readonly MemoryStream m_CachedStream = new(1024 * 8);
    readonly IReadOnlyList<Type> candidateTypes;
    /// <summary>
    /// Set from Initialize until Shutdown and null otherwise; the event handlers compare against it
    /// to recognise their own channel.
    /// </summary>
    INetworkChannel? m_NetworkChannel;

    public NetworkChannelHelper()
        : this(typeof(NetworkChannelHelper).Assembly.GetTypes())
    {
    }

    /// <summary>A helper that looks for packet types and handlers among <paramref name="types"/> instead of the game's types.</summary>
    internal NetworkChannelHelper(IReadOnlyList<Type> types) => candidateTypes = types;

    /// <summary>
    /// Two 16-bit fields, id then body length, make up the 4 bytes; WriteHeader and
    /// DeserializePacketHeader depend on the same layout.
    /// </summary>
    public int PacketHeaderLength => 4;

    public void Initialize(INetworkChannel networkChannel)
    {
        ArgumentNullException.ThrowIfNull(networkChannel);
        m_NetworkChannel = networkChannel;
        foreach (var type in candidateTypes)
        {
            if (!type.IsClass || type.IsAbstract) continue;
            // Compares the direct base only, so a class that derives from SCPacketBase through an
            // intermediate class is not registered. The same holds for handlers below.
            if (type.BaseType == typeof(SCPacketBase))
            {
                // The instance exists only to read its Id, so a packet type needs a public
                // parameterless constructor.
                var packet = (Packet)Activator.CreateInstance(type)!;
                if (m_ServerToClientPacketTypes.TryGetValue(packet.Id, out var registered))
                {
                    FrameworkLog.Warning("Already exist packet type '{0}', check '{1}' or '{2}'?.", packet.Id, registered.Name, type.Name);
                    // The first type in candidate order keeps the id; the later one is skipped
                    // after the warning.
                    continue;
                }

                m_ServerToClientPacketTypes.Add(packet.Id, type);
            }
            else if (type.BaseType == typeof(PacketHandlerBase))
            {
                networkChannel.RegisterHandler((IPacketHandler)Activator.CreateInstance(type)!);
            }
        }

        foreach (var (id, handler) in NetworkEventHandlers()) networkChannel.EventBus.Subscribe(id, handler);
    }

    public void Shutdown()
    {
        // Makes a repeated call, or one without Initialize, do nothing.
        if (m_NetworkChannel is null) return;
        // The delegates are created anew here, yet equal the subscribed ones because target and
        // method are the same.
        foreach (var (id, handler) in NetworkEventHandlers()) m_NetworkChannel.EventBus.Unsubscribe(id, handler);
        m_NetworkChannel = null;
    }

    /// <summary>Releases the framing buffer; the channel that was given this helper does so when it is disposed.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Event subscriptions are not touched here; removing them is the work of Shutdown.
    /// </summary>
    protected virtual void Dispose(bool disposing)
    {
        if (disposing) m_CachedStream.Dispose();
    }

    public void PrepareForConnecting()
    {
        // Without a channel or a socket there is nothing to size, and the call returns quietly.
        var socket = m_NetworkChannel?.Socket;
        if (socket is null) return;
        socket.ReceiveBufferSize = SocketBufferSize;
        socket.SendBufferSize = SocketBufferSize;
    }

    public bool SendHeartBeat()
    {
        // The null-conditional call also skips its argument, so no heartbeat is taken from the
        // pool when there is no channel.
        m_NetworkChannel?.Send(ReferencePool.Acquire<CSHeartBeat>());
        return true;
    }

    /// <summary>
    /// Writes the header and the length-prefixed message of a client packet to <paramref name="destination"/>:
    /// exactly the bytes of this packet, with the header carrying its id and body length.
    /// </summary>
    public bool Serialize<T>(T packet, Stream destination)
        where T : Packet
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (packet is not PacketBase packetImpl)
        {
            FrameworkLog.Warning("Packet is invalid.");
            return false;
        }

        if (packetImpl.PacketType != PacketType.ClientToServer)
        {
            FrameworkLog.Warning("Send packet invalid.");
            return false;
        }

        m_CachedStream.SetLength(0);
        // Leaves a 4-byte gap for the header, whose length field is known only once the body has
        // been written.
        m_CachedStream.Position = PacketHeaderLength;
        // Uses the runtime type because T may be just a base class of the packet.
        RuntimeTypeModel.Default.SerializeWithLengthPrefix(m_CachedStream, packet, packet.GetType(), PrefixStyle.Fixed32, 0);
        // Counts the 4-byte prefix as well as the message: a 10-byte message makes the stream 4 +
        // 4 + 10 = 18 long and bodyLength 14.
        int bodyLength = (int)m_CachedStream.Length - PacketHeaderLength;
        // Read before the release, after which the pool may reset or reuse the packet. The caller
        // must not use it afterwards, even if the size check below returns false.
        int id = packet.Id;
        ReferencePool.Release(packet);
        // Both values must fit a signed 16-bit field, so the largest message is 32767 - 4 = 32763
        // bytes.
        if (id <= 0 || id > short.MaxValue || bodyLength > short.MaxValue)
        {
            FrameworkLog.Warning("Packet '{0}' of {1} bytes does not fit the packet header.", id, bodyLength);
            return false;
        }

        var header = ReferencePool.Acquire<CSPacketHeader>();
        header.Id = id;
        header.PacketLength = bodyLength;
        Span<byte> headerBytes = stackalloc byte[4];
        WriteHeader(header, headerBytes);
        ReferencePool.Release(header);

        m_CachedStream.Position = 0;
        m_CachedStream.Write(headerBytes);
        // GetBuffer exposes the whole backing array without copying; the length keeps unused
        // capacity and leftovers of longer packets out of the output.
        destination.Write(m_CachedStream.GetBuffer(), 0, (int)m_CachedStream.Length);
        return true;
    }

    public IPacketHeader? DeserializePacketHeader(Stream source, out object? customErrorData)
    {
        ArgumentNullException.ThrowIfNull(source);
        customErrorData = null;
        Span<byte> bytes = stackalloc byte[4];
        // Raises EndOfStreamException on fewer than 4 bytes, before a header is taken from the
        // pool.
        source.ReadExactly(bytes);
        var header = ReferencePool.Acquire<SCPacketHeader>();
        header.Id = BinaryPrimitives.ReadInt16LittleEndian(bytes);
        header.PacketLength = BinaryPrimitives.ReadInt16LittleEndian(bytes[2..]);
        return header;
    }

    public Packet? DeserializePacket(IPacketHeader packetHeader, Stream source, out object? customErrorData)
    {
        ArgumentNullException.ThrowIfNull(source);
        customErrorData = null;
        if (packetHeader is not SCPacketHeader scPacketHeader)
        {
            FrameworkLog.Warning("Packet header is invalid.");
            return null;
        }

        // Stays null for an invalid header or an unknown id, which are only logged; a malformed
        // body raises instead.
        Packet? packet = null;
        try
        {
            if (scPacketHeader.IsValid)
            {
                var packetType = GetServerToClientPacketType(scPacketHeader.Id);
                if (packetType is not null)
                {
                    // Runs before the acquire, so a rejected length does not leave a packet
                    // outside the pool.
                    CheckMessageLength(source);
                    var target = ReferencePool.Acquire(packetType);
                    packet = (Packet?)RuntimeTypeModel.Default.DeserializeWithLengthPrefix(source, target, packetType, PrefixStyle.Fixed32, 0)
                        ?? throw new EndOfStreamException("Packet body is missing its message.");
                }
                else
                {
                    FrameworkLog.Warning("Can not deserialize packet for packet id '{0}'.", scPacketHeader.Id);
                }
            }
            else
            {
                FrameworkLog.Warning("Packet header is invalid.");
            }
        }
        finally
        {
            // Runs on exceptions too; the caller must not use the header after this method has
            // taken it.
            ReferencePool.Release(scPacketHeader);
        }

        return packet;
    }

    public Type? GetServerToClientPacketType(int id) => m_ServerToClientPacketTypes.GetValueOrDefault(id);

    /// <summary>
    /// The message's byte count comes from the peer: it must fit in what the packet holds, or the serializer
    /// would quietly read a short message.
    /// </summary>
    static void CheckMessageLength(Stream source)
    {
        // The check needs Length and a way to rewind, so it applies to seekable streams only.
        if (!source.CanSeek) return;
        long start = source.Position;
        Span<byte> count = stackalloc byte[4];
        source.ReadExactly(count);
        // Rewinds because the deserializer reads the prefix itself.
        source.Position = start;
        // Read as unsigned into a long, so FF FF FF FF becomes 4294967295 and is refused, not
        // taken for -1.
        long length = BinaryPrimitives.ReadUInt32LittleEndian(count);
        // With 14 bytes left from start, a count of 10 passes and 11 raises.
        if (length > source.Length - start - 4)
            throw new InvalidDataException(Utility.Text.Format("Packet message of {0} bytes does not fit its packet.", length));
    }

    internal static void WriteHeader(PacketHeaderBase header, Span<byte> destination)
    {
        // Id 1 with body length 14 gives the bytes 01 00 0E 00. A value outside the 16-bit range
        // raises OverflowException instead of being cut off.
        BinaryPrimitives.WriteInt16LittleEndian(destination, checked((short)header.Id));
        BinaryPrimitives.WriteInt16LittleEndian(destination[2..], checked((short)header.PacketLength));
    }

    (int Id, EventHandler<GameEventArgs> Handler)[] NetworkEventHandlers() =>
    [
        (NetworkConnectedEventArgs.EventId, OnNetworkConnected),
        (NetworkClosedEventArgs.EventId, OnNetworkClosed),
        (NetworkMissHeartBeatEventArgs.EventId, OnNetworkMissHeartBeat),
        (NetworkErrorEventArgs.EventId, OnNetworkError),
        (NetworkCustomErrorEventArgs.EventId, OnNetworkCustomError),
    ];

    void OnNetworkConnected(object? sender, GameEventArgs e)
    {
        var ne = (NetworkConnectedEventArgs)e;
        // Events about other channels are ignored; the handlers below filter the same way.
        if (ne.NetworkChannel != m_NetworkChannel) return;
        FrameworkLog.Info("Network channel '{0}' connected, local address '{1}', remote address '{2}'.", ne.NetworkChannel!.Name, ne.NetworkChannel.LocalEndPoint, ne.NetworkChannel.RemoteEndPoint);
    }

    void OnNetworkClosed(object? sender, GameEventArgs e)
    {
        var ne = (NetworkClosedEventArgs)e;
        if (ne.NetworkChannel != m_NetworkChannel) return;
        FrameworkLog.Info("Network channel '{0}' closed.", ne.NetworkChannel!.Name);
    }

    void OnNetworkMissHeartBeat(object? sender, GameEventArgs e)
    {
        var ne = (NetworkMissHeartBeatEventArgs)e;
        if (ne.NetworkChannel != m_NetworkChannel) return;
        FrameworkLog.Info("Network channel '{0}' miss heart beat '{1}' times.", ne.NetworkChannel!.Name, ne.MissCount);
        // A count of 1 is only logged; from 2 on the channel is closed.
        if (ne.MissCount < 2) return;
        ne.NetworkChannel.Close();
    }

    void OnNetworkError(object? sender, GameEventArgs e)
    {
        var ne = (NetworkErrorEventArgs)e;
        if (ne.NetworkChannel != m_NetworkChannel) return;
        FrameworkLog.Info("Network channel '{0}' error, error code is '{1}', error message is '{2}'.", ne.NetworkChannel!.Name, ne.ErrorCode, ne.ErrorMessage);
        ne.NetworkChannel.Close();
    }

    void OnNetworkCustomError(object? sender, GameEventArgs e)
    {
    }
}
