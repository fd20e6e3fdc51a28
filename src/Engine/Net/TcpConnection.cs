using System.Net;
using System.Net.Sockets;

namespace Engine.Net;

/// <summary>
/// One connection of an <see cref="AsyncTcpClient{TPacket}"/>: connecting, then connected, then closed.
/// A connection is never reopened; the client makes a new one for each connect.
/// </summary>
public sealed class TcpConnection
{
    private readonly Lock mGate = new();
    private readonly Lock mSendGate = new();
    private readonly TaskCompletionSource mCompletion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile ConnectionState mState = ConnectionState.Connecting;
    private volatile bool mClosingRequested;
    private volatile Socket? mSocket;

    internal TcpConnection(IPEndPoint remoteEndPoint) => RemoteEndPoint = remoteEndPoint;

    private enum ConnectionState
    {
        Connecting,
        Connected,
        Closing,
        Closed,
    }

    public IPEndPoint RemoteEndPoint { get; }

    public bool IsConnecting => mState == ConnectionState.Connecting;

    public bool IsConnected => mState == ConnectionState.Connected;

    /// <summary>Completes once the connection is closed and its notifications have been raised.</summary>
    public Task Completion => mCompletion.Task;

    internal bool IsClosingRequested => mClosingRequested;

    /// <summary>
    /// Aborts a pending connect or closes the connection. Returns at once, so it may be called from the
    /// connection's own notifications; the returned task is <see cref="Completion"/>.
    /// </summary>
    public Task CloseAsync()
    {
        Socket? socket;
        bool connecting;
        lock (mGate)
        {
            mClosingRequested = true;
            connecting = mState == ConnectionState.Connecting;
            if (connecting || mState == ConnectionState.Connected)
            {
                mState = ConnectionState.Closing;
            }

            socket = mSocket;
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
        var socket = mSocket;
        if (!IsConnected || socket is null)
        {
            throw new InvalidOperationException("The connection is not open.");
        }

        lock (mSendGate)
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
        lock (mGate)
        {
            if (mClosingRequested)
            {
                return false;
            }

            mSocket = socket;
            return true;
        }
    }

    internal bool TryOpen()
    {
        lock (mGate)
        {
            if (mState != ConnectionState.Connecting)
            {
                return false;
            }

            mState = ConnectionState.Connected;
            return true;
        }
    }

    internal void MarkClosed()
    {
        Socket? socket;
        lock (mGate)
        {
            mState = ConnectionState.Closed;
            socket = mSocket;
            mSocket = null;
        }

        socket?.Dispose();
    }

    internal void Complete() => mCompletion.TrySetResult();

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
