/*
 * Defines the pooled event objects that NetworkChannel fires on its bus. Each Create takes an
 * instance from ReferencePool and sets its fields, and Clear puts them back to empty values so
 * that a reused instance carries nothing over. Subclasses with data of their own extend Clear and
 * call the base, which drops the channel. Each class has one static EventId, returned by Id, to
 * tell the kinds of event apart.
 */
namespace Framework;

/// <summary>Base of the events a network channel raises on its bus.</summary>
public abstract class NetworkEventArgs : GameEventArgs
{
    public INetworkChannel? NetworkChannel { get; protected set; }

    public override void Clear() => NetworkChannel = null;
}

/// <summary>A channel's connection is made.</summary>
public sealed class NetworkConnectedEventArgs : NetworkEventArgs
{
    /// <summary>
    /// Taken from the runtime type's hash code, so it holds within one run but may differ in the
    /// next; it must not be saved or sent to another process.
    /// </summary>
    public static readonly int EventId = typeof(NetworkConnectedEventArgs).GetHashCode();

    public override int Id => EventId;

    /// <summary>
    /// The object given to Connect, passed through unchanged.
    /// </summary>
    public object? UserData { get; private set; }

    public static NetworkConnectedEventArgs Create(INetworkChannel networkChannel, object? userData)
    {
        var e = ReferencePool.Acquire<NetworkConnectedEventArgs>();
        e.NetworkChannel = networkChannel;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        base.Clear();
        UserData = null;
    }
}

/// <summary>A channel's connection is closed.</summary>
public sealed class NetworkClosedEventArgs : NetworkEventArgs
{
    public static readonly int EventId = typeof(NetworkClosedEventArgs).GetHashCode();

    public override int Id => EventId;

    /// <summary>
    /// Adds no data to the base, so the inherited Clear is enough. It is also fired when a
    /// connection attempt fails or is abandoned, so a connected event need not have come before it.
    /// </summary>
    public static NetworkClosedEventArgs Create(INetworkChannel networkChannel)
    {
        var e = ReferencePool.Acquire<NetworkClosedEventArgs>();
        e.NetworkChannel = networkChannel;
        return e;
    }
}

/// <summary>A heartbeat interval passed without anything received; <see cref="MissCount"/> counts them in a row.</summary>
public sealed class NetworkMissHeartBeatEventArgs : NetworkEventArgs
{
    public static readonly int EventId = typeof(NetworkMissHeartBeatEventArgs).GetHashCode();

    public override int Id => EventId;

    /// <summary>
    /// A copy taken when the event was fired. The channel's own count returns to 0 as soon as
    /// something is received, so the two may differ by the time a handler reads this.
    /// </summary>
    public int MissCount { get; private set; }

    public static NetworkMissHeartBeatEventArgs Create(INetworkChannel networkChannel, int missCount)
    {
        var e = ReferencePool.Acquire<NetworkMissHeartBeatEventArgs>();
        e.NetworkChannel = networkChannel;
        e.MissCount = missCount;
        return e;
    }

    public override void Clear()
    {
        base.Clear();
        MissCount = 0;
    }
}

/// <summary>A channel failed: connecting, sending, receiving or reading a packet.</summary>
public sealed class NetworkErrorEventArgs : NetworkEventArgs
{
    public static readonly int EventId = typeof(NetworkErrorEventArgs).GetHashCode();

    public override int Id => EventId;

    public NetworkErrorCode ErrorCode { get; private set; }

    /// <summary>
    /// Says something only when the socket failed. For serialization and decoding errors it is
    /// Success, so ErrorCode is the value to test for the kind of failure.
    /// </summary>
    public System.Net.Sockets.SocketError SocketErrorCode { get; private set; }

    public string ErrorMessage { get; private set; } = "";

    public static NetworkErrorEventArgs Create(INetworkChannel networkChannel, NetworkErrorCode errorCode, System.Net.Sockets.SocketError socketErrorCode, string errorMessage)
    {
        var e = ReferencePool.Acquire<NetworkErrorEventArgs>();
        e.NetworkChannel = networkChannel;
        e.ErrorCode = errorCode;
        e.SocketErrorCode = socketErrorCode;
        e.ErrorMessage = errorMessage;
        return e;
    }

    /// <summary>
    /// Resets to Unknown, Success and an empty text rather than null, keeping ErrorMessage non-null
    /// as declared.
    /// </summary>
    public override void Clear()
    {
        base.Clear();
        ErrorCode = NetworkErrorCode.Unknown;
        SocketErrorCode = System.Net.Sockets.SocketError.Success;
        ErrorMessage = "";
    }
}

/// <summary>The channel's helper reported an error of its own while reading.</summary>
public sealed class NetworkCustomErrorEventArgs : NetworkEventArgs
{
    public static readonly int EventId = typeof(NetworkCustomErrorEventArgs).GetHashCode();

    public override int Id => EventId;

    /// <summary>
    /// Whatever object the helper handed out while reading a header or a packet; its type is a
    /// matter between the helper and the event's handlers.
    /// </summary>
    public object? CustomErrorData { get; private set; }

    public static NetworkCustomErrorEventArgs Create(INetworkChannel networkChannel, object? customErrorData)
    {
        var e = ReferencePool.Acquire<NetworkCustomErrorEventArgs>();
        e.NetworkChannel = networkChannel;
        e.CustomErrorData = customErrorData;
        return e;
    }

    public override void Clear()
    {
        base.Clear();
        // Drops the reference so that an instance waiting in the pool does not keep the helper's
        // object alive.
        CustomErrorData = null;
    }
}
