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

    private readonly ConcurrentRecordingLogger log = new();
    private readonly LoopbackServer mServer = new();
    private readonly ManualMainThread mainThread = new();
    private readonly ClientSession session;
    private readonly List<string> events = [];
    private readonly List<PackageInfo> packets = [];

    public ClientSessionTests()
    {
        Log.Logger = log;
        session = new ClientSession(mainThread.Post);
        session.Connected += (sender, _) => Record("connected", sender);
        session.Closed += (sender, _) => Record("closed", sender);
        session.Error += (sender, args) => Record("error " + ((TcpErrorEventArgs)args).Exception.GetType().Name, sender);
        session.NewPackageReceived += packet =>
        {
            Record("packet", session);
            packets.Add(packet);
        };
    }

    public void Dispose()
    {
        session.Dispose();
        mServer.Dispose();
        Log.Reset();
    }

    [Fact]
    public async Task ConnectsSendsAndReceivesInOrderOnTheMainThreadUntilTheServerCloses()
    {
        var peer = await ConnectAsync();
        Assert.True(session.IsConnected);
        Assert.Equal(mServer.EndPoint, session.RemoteEndPoint);

        peer.Send([.. PackageInfo.Pack(1, 10, [7]), .. PackageInfo.Pack(2, 20, []), .. PackageInfo.Pack(3, 30, [8, 9])]);
        var sent = PackageInfo.Pack(5, 6, [1, 2, 3]);
        Assert.True(session.Send(sent));
        mainThread.RunUntil(() => packets.Count == 3);

        Assert.Equal([(1, 10), (2, 20), (3, 30)], packets.Select(packet => ((int)packet.ProtoId, (int)packet.TransId)));
        Assert.Equal([8, 9], packets[2].Body);
        Assert.Equal(sent, await LoopbackServer.ReceiveExactlyAsync(peer, sent.Length));

        peer.Shutdown(SocketShutdown.Both);
        mainThread.RunUntil(() => events.Contains("closed"));

        Assert.Equal(["connected", "packet", "packet", "packet", "closed"], events);
        Assert.Null(session.RemoteEndPoint);
        Assert.False(session.IsConnected);
        Assert.False(session.IsManualClosing);
    }

    [Fact]
    public async Task PacketsSentInARowArriveWholeAndInOrder()
    {
        var peer = await ConnectAsync();
        var sent = Enumerable.Range(0, 200).Select(i => PackageInfo.Pack((ushort)i, (ushort)i, [.. Enumerable.Repeat((byte)i, i * 37)])).ToList();

        Assert.All(sent, packet => Assert.True(session.Send(packet)));

        Assert.Equal(sent.SelectMany(p => p), await LoopbackServer.ReceiveExactlyAsync(peer, sent.Sum(p => p.Length)));
    }

    [Theory]
    [InlineData(AsyncTcpClient<PackageInfo>.DefaultSendQueueLimit)]
    [InlineData(256 * 1024)]
    public async Task APeerThatStopsReadingNeverHoldsTheSenderAndTheBoundClosesTheConnection(long limit)
    {
        session.SendQueueLimit = limit;
        using var peer = await ConnectAsync();
        var packet = PackageInfo.Pack(1, 1, new byte[64 * 1024 - 12]);
        var accepted = 0;

        while (accepted < 1024 && session.Send(packet))
            accepted++;

        Assert.InRange(accepted, (int)(limit / packet.Length), 1023);
        mainThread.RunUntil(() => events.Contains("closed"));
        Assert.Equal(["connected", "error IOException", "closed"], events);
        Assert.Contains("waiting to be sent", session.LastError);
        Assert.False(session.Send(packet));
    }

    [Fact]
    public async Task CloseTakesTheSessionDownAtOnceAndForgetsTheEndPointOnceClosedIsHandled()
    {
        using var session = new ClientSession(mainThread.Post);
        session.BeginConnect("127.0.0.1", mServer.Port);
        var peer = await mServer.AcceptAsync();
        mainThread.RunUntil(() => session.IsConnected);

        session.Close();

        Assert.False(session.IsConnected);
        Assert.True(session.IsManualClosing);
        Assert.Null(session.LastError);
        Assert.Contains(ClosingLine, log.Lines);
        Assert.True(await LoopbackServer.SeesCloseAsync(peer));
        mainThread.RunUntil(() => session.RemoteEndPoint is null);
        Assert.True(session.IsManualClosing);
    }

    [Fact]
    public void CloseWithoutAConnectionOnlyLogs()
    {
        session.Close();

        Assert.Equal([AlreadyClosedLine], log.Lines);
        Assert.False(session.IsManualClosing);
        Assert.Equal(0, mainThread.PendingCount);
    }

    [Fact]
    public async Task AFailedConnectSetsTheLastErrorAndRaisesErrorOnly()
    {
        var unused = LoopbackServer.UnusedEndPoint();
        session.BeginConnect("127.0.0.1", unused.Port);

        mainThread.RunUntil(() => events.Count == 1);
        await session.Client.Current!.Completion;

        Assert.Equal(["error SocketException"], events);
        Assert.False(string.IsNullOrEmpty(session.LastError));
        Assert.False(session.IsConnected);
        Assert.Equal(0, mainThread.PendingCount);
    }

    [Fact]
    public async Task DisposeLogsEachTimeClosesOnceAndPostsNothingMore()
    {
        var peer = await ConnectAsync();
        var connection = session.Client.Current!;

        session.Dispose();
        session.Dispose();
        await connection.Completion;

        Assert.Equal([DisposeLine, ClosingLine, DisposeLine], log.Lines);
        Assert.True(session.IsDisposed);
        Assert.False(session.IsConnected);
        Assert.Null(session.RemoteEndPoint);
        Assert.True(await LoopbackServer.SeesCloseAsync(peer));
        Assert.Equal(0, mainThread.PendingCount);
        Assert.False(session.Send(PackageInfo.Pack(1, 1, [])));
        Assert.Equal("ClientSession", Assert.Throws<ObjectDisposedException>(() => session.BeginConnect("127.0.0.1", mServer.Port)).ObjectName);
    }

    [Fact]
    public void SendBeforeConnectingFails() => Assert.False(session.Send(PackageInfo.Pack(1, 1, [])));

    [Theory]
    [InlineData("example.org")]
    [InlineData("localhost")]
    [InlineData("127.0.0.1:80")]
    [InlineData("")]
    public void OnlyLiteralAddressesAreAccepted(string ip)
    {
        Assert.Throws<FormatException>(() => session.BeginConnect(ip, mServer.Port));

        Assert.Null(session.RemoteEndPoint);
        Assert.Null(session.Client.Current);
    }

    [Fact]
    public async Task ReconnectsToTheSameEndPointButRefusesAnotherWhileConnected()
    {
        await ConnectAsync();
        using var other = new LoopbackServer();

        Assert.Throws<InvalidOperationException>(() => session.BeginConnect("127.0.0.1", other.Port));
        session.BeginConnect("127.0.0.1", mServer.Port);
        var peer = await mServer.AcceptAsync();
        mainThread.RunUntil(() => events.Count == 2);

        Assert.Equal(["connected", "connected"], events);
        Assert.True(session.IsConnected);
        peer.Send(PackageInfo.Pack(4, 4, [4]));
        mainThread.RunUntil(() => packets.Count == 1);
        Assert.Equal([4], packets[0].Body);
    }

    [Fact]
    public async Task InShortModeTheFirstPacketIsDeliveredAndTheRestOfTheReadIsDropped()
    {
        var peer = await ConnectAsync();
        session.IsShort = true;

        peer.Send([.. PackageInfo.Pack(1, 1, [1]), .. PackageInfo.Pack(2, 2, [2])]);
        mainThread.RunUntil(() => events.Contains("closed"));

        Assert.Equal(["connected", "packet", "closed"], events);
        Assert.Equal(1, Assert.Single(packets).ProtoId);
        Assert.Contains($"Warning: [ClientSession]收到新包 {mServer.EndPoint}, 但是这个连接已经手动关闭了，断开，不解析", log.Lines);
        Assert.True(session.IsManualClosing);
    }

    [Fact]
    public async Task AClosedLeftFromAnEarlierConnectionDoesNotReachTheNewOne()
    {
        var peer = await ConnectAsync();
        peer.Shutdown(SocketShutdown.Both);
        mainThread.WaitForPosted();

        session.BeginConnect("127.0.0.1", mServer.Port);
        await mServer.AcceptAsync();
        mainThread.RunUntil(() => events.Count == 2);

        Assert.Equal(["connected", "connected"], events);
        Assert.Equal(mServer.EndPoint, session.RemoteEndPoint);
        Assert.True(session.IsConnected);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ClosingOrDisposingWhileConnectingCancelsTheConnect(bool dispose)
    {
        using var busy = new LoopbackServer(backlog: 0);
        busy.FillBacklog();
        session.BeginConnect("127.0.0.1", busy.Port);
        var connection = session.Client.Current!;
        Assert.True(connection.IsConnecting);
        Assert.Throws<InvalidOperationException>(() => session.BeginConnect("127.0.0.1", busy.Port));

        if (dispose)
        {
            session.Dispose();
        }
        else
        {
            session.Close();
        }

        await connection.Completion;
        Assert.Contains(ClosingLine, log.Lines);
        Assert.True(session.IsManualClosing);
        Assert.False(session.IsConnected);
        Assert.Equal(0, mainThread.PendingCount);
        Assert.Empty(events);
        Assert.Equal(dispose ? null : busy.EndPoint, session.RemoteEndPoint);
    }

    private async Task<Socket> ConnectAsync()
    {
        session.BeginConnect("127.0.0.1", mServer.Port);
        var peer = await mServer.AcceptAsync();
        mainThread.RunUntil(() => events.Contains("connected"));
        return peer;
    }

    private void Record(string name, object? sender)
    {
        Assert.Same(session, sender);
        Assert.True(mainThread.IsRunningHere);
        events.Add(name);
    }
}
