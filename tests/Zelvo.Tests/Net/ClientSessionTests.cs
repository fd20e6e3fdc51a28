/*
 * Checks a client session over real loopback sockets, with the test's own thread standing in for
 * the game's main thread. The session posts its callbacks to mMainThread, where they wait until
 * RunUntil drains them, so a test decides when an event is seen and can inspect the state before
 * it. The constructor routes events through Record into mEvents and packets into mPackets.
 * PendingCount shows whether anything is still waiting, which is a firm answer once the
 * connection's Completion has been awaited. The logger is static, so it is set before the session
 * is created and reset last.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Fixtures.Net;
using Engine.Net;
using Nolvi.Net;

namespace Zelvo.Tests.Net;

public sealed class ClientSessionTests : IDisposable
{
    private const string ClosingLine = "Debug: [CilentSession] 主动关闭连接";
    private const string AlreadyClosedLine = "Debug: [CilentSession] 主动关闭连接，但是连接已经被关闭";
    private const string DisposeLine = "Debug: [ClientSession] 释放会话";

    private readonly ConcurrentRecordingLogger mLog = new();
    private readonly LoopbackServer mServer = new();
    private readonly ManualMainThread mMainThread = new();
    private readonly ClientSession mSession;
    private readonly List<string> mEvents = [];
    private readonly List<PackageInfo> mPackets = [];

    public ClientSessionTests()
    {
        Log.Logger = mLog;
        mSession = new ClientSession(mMainThread.Post);
        mSession.Connected += (sender, _) => Record("connected", sender);
        mSession.Closed += (sender, _) => Record("closed", sender);
        mSession.Error += (sender, args) => Record("error " + ((TcpErrorEventArgs)args).Exception.GetType().Name, sender);
        mSession.NewPackageReceived += packet =>
        {
            Record("packet", mSession);
            mPackets.Add(packet);
        };
    }

    public void Dispose()
    {
        // The session goes first, so that its closing lines still reach mLog and the server is
        // still there when it closes.
        mSession.Dispose();
        mServer.Dispose();
        Log.Reset();
    }

    [Fact]
    public async Task ConnectsSendsAndReceivesInOrderOnTheMainThreadUntilTheServerCloses()
    {
        var peer = await ConnectAsync();
        Assert.True(mSession.IsConnected);
        Assert.Equal(mServer.EndPoint, mSession.RemoteEndPoint);

        // One write carries three packets, the second with an empty body, so the session has to
        // split the stream itself and keep the order.
        peer.Send([.. PackageInfo.Pack(1, 10, [7]), .. PackageInfo.Pack(2, 20, []), .. PackageInfo.Pack(3, 30, [8, 9])]);
        var sent = PackageInfo.Pack(5, 6, [1, 2, 3]);
        Assert.True(mSession.Send(sent));
        mMainThread.RunUntil(() => mPackets.Count == 3);

        Assert.Equal([(1, 10), (2, 20), (3, 30)], mPackets.Select(packet => ((int)packet.ProtoId, (int)packet.TransId)));
        Assert.Equal([8, 9], mPackets[2].Body);
        Assert.Equal(sent, await LoopbackServer.ReceiveExactlyAsync(peer, sent.Length));

        peer.Shutdown(SocketShutdown.Both);
        mMainThread.RunUntil(() => mEvents.Contains("closed"));

        Assert.Equal(["connected", "packet", "packet", "packet", "closed"], mEvents);
        Assert.Null(mSession.RemoteEndPoint);
        Assert.False(mSession.IsConnected);
        // Stays false because the server ended the connection; closing from this side sets it.
        Assert.False(mSession.IsManualClosing);
    }

    [Fact]
    public async Task CloseTakesTheSessionDownAtOnceAndForgetsTheEndPointOnceClosedIsHandled()
    {
        using var session = new ClientSession(mMainThread.Post);
        session.BeginConnect("127.0.0.1", mServer.Port);
        var peer = await mServer.AcceptAsync();
        mMainThread.RunUntil(() => session.IsConnected);

        session.Close();

        // No posted action has run since Close, so this proves the state changes within the call.
        // The end point is cleared later, by the action drained below.
        Assert.False(session.IsConnected);
        Assert.True(session.IsManualClosing);
        Assert.Null(session.LastError);
        Assert.Contains(ClosingLine, mLog.Lines);
        Assert.True(await LoopbackServer.SeesCloseAsync(peer));
        mMainThread.RunUntil(() => session.RemoteEndPoint is null);
        Assert.True(session.IsManualClosing);
    }

    [Fact]
    public void CloseWithoutAConnectionOnlyLogs()
    {
        mSession.Close();

        Assert.Equal([AlreadyClosedLine], mLog.Lines);
        Assert.False(mSession.IsManualClosing);
        Assert.Equal(0, mMainThread.PendingCount);
    }

    [Fact]
    public async Task AFailedConnectSetsTheLastErrorAndRaisesErrorOnly()
    {
        var unused = LoopbackServer.UnusedEndPoint();
        mSession.BeginConnect("127.0.0.1", unused.Port);

        mMainThread.RunUntil(() => mEvents.Count == 1);
        // Once Completion is done the connection posts nothing further, which makes the counts
        // below final rather than a matter of timing.
        await mSession.Client.Current!.Completion;

        Assert.Equal(["error SocketException"], mEvents);
        Assert.False(string.IsNullOrEmpty(mSession.LastError));
        Assert.False(mSession.IsConnected);
        Assert.Equal(0, mMainThread.PendingCount);
    }

    [Fact]
    public async Task DisposeLogsEachTimeClosesOnceAndPostsNothingMore()
    {
        var peer = await ConnectAsync();
        var connection = mSession.Client.Current!;

        mSession.Dispose();
        mSession.Dispose();
        await connection.Completion;

        // The first Dispose logs its line and then closes; the second logs its line again but
        // finds nothing to close.
        Assert.Equal([DisposeLine, ClosingLine, DisposeLine], mLog.Lines);
        Assert.True(mSession.IsDisposed);
        Assert.False(mSession.IsConnected);
        Assert.Null(mSession.RemoteEndPoint);
        Assert.True(await LoopbackServer.SeesCloseAsync(peer));
        Assert.Equal(0, mMainThread.PendingCount);
        Assert.False(mSession.Send(PackageInfo.Pack(1, 1, [])));
        Assert.Equal("ClientSession", Assert.Throws<ObjectDisposedException>(() => mSession.BeginConnect("127.0.0.1", mServer.Port)).ObjectName);
    }

    [Fact]
    public void SendBeforeConnectingFails() => Assert.False(mSession.Send(PackageInfo.Pack(1, 1, [])));

    [Theory]
    [InlineData("example.org")]
    [InlineData("localhost")]
    [InlineData("127.0.0.1:80")]
    [InlineData("")]
    public void OnlyLiteralAddressesAreAccepted(string ip)
    {
        // The text is rejected before a connection is created, so even a resolvable name such as
        // localhost leaves no end point and no connection behind.
        Assert.Throws<FormatException>(() => mSession.BeginConnect(ip, mServer.Port));

        Assert.Null(mSession.RemoteEndPoint);
        Assert.Null(mSession.Client.Current);
    }

    [Fact]
    public async Task ReconnectsToTheSameEndPointButRefusesAnotherWhileConnected()
    {
        await ConnectAsync();
        using var other = new LoopbackServer();

        Assert.Throws<InvalidOperationException>(() => mSession.BeginConnect("127.0.0.1", other.Port));
        mSession.BeginConnect("127.0.0.1", mServer.Port);
        var peer = await mServer.AcceptAsync();
        // Waits by count, because mEvents already contains connected from the first connection and
        // a check by name would return at once. No closed is raised for the replaced connection.
        mMainThread.RunUntil(() => mEvents.Count == 2);

        Assert.Equal(["connected", "connected"], mEvents);
        Assert.True(mSession.IsConnected);
        peer.Send(PackageInfo.Pack(4, 4, [4]));
        mMainThread.RunUntil(() => mPackets.Count == 1);
        Assert.Equal([4], mPackets[0].Body);
    }

    [Fact]
    public async Task InShortModeTheFirstPacketIsDeliveredAndTheRestOfTheReadIsDropped()
    {
        var peer = await ConnectAsync();
        mSession.IsShort = true;

        peer.Send([.. PackageInfo.Pack(1, 1, [1]), .. PackageInfo.Pack(2, 2, [2])]);
        // The first packet is delivered and the session closes itself; the second, sent in the
        // same write, meets a session already closing and is logged instead of delivered.
        mMainThread.RunUntil(() => mEvents.Contains("closed"));

        Assert.Equal(["connected", "packet", "closed"], mEvents);
        Assert.Equal(1, Assert.Single(mPackets).ProtoId);
        Assert.Contains($"Warning: [ClientSession]收到新包 {mServer.EndPoint}, 但是这个连接已经手动关闭了，断开，不解析", mLog.Lines);
        Assert.True(mSession.IsManualClosing);
    }

    [Fact]
    public async Task AClosedLeftFromAnEarlierConnectionDoesNotReachTheNewOne()
    {
        var peer = await ConnectAsync();
        peer.Shutdown(SocketShutdown.Both);
        // Leaves the old connection's notice queued but unrun. RunUntil below takes it first, and
        // if it raised closed, that would be the second event and the comparison would fail.
        mMainThread.WaitForPosted();

        mSession.BeginConnect("127.0.0.1", mServer.Port);
        await mServer.AcceptAsync();
        mMainThread.RunUntil(() => mEvents.Count == 2);

        Assert.Equal(["connected", "connected"], mEvents);
        Assert.Equal(mServer.EndPoint, mSession.RemoteEndPoint);
        Assert.True(mSession.IsConnected);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ClosingOrDisposingWhileConnectingCancelsTheConnect(bool dispose)
    {
        using var busy = new LoopbackServer(backlog: 0);
        // With the backlog full the connect stays pending, which gives the test a connection that
        // is still connecting. In this state a second BeginConnect is refused even for the same
        // end point.
        busy.FillBacklog();
        mSession.BeginConnect("127.0.0.1", busy.Port);
        var connection = mSession.Client.Current!;
        Assert.True(connection.IsConnecting);
        Assert.Throws<InvalidOperationException>(() => mSession.BeginConnect("127.0.0.1", busy.Port));

        if (dispose)
        {
            mSession.Dispose();
        }
        else
        {
            mSession.Close();
        }

        await connection.Completion;
        Assert.Contains(ClosingLine, mLog.Lines);
        Assert.True(mSession.IsManualClosing);
        Assert.False(mSession.IsConnected);
        Assert.Equal(0, mMainThread.PendingCount);
        Assert.Empty(mEvents);
        // Dispose clears the end point itself, while Close leaves that to the posted closed
        // action, and none is posted for a connect that was cancelled.
        Assert.Equal(dispose ? null : busy.EndPoint, mSession.RemoteEndPoint);
    }

    /// <summary>
    /// Returns the server's side of the connection after the session's connected event has run. Its
    /// wait is already satisfied when mEvents holds an earlier connected, so it suits the first
    /// connection of a test.
    /// </summary>
    private async Task<Socket> ConnectAsync()
    {
        mSession.BeginConnect("127.0.0.1", mServer.Port);
        var peer = await mServer.AcceptAsync();
        mMainThread.RunUntil(() => mEvents.Contains("connected"));
        return peer;
    }

    /// <summary>
    /// Adds the name after both checks, so an event with the wrong sender or raised outside
    /// RunUntil never enters mEvents.
    /// </summary>
    private void Record(string name, object? sender)
    {
        Assert.Same(mSession, sender);
        Assert.True(mMainThread.IsRunningHere);
        mEvents.Add(name);
    }
}
