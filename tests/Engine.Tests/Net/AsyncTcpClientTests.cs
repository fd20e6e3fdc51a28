/*
 * Runs the TCP client against a loopback server and checks which notifications it raises, and in
 * what order. The recorder queues the client's events, and NextAsync takes the next one, demanding
 * its exact type, so an unexpected event in between fails the test. Most tests connect, accept the
 * peer on the server side, take the connected event, then send raw frames from the peer. HasMore
 * being false at the end shows that nothing further was queued.
 */
using System.Net.Sockets;
using Engine.Fixtures.Net;
using Engine.Net;

namespace Engine.Tests.Net;

public sealed class AsyncTcpClientTests : IDisposable
{
    private readonly LoopbackServer mServer = new();
    private readonly LengthPrefixFilter mFilter = new();
    private readonly AsyncTcpClient<LengthPrefixPacket> mClient = new() { NoDelay = true };
    private readonly ClientRecorder events;

    /// <summary>
    /// The filter has to be set before any Connect. The recorder subscribes here, ahead of handlers
    /// that a test adds, so it sees each event first.
    /// </summary>
    public AsyncTcpClientTests()
    {
        mClient.Initialize(mFilter);
        events = new ClientRecorder(mClient);
    }

    /// <summary>
    /// xUnit calls this after each test. One test has already disposed the client by then, so a
    /// repeated Dispose must be harmless.
    /// </summary>
    public void Dispose()
    {
        mClient.Dispose();
        mServer.Dispose();
    }

    [Fact]
    public async Task DeliversPacketsInOrderSendsAndReportsTheServerClosing()
    {
        var connection = mClient.Connect(mServer.EndPoint);
        var peer = await mServer.AcceptAsync();
        Assert.Same(connection, (await events.NextAsync<TcpConnectionEventArgs>()).Connection);
        Assert.True(mClient.IsConnected);

        // Sends two whole frames, one with an empty body, and the first five bytes of a third; the
        // next send brings the rest. The client must still deliver three packets, the empty one
        // included.
        peer.Send([.. LengthPrefixPacket.Frame(1), .. LengthPrefixPacket.Frame(), .. LengthPrefixPacket.Frame(2, 3)[..5]]);
        peer.Send(LengthPrefixPacket.Frame(2, 3)[5..]);
        mClient.Send([4, 5, 6]);

        byte[][] expected = [[1], [], [2, 3]];
        foreach (var body in expected)
        {
            var received = await events.NextAsync<PacketEventArgs<LengthPrefixPacket>>();
            Assert.Same(connection, received.Connection);
            Assert.Equal(body, received.Packet.Body);
        }

        Assert.Equal([4, 5, 6], await LoopbackServer.ReceiveExactlyAsync(peer, 3));
        peer.Shutdown(SocketShutdown.Both);
        Assert.Same(connection, (await events.NextAsync<ClientRecorder.ClosedRecord>()).Connection);
        // Waits for the connection to finish before looking at the state, since the closed event
        // alone does not say that IsConnected has changed.
        await connection.Completion;
        Assert.False(mClient.IsConnected);
        Assert.Throws<InvalidOperationException>(() => mClient.Send([1]));
    }

    /// <summary>
    /// A good frame and one announcing a length of -8 go out in a single send. The next event must
    /// be the closing one, so neither the good packet nor an error may be reported before it.
    /// </summary>
    [Fact]
    public async Task AFramingFailureClosesWithoutDeliveringAnyPacketOfThatRead()
    {
        mClient.Connect(mServer.EndPoint);
        var peer = await mServer.AcceptAsync();
        await events.NextAsync<TcpConnectionEventArgs>();

        peer.Send([.. LengthPrefixPacket.Frame(1), .. LengthPrefixPacket.Frame(-8, [])]);

        await events.NextAsync<ClientRecorder.ClosedRecord>();
        Assert.True(await LoopbackServer.SeesCloseAsync(peer));
        Assert.False(events.HasMore);
    }

    /// <summary>
    /// An exception thrown while a packet is being resolved reaches the error event unchanged, and
    /// the closed event follows it.
    /// </summary>
    [Fact]
    public async Task AFailedResolveIsReportedAndCloses()
    {
        mFilter.FailResolveWith = new InvalidDataException("bad body");
        mClient.Connect(mServer.EndPoint);
        var peer = await mServer.AcceptAsync();
        await events.NextAsync<TcpConnectionEventArgs>();

        peer.Send(LengthPrefixPacket.Frame(1));

        Assert.Equal("bad body", (await events.NextAsync<TcpErrorEventArgs>()).Exception.Message);
        await events.NextAsync<ClientRecorder.ClosedRecord>();
    }

