using System.Net.Sockets;
using Engine.Fixtures;
using Engine.Fixtures.Net;
using Nolvi.Net;
using Zelvo.Tests.core;

namespace Zelvo.Tests.Net;

public sealed class ClientSessionDispatchTests : EngineScope
{
    private readonly Coroutine mCoroutine = new();
    private readonly MainThreadFiber fiber = new();
    private readonly LoopbackServer mServer = new();
    private readonly List<string> events = [];

    public override void Dispose()
    {
        mServer.Dispose();
        base.Dispose();
    }

    [Fact]
    public void EventsReachScriptsThroughTheMainThreadDispatcherFrameByFrame()
    {
        mCoroutine.Boot();
        fiber.Boot();
        using var session = new ClientSession();
        session.Connected += (_, _) => Record("connected");
        session.NewPackageReceived += packet => Record("packet " + packet.ProtoId);
        session.Closed += (_, _) => Record("closed");

        session.BeginConnect("127.0.0.1", mServer.Port);
        using var peer = mServer.Accept();
        StepUntil(() => events.Count == 1);
        peer.Send([.. PackageInfo.Pack(1, 0, [1]), .. PackageInfo.Pack(2, 0, [])]);
        StepUntil(() => events.Count == 3);
        peer.Shutdown(SocketShutdown.Both);
        StepUntil(() => events.Count == 4);

        Assert.Equal(["connected", "packet 1", "packet 2", "closed"], events);
        Assert.Null(session.RemoteEndPoint);
    }

    private void Record(string name)
    {
        Assert.True(fiber.IsInMainThread);
        events.Add(name);
    }

    private void StepUntil(Func<bool> done) => Completion.StepUntil(done, () => Host.Step(), "The session's next event");
}
