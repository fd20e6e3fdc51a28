using System.Net;
using System.Net.Sockets;

namespace Engine.Fixtures.Net;

/// <summary>A TCP listener on 127.0.0.1 with a free port, for tests that need a real peer.</summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>Bounds every wait so that a broken test fails instead of hanging: the tests' one bound.</summary>
    public static TimeSpan WaitBound => Completion.Bound;

    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly List<Socket> accepted = [];

    /// <param name="backlog">0 lets one connection wait in the queue; later connects then stay pending.</param>
    public LoopbackServer(int backlog = 16)
    {
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(backlog);
        EndPoint = (IPEndPoint)listener.LocalEndPoint!;
    }

    public IPEndPoint EndPoint { get; }

    public int Port => EndPoint.Port;

    /// <summary>An end point on 127.0.0.1 where nothing listens.</summary>
    public static IPEndPoint UnusedEndPoint()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return (IPEndPoint)probe.LocalEndPoint!;
    }

    public async Task<Socket> AcceptAsync()
    {
        using var bound = new CancellationTokenSource(WaitBound);
        var peer = await listener.AcceptAsync(bound.Token).ConfigureAwait(false);
        lock (accepted)
        {
            accepted.Add(peer);
        }

        return peer;
    }

    /// <summary>Waits for the next connection on the calling thread.</summary>
    public Socket Accept() => AcceptAsync().GetAwaiter().GetResult();

    /// <summary>Fills the accept queue of a server made with backlog 0, so that the next connect stays pending.</summary>
    public Socket FillBacklog()
    {
        var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        filler.Connect(EndPoint);
        lock (accepted)
        {
            accepted.Add(filler);
        }

        return filler;
    }

    /// <summary>Reads exactly <paramref name="count"/> bytes from a peer.</summary>
    public static async Task<byte[]> ReceiveExactlyAsync(Socket peer, int count)
    {
        using var bound = new CancellationTokenSource(WaitBound);
        var bytes = new byte[count];
        var read = 0;
        while (read < count)
        {
            var received = await peer.ReceiveAsync(bytes.AsMemory(read), SocketFlags.None, bound.Token).ConfigureAwait(false);
            if (received == 0)
            {
                throw new EndOfStreamException($"The peer closed after {read} of {count} bytes.");
            }

            read += received;
        }

        return bytes;
    }

    /// <summary>True once the peer has closed its side (a read returns no bytes or is reset).</summary>
    public static async Task<bool> SeesCloseAsync(Socket peer)
    {
        using var bound = new CancellationTokenSource(WaitBound);
        try
        {
            return await peer.ReceiveAsync(new byte[1].AsMemory(), SocketFlags.None, bound.Token).ConfigureAwait(false) == 0;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        listener.Dispose();
        lock (accepted)
        {
            foreach (var peer in accepted)
            {
                peer.Dispose();
            }
        }
    }
}
