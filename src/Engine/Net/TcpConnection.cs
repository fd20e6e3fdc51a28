using System.Net;
using System.Net.Sockets;

namespace Engine.Net;

/// <summary>
/// One connection of an <see cref="AsyncTcpClient{TPacket}"/>: connecting, then connected, then closed.
/// A connection is never reopened; the client makes a new one for each connect.
/// </summary>
public sealed class TcpConnection
{
    private readonly Lock gate = new();
    private readonly Lock sendGate = new();
    private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile ConnectionState state = ConnectionState.Connecting;
    private volatile bool closingRequested;
    private volatile Socket? socket;

    internal TcpConnection(IPEndPoint remoteEndPoint) => RemoteEndPoint = remoteEndPoint;

    private enum ConnectionState
    {
        Connecting,
        Connected,
        Closing,
        Closed,
    }

    public IPEndPoint RemoteEndPoint { get; }

    public bool IsConnecting => state == ConnectionState.Connecting;

    public bool IsConnected => state == ConnectionState.Connected;

    /// <summary>Completes once the connection is closed and its notifications have been raised.</summary>
    public Task Completion => completion.Task;

    internal bool IsClosingRequested => closingRequested;

    /// <summary>
    /// Aborts a pending connect or closes the connection. Returns at once, so it may be called from the
    /// connection's own notifications; the returned task is <see cref="Completion"/>.
    /// </summary>
    public Task CloseAsync()
    {
        Socket? socket;
        bool connecting;
        lock (gate)
        {
            closingRequested = true;
            connecting = state == ConnectionState.Connecting;
            if (connecting || state == ConnectionState.Connected)
            {
                state = ConnectionState.Closing;
            }

            socket = this.socket;
        }

        if (connecting)
        {
            socket?.Dispose();
        }
        else
        {
            ShutDown(socket);
        }

        return Completion;
    }

    internal void Send(byte[] data)
    {
        var socket = this.socket;
        if (!IsConnected || socket is null)
        {
            throw new InvalidOperationException("The connection is not open.");
        }

        lock (sendGate)
        {
            var sent = 0;
            while (sent < data.Length)
            {
                sent += socket.Send(data, sent, data.Length - sent, SocketFlags.None);
            }
        }
    }

    /// <summary>Keeps the socket being connected, so that a close can abort the connect; false once closing was asked.</summary>
    internal bool TryAttach(Socket socket)
    {
        lock (gate)
        {
            if (closingRequested)
            {
                return false;
            }

            this.socket = socket;
            return true;
        }
    }

    internal bool TryOpen()
    {
        lock (gate)
        {
            if (state != ConnectionState.Connecting)
            {
                return false;
            }

            state = ConnectionState.Connected;
            return true;
        }
    }

    internal void MarkClosed()
    {
        Socket? socket;
        lock (gate)
        {
            state = ConnectionState.Closed;
            socket = this.socket;
            this.socket = null;
        }

        socket?.Dispose();
    }

    internal void Complete() => completion.TrySetResult();

    /// <summary>Ends both directions, which wakes the connection's receive; the I/O thread then disposes the socket.</summary>
    private static void ShutDown(Socket? socket)
    {
        try
        {
            socket?.Shutdown(SocketShutdown.Both);
        }
        catch (Exception exception) when (exception is SocketException or ObjectDisposedException)
        {
        }
    }
}
