using Framework;
using ProtoBuf;

namespace MyCommon;

public enum PacketType : byte
{
    Undefined = 0,
    ClientToServer = 1,
    ServerToClient = 2,
}

/// <summary>
/// Base of the game's packets. The body is a protocol-buffers message; fields that a packet's contract does not
/// declare are kept in the extension store.
/// </summary>
public abstract class PacketBase : Packet, IExtensible
{
    IExtension? m_ExtensionObject;

    public abstract PacketType PacketType { get; }

    public virtual IExtension GetExtensionObject(bool createIfMissing) => Extensible.GetExtensionObject(ref m_ExtensionObject, createIfMissing);
}

public abstract class CSPacketBase : PacketBase
{
    public override PacketType PacketType => PacketType.ClientToServer;
}

public abstract class SCPacketBase : PacketBase
{
    public override PacketType PacketType => PacketType.ServerToClient;
}

/// <summary>The client's heartbeat.</summary>
[ProtoContract]
public class CSHeartBeat : CSPacketBase
{
    public override int Id => 1;

    public override void Clear()
    {
    }
}

/// <summary>The server's heartbeat.</summary>
[ProtoContract]
public class SCHeartBeat : SCPacketBase
{
    public override int Id => 2;

    public override void Clear()
    {
    }
}

/// <summary>
/// Header of a packet, 4 bytes on the wire: the packet id as a signed 16-bit little-endian number, then the
/// number of body bytes that follow the header, likewise.
/// </summary>
public abstract class PacketHeaderBase : IPacketHeader, IReference
{
    public abstract PacketType PacketType { get; }

    public int Id { get; set; }

    public virtual int PacketLength { get; set; }

    /// <summary>A known direction, an id above 0 and a length of 0 or more.</summary>
    public bool IsValid => PacketType != PacketType.Undefined && Id > 0 && PacketLength >= 0;

    public virtual void Clear()
    {
        Id = 0;
        PacketLength = 0;
    }
}

public sealed class CSPacketHeader : PacketHeaderBase
{
    public override PacketType PacketType => PacketType.ClientToServer;
}

public sealed class SCPacketHeader : PacketHeaderBase
{
    public override PacketType PacketType => PacketType.ServerToClient;
}

/// <summary>Base of the game's packet handlers; the channel helper registers every one it finds.</summary>
public abstract class PacketHandlerBase : IPacketHandler
{
    public abstract int Id { get; }

    public abstract void Handle(object sender, Packet packet);
}

public class SCHeartBeatHandler : PacketHandlerBase
{
    public override int Id => 2;

    public override void Handle(object sender, Packet packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        FrameworkLog.Info("Receive packet '{0}'.", packet.Id);
    }
}