    /// <summary>
    /// The connection never opened, so there is an error but no closed event. Completion must still
    /// finish, or the await would hang.
    /// </summary>
    [Fact]
    public async Task ARefusedConnectIsReportedAsAnErrorWithoutClosed()
    {
        var connection = mClient.Connect(LoopbackServer.UnusedEndPoint());

        var error = await events.NextAsync<TcpErrorEventArgs>();
        await connection.Completion;

        Assert.Same(connection, error.Connection);
        Assert.IsType<SocketException>(error.Exception);
        Assert.False(mClient.IsConnected);
        Assert.False(events.HasMore);
    }

    [Fact]
    public async Task ClosingAPendingConnectCancelsItSilently()
    {
        using var server = new LoopbackServer(backlog: 0);
        // With the backlog full the connect stays pending, which gives the test time to try a
        // second Connect and then close.
        server.FillBacklog();
        var connection = mClient.Connect(server.EndPoint);
        Assert.True(mClient.IsConnecting);

        Assert.Throws<InvalidOperationException>(() => mClient.Connect(mServer.EndPoint));
        await mClient.CloseAsync();

        Assert.False(connection.IsConnected);
        Assert.False(events.HasMore);
    }

    /// <summary>
    /// The handler asks for a close from inside the notification, where waiting for the receive
    /// loop would mean waiting for itself. Packet 2 came in the same send and is still delivered
    /// before the closed event.
    /// </summary>
    [Fact]
    public async Task ClosingFromAPacketNotificationDoesNotWaitForTheReceiveLoop()
    {
        mClient.NewPackageReceived += (_, args) => args.Connection.CloseAsync();
        mClient.Connect(mServer.EndPoint);
        var peer = await mServer.AcceptAsync();
        await events.NextAsync<TcpConnectionEventArgs>();

        peer.Send([.. LengthPrefixPacket.Frame(1), .. LengthPrefixPacket.Frame(2)]);

        Assert.Equal([1], (await events.NextAsync<PacketEventArgs<LengthPrefixPacket>>()).Packet.Body);
        Assert.Equal([2], (await events.NextAsync<PacketEventArgs<LengthPrefixPacket>>()).Packet.Body);
        await events.NextAsync<ClientRecorder.ClosedRecord>();
        Assert.True(await LoopbackServer.SeesCloseAsync(peer));
    }

    [Fact]
    public async Task ReconnectingClosesTheOpenConnectionFirstAndStartsWithAFreshFilter()
    {
        var first = mClient.Connect(mServer.EndPoint);
        var firstPeer = await mServer.AcceptAsync();
        await events.NextAsync<TcpConnectionEventArgs>();
        // Leaves a partial frame behind. If its bytes were carried over, the frame with body 9 on
        // the second connection would be cut wrongly.
        firstPeer.Send(LengthPrefixPacket.Frame(1, 2, 3)[..5]);

        var second = mClient.Connect(mServer.EndPoint);
        var secondPeer = await mServer.AcceptAsync();

        // The old connection's closed event must come before the new one's connected event.
        Assert.Same(first, (await events.NextAsync<ClientRecorder.ClosedRecord>()).Connection);
        Assert.Same(second, (await events.NextAsync<TcpConnectionEventArgs>()).Connection);
        secondPeer.Send(LengthPrefixPacket.Frame(9));
        var received = await events.NextAsync<PacketEventArgs<LengthPrefixPacket>>();
        Assert.Same(second, received.Connection);
        Assert.Equal([9], received.Packet.Body);
        Assert.Same(second, mClient.Current);
    }

    [Fact]
    public void RefusesToConnectWithoutAFilterOrAfterDispose()
    {
        using var bare = new AsyncTcpClient<LengthPrefixPacket>();
        Assert.Throws<InvalidOperationException>(() => bare.Connect(mServer.EndPoint));

        mClient.Dispose();
        Assert.Throws<ObjectDisposedException>(() => mClient.Connect(mServer.EndPoint));
    }
}
