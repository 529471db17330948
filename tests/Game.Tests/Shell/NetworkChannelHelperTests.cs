/*
 * Tests packet framing twice: directly on the helper with in-memory streams, and through a channel
 * talking to a loopback server. Socket work finishes on other threads but is handled only when the
 * test updates the channel, so PumpUntil alternates between updating and waiting on a semaphore
 * that the channel's WorkQueued event releases. Network events travel over a private bus and are
 * noted as short strings in one list, whose order the tests compare. Time passes only as the
 * elapsed value given to Step, which makes the heartbeat tests independent of the clock.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using Framework;
using MyCommon;

namespace Game.Tests.Shell;

/// <summary>A second server packet that claims the heartbeat's id.</summary>
public sealed class SCDuplicateBeat : SCPacketBase
{
    /// <summary>
    /// Equal to the id of SCHeartBeat, which forces the clash when both types are registered.
    /// </summary>
    public override int Id => 2;

    public override void Clear()
    {
    }
}

[Collection(ProcessStateCollection.Name)]
public sealed class NetworkChannelHelperTests : IDisposable
{
    /// <summary>
    /// An upper limit for waits on real sockets; a passing test goes on as soon as the work
    /// arrives.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    readonly EventBus bus = new();
    readonly LogCapture log = new();
    readonly List<GameEventArgs> events = [];
    readonly SemaphoreSlim queued = new(0);
    readonly List<string> seen = [];

    public NetworkChannelHelperTests()
    {
        bus.Subscribe(NetworkConnectedEventArgs.EventId, Record);
        bus.Subscribe(NetworkClosedEventArgs.EventId, Record);
        bus.Subscribe(NetworkMissHeartBeatEventArgs.EventId, Record);
        bus.Subscribe(NetworkErrorEventArgs.EventId, Record);
    }

    public void Dispose()
    {
        log.Dispose();
        queued.Dispose();
    }

    /// <summary>
    /// Turns each event into text at once, including the miss count or error code, so nothing is
    /// read from the event object after its handler returns.
    /// </summary>
    void Record(object? sender, GameEventArgs e) => seen.Add(e switch
    {
        NetworkConnectedEventArgs => "connected",
        NetworkClosedEventArgs => "closed",
        NetworkMissHeartBeatEventArgs m => "miss " + m.MissCount,
        NetworkErrorEventArgs err => "error " + err.ErrorCode,
        _ => e.GetType().Name,
    });

    NetworkChannel NewChannel()
    {
        var channel = new NetworkChannel("test", new NetworkChannelHelper(), bus);
        // Lets the test thread sleep until there is something for Update to process.
        channel.WorkQueued += () => queued.Release();
        return channel;
    }

    /// <summary>Runs the channel and the bus, waiting for socket work between rounds, until <paramref name="done"/> holds.</summary>
    void PumpUntil(NetworkChannel channel, Func<bool> done)
    {
        while (true)
        {
            // Updates with zero elapsed time, so waiting for the socket never brings a heartbeat
            // closer.
            Step(channel, 0f);
            if (done()) return;
            Assert.True(queued.Wait(Timeout), "The channel's socket work did not arrive in time.");
        }
    }

    void Step(NetworkChannel channel, float realElapse)
    {
        channel.Update(0f, realElapse);
        // Handling an event may queue another, hence the repeated rounds; ten is the limit, so
        // events that keep raising events cannot hang the test.
        for (int i = 0; i < 10 && bus.EventCount > 0; i++) bus.Update(0f, 0f);
    }

    NetworkChannel Connected(LoopbackPacketServer server)
    {
        var channel = NewChannel();
        // With a one-second interval, a Step of 1f is exactly one heartbeat period.
        channel.HeartBeatInterval = 1f;
        channel.Connect(IPAddress.Loopback, server.Port);
        PumpUntil(channel, () => seen.Contains("connected"));
        return channel;
    }

    static byte[] Bytes(NetworkChannelHelper helper, Packet packet)
    {
        using var stream = new MemoryStream();
        Assert.True(helper.Serialize(packet, stream));
        return stream.ToArray();
    }

    /// <summary>
    /// The header moves the stream to the body, so both calls must share one stream. A rejected
    /// header goes on to DeserializePacket as null, which yields null as well.
    /// </summary>
    static Packet? Read(NetworkChannelHelper helper, byte[] frame)
    {
        using var stream = new MemoryStream(frame);
        var header = helper.DeserializePacketHeader(stream, out _);
        return helper.DeserializePacket(header!, stream, out _);
    }

    [Fact]
    public void Client_packets_are_framed_by_their_real_length_with_a_filled_header()
    {
        var helper = new NetworkChannelHelper();
        // Id 1, then length 4, then the four body bytes: the length leaves out the header's own
        // four bytes.
        Assert.Equal(new byte[] { 1, 0, 4, 0, 0, 0, 0, 0 }, Bytes(helper, ReferencePool.Acquire<CSHeartBeat>()));

        using var stream = new MemoryStream();
        // A server packet cannot be sent by the client: the helper warns, returns false and leaves
        // the stream empty.
        Assert.False(helper.Serialize(new SCHeartBeat(), stream));
        Assert.Contains("Send packet invalid.", log.Messages(LogType.Warning));
        Assert.Equal(0, stream.Length);
    }

    [Fact]
    public void Server_frames_become_packets_or_warnings()
    {
        var helper = new NetworkChannelHelper();
        using var channel = new NetworkChannel("test", helper, bus);

        Assert.IsType<SCHeartBeat>(Read(helper, LoopbackPacketServer.ServerHeartBeat));
        // Id 0 is rejected, and so is the next frame, whose length bytes FF FF are -1 as a signed
        // 16-bit number. Together they account for the two warnings counted below.
        Assert.Null(Read(helper, [0, 0, 4, 0, 0, 0, 0, 0]));
        Assert.Null(Read(helper, [2, 0, 0xFF, 0xFF]));
        Assert.Equal(2, log.Messages(LogType.Warning).Count(m => m == "Packet header is invalid."));
        // This header is valid, but no packet type has id 9, so the warning comes from the body
        // step.
        Assert.Null(Read(helper, [9, 0, 4, 0, 0, 0, 0, 0]));
        Assert.Contains("Can not deserialize packet for packet id '9'.", log.Messages(LogType.Warning));
        // From here on the headers are accepted and the bodies are broken, which throws instead of
        // returning null. In the second frame the body holds just two bytes and the reader runs
        // out of data.
        Assert.Throws<InvalidDataException>(() => Read(helper, [2, 0, 4, 0, 0xFF, 0xFF, 0xFF, 0x7F]));
        Assert.Throws<EndOfStreamException>(() => Read(helper, [2, 0, 2, 0, 0, 0]));
        Assert.ThrowsAny<Exception>(() => Read(helper, [2, 0, 5, 0, 1, 0, 0, 0, 0xFF]));
    }

    [Fact]
    public void The_first_server_packet_of_an_id_stays_registered()
    {
        using var channel = NewChannel();
        // Order decides: SCHeartBeat comes first and keeps id 2, while the later type is only
        // reported.
        var helper = new NetworkChannelHelper([typeof(SCHeartBeat), typeof(SCDuplicateBeat), typeof(PacketBase)]);
        helper.Initialize(channel);
        Assert.Equal(typeof(SCHeartBeat), helper.GetServerToClientPacketType(2));
        Assert.Contains("Already exist packet type '2', check 'SCHeartBeat' or 'SCDuplicateBeat'?.", log.Messages(LogType.Warning));
        // Id 1 is that of the client heartbeat, which is not in the list given to the helper.
        Assert.Null(helper.GetServerToClientPacketType(1));
    }

    [Fact]
    public void Heartbeats_are_exchanged_and_answered_ones_are_not_missed()
    {
        using var server = new LoopbackPacketServer(answerHeartBeats: true);
        using var channel = Connected(server);
        Assert.Contains(log.Messages(LogType.Log), m => m.StartsWith("Network channel 'test' connected, local address '127.0.0.1:", StringComparison.Ordinal));

        // The channel keeps its socket buffers at 64 KiB (Linux reports twice the size it was given).
        Assert.Contains(channel.Socket!.ReceiveBufferSize, new[] { 65536, 131072 });
        Assert.Contains(channel.Socket.SendBufferSize, new[] { 65536, 131072 });

        // Each round advances one interval, waits until the server has the heartbeat, then pumps
        // until the reply is logged, so each answer is in before the next beat is due.
        for (int beat = 1; beat <= 3; beat++)
        {
            Step(channel, 1f);
            Assert.True(server.Received.Wait(Timeout));
            PumpUntil(channel, () => log.Messages(LogType.Log).Count(m => m == "Receive packet '2'.") == beat);
        }

        Assert.Equal([1, 1, 1], server.ReceivedIds);
        Assert.Equal(0, channel.MissHeartBeatCount);
        Assert.DoesNotContain(seen, s => s.StartsWith("miss", StringComparison.Ordinal));

        // A header the helper rejects costs its packet only: the frame after it is still read.
        server.Send([0, 0, 4, 0, 0, 0, 0, 0, .. LoopbackPacketServer.ServerHeartBeat]);
        // Three answers were logged in the loop, so the fourth is the valid frame sent behind the
        // rejected one.
        PumpUntil(channel, () => log.Messages(LogType.Log).Count(m => m == "Receive packet '2'.") == 4);
        Assert.Contains("Packet header is invalid.", log.Messages(LogType.Warning));
        Assert.True(channel.Connected);
    }

    [Fact]
    public void The_second_missed_heartbeat_in_a_row_closes_the_channel()
    {
        using var server = new LoopbackPacketServer(answerHeartBeats: false);
        using var channel = Connected(server);

        // Two half-second steps add up to one interval, so elapsed time is accumulated between
        // updates.
        Step(channel, 0.5f);
        Step(channel, 0.5f);
        Assert.True(server.Received.Wait(Timeout));
        // A miss shows only when the next beat falls due: the beat sent at 1 s counts as missed at
        // 2 s, the following one at 3 s.
        Step(channel, 1f);
        Assert.Contains("Network channel 'test' miss heart beat '1' times.", log.Messages(LogType.Log));
        Assert.True(channel.Connected);

        Step(channel, 1f);
        Assert.Contains("Network channel 'test' miss heart beat '2' times.", log.Messages(LogType.Log));
        Assert.False(channel.Connected);
        // The second miss is reported before the close it causes.
        Assert.Equal(["connected", "miss 1", "miss 2", "closed"], seen);
        Assert.Contains("Network channel 'test' closed.", log.Messages(LogType.Log));
    }

    /// <summary>
    /// The first two frames fail on the header's length, -1 and 100; the latter is too long only
    /// because the test lowers the limit to 64. The other two have acceptable headers and fail
    /// while the body is read.
    /// </summary>
    public static TheoryData<byte[], string> MalformedFrames => new()
    {
        { [2, 0, 0xFF, 0xFF], "error DeserializePacketHeaderError" },
        { [2, 0, 100, 0], "error DeserializePacketHeaderError" },
        { [2, 0, 4, 0, 0xFF, 0xFF, 0xFF, 0x7F], "error DeserializePacketError" },
        { [2, 0, 5, 0, 1, 0, 0, 0, 0xFF], "error DeserializePacketError" },
    };

    [Theory]
    [MemberData(nameof(MalformedFrames))]
    public void A_malformed_frame_closes_the_channel_with_an_error(byte[] frame, string error)
    {
        using var server = new LoopbackPacketServer(answerHeartBeats: false);
        using var channel = Connected(server);
        // Must be set before the frame is sent, since the limit is needed when its header arrives.
        channel.MaxPacketLength = 64;
        server.Send(frame);
        PumpUntil(channel, () => seen.Contains("closed"));
        Assert.Equal(["connected", error, "closed"], seen);
        Assert.False(channel.Connected);
        // Skips the six characters of "error " to get the bare code, for example
        // "DeserializePacketError".
        Assert.Contains(log.Messages(LogType.Log), m => m.StartsWith("Network channel 'test' error, error code is '" + error[6..] + "'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_connection_is_an_error()
    {
        // Binding and releasing a port gives a number on which nothing listens, so the connection
        // is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        // Disposed by hand below, because the effect of disposing is part of the test.
        var channel = NewChannel();
        channel.Connect(IPAddress.Loopback, port);
        PumpUntil(channel, () => seen.Contains("closed"));
        Assert.Equal(["error ConnectError", "closed"], seen);

        // Disposing the channel shuts its helper down, which leaves only this test's handlers on the bus.
        Assert.Equal(2, bus.Count(NetworkErrorEventArgs.EventId));
        channel.Dispose();
        Assert.Equal(1, bus.Count(NetworkErrorEventArgs.EventId));
        Assert.Equal(0, bus.Count(NetworkCustomErrorEventArgs.EventId));
    }
}
