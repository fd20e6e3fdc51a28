/*
 * Accepts loopback connections on a background thread and gives each one its own background thread
 * that sends back what it receives. The constructor returns with the socket already listening, so
 * a client may connect to EndPoint at once. The accept thread and Dispose share the peers list
 * under a lock. Disposing the sockets is what ends the threads: their blocked calls throw, and the
 * loops swallow that.
 */
using System.Net;
using System.Net.Sockets;

namespace Zelvo.Bench.Net;

/// <summary>Echoes every byte of each accepted connection back to it, on 127.0.0.1.</summary>
internal sealed class EchoServer : IDisposable
{
    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly List<Socket> peers = [];

    public EchoServer()
    {
        // Port 0 lets the system pick a free port, so EndPoint must be read after Bind.
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(4);
        EndPoint = (IPEndPoint)listener.LocalEndPoint!;
        new Thread(AcceptLoop) { IsBackground = true, Name = "echo accept" }.Start();
    }

    public IPEndPoint EndPoint { get; }

    public void Dispose()
    {
        listener.Dispose();
        lock (peers)
        {
            peers.ForEach(peer => peer.Dispose());
        }
    }

    private void AcceptLoop()
    {
        try
        {
            while (true)
            {
                var peer = listener.Accept();
                peer.NoDelay = true;
                lock (peers)
                {
                    peers.Add(peer);
                }

                new Thread(() => Echo(peer)) { IsBackground = true, Name = "echo" }.Start();
            }
        }
        catch (Exception exception) when (exception is SocketException or ObjectDisposedException)
        {
        }
    }

    private static void Echo(Socket peer)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            int received;
            // Receive returns 0 once the client has closed its sending side.
            while ((received = peer.Receive(buffer)) > 0)
            {
                peer.Send(buffer, 0, received, SocketFlags.None);
            }
        }
        catch (Exception exception) when (exception is SocketException or ObjectDisposedException)
        {
        }
    }
}
