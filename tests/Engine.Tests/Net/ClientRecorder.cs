using System.Threading.Channels;
using Engine.Fixtures.Net;
using Engine.Net;

namespace Engine.Tests.Net;

/// <summary>Queues every notification of a client, in the order raised, for the test to take one by one.</summary>
public sealed class ClientRecorder
{
    private readonly Channel<TcpConnectionEventArgs> events = Channel.CreateUnbounded<TcpConnectionEventArgs>();

    public ClientRecorder(AsyncTcpClient<LengthPrefixPacket> client)
    {
        client.Connected += Record;
        client.Closed += (_, args) => Record(_, new ClosedRecord(args.Connection));
        client.Error += Record;
        client.NewPackageReceived += Record;
    }

    public async Task<T> NextAsync<T>()
        where T : TcpConnectionEventArgs
    {
        using var bound = new CancellationTokenSource(LoopbackServer.WaitBound);
        var next = await events.Reader.ReadAsync(bound.Token);
        return Assert.IsType<T>(next);
    }

    public bool HasMore => events.Reader.TryPeek(out _);

    private void Record(object? sender, TcpConnectionEventArgs args) => events.Writer.TryWrite(args);

    /// <summary>Tells a closed notification apart from a connected one.</summary>
    public sealed class ClosedRecord(TcpConnection connection) : TcpConnectionEventArgs(connection);
}
