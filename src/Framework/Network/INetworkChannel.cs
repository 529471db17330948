using System.Net;
using System.Net.Sockets;

namespace Framework;

/// <summary>A named connection to a server that exchanges packets framed by its <see cref="INetworkChannelHelper"/>.</summary>
public interface INetworkChannel
{
    string Name { get; }

    /// <summary>The socket of the current connection (set from the start of <c>Connect</c>), or none.</summary>
    Socket? Socket { get; }

    bool Connected { get; }

    /// <summary>The local end point of the last connection made.</summary>
    EndPoint? LocalEndPoint { get; }

    /// <summary>The remote end point of the last connection made.</summary>
    EndPoint? RemoteEndPoint { get; }

    /// <summary>The bus on which the channel raises its connected, closed, missed heartbeat, error and custom error events.</summary>
    EventBus EventBus { get; }

    /// <summary>Seconds between heartbeats; 0 or less sends none.</summary>
    float HeartBeatInterval { get; set; }

    /// <summary>Heartbeat intervals in a row that passed without anything received.</summary>
    int MissHeartBeatCount { get; }

    void RegisterHandler(IPacketHandler handler);

    void Connect(IPAddress ipAddress, int port, object? userData = null);

    /// <summary>Sends <paramref name="packet"/>; the channel takes it over and returns it to the pool.</summary>
    void Send<T>(T packet)
        where T : Packet;

    void Close();
}

/// <summary>Decides for a channel how packets are framed and encoded and what a heartbeat is.</summary>
public interface INetworkChannelHelper
{
    /// <summary>Number of header bytes read before each packet.</summary>
    int PacketHeaderLength { get; }

    void Initialize(INetworkChannel networkChannel);

    void Shutdown();

    /// <summary>Called when the channel's socket exists and is about to connect.</summary>
    void PrepareForConnecting();

    /// <summary>Sends one heartbeat; false when none was sent.</summary>
    bool SendHeartBeat();

    /// <summary>Writes <paramref name="packet"/>, header included, to <paramref name="destination"/>; false when it cannot be sent.</summary>
    bool Serialize<T>(T packet, Stream destination)
        where T : Packet;

    /// <summary>Reads a header from the <see cref="PacketHeaderLength"/> bytes of <paramref name="source"/>.</summary>
    IPacketHeader? DeserializePacketHeader(Stream source, out object? customErrorData);

    /// <summary>Reads the packet that <paramref name="packetHeader"/> announces from <paramref name="source"/>; none when there is none to handle.</summary>
    Packet? DeserializePacket(IPacketHeader packetHeader, Stream source, out object? customErrorData);
}
