namespace Framework;

/// <summary>A packet of a network channel: an id that selects its handler, kept in the <see cref="ReferencePool"/>.</summary>
public abstract class Packet : EventArgs, IReference
{
    /// <summary>The packet id, which selects the packet's handler.</summary>
    public abstract int Id { get; }

    /// <summary>Resets the packet when it goes back to the pool.</summary>
    public abstract void Clear();
}

/// <summary>The header read before each packet: at least the number of packet bytes that follow it.</summary>
public interface IPacketHeader
{
    /// <summary>Number of bytes of the packet that follow the header.</summary>
    int PacketLength { get; }
}

/// <summary>Handles the received packets of one id, on the main thread.</summary>
public interface IPacketHandler
{
    int Id { get; }

    void Handle(object sender, Packet packet);
}

/// <summary>What went wrong on a network channel.</summary>
public enum NetworkErrorCode
{
    Unknown = 0,
    StatusError,
    ConnectError,
    SendError,
    ReceiveError,
    SerializeError,
    DeserializePacketHeaderError,
    DeserializePacketError,
}
