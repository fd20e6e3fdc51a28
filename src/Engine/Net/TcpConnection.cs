using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;

namespace Engine.Net;

/// <summary>
/// One connection of an <see cref="AsyncTcpClient{TPacket}"/>: connecting, then connected, then closed.
/// A connection is never reopened; the client makes a new one for each connect. Sent packets wait in a queue
/// that the connection's own writer sends in order, so a sender never waits for the peer.
/// </summary>
public sealed class TcpConnection
{
    private readonly Lock gate = new();
    private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Channel<byte[]> outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly long sendQueueLimit;
    private volatile ConnectionState state = ConnectionState.Connecting;
    private volatile bool closingRequested;
    private volatile Socket? socket;
    private volatile Exception? sendFailure;
    private long queuedBytes;

    internal TcpConnection(IPEndPoint remoteEndPoint, long sendQueueLimit)
    {
        RemoteEndPoint = remoteEndPoint;
        this.sendQueueLimit = sendQueueLimit;
    }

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

    /// <summary>Why sending failed and ended the connection, or null.</summary>
    internal Exception? SendFailure => sendFailure;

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

    /// <summary>
    /// Queues a copy of <paramref name="data"/> for the writer and returns at once. When more than the limit would
    /// be waiting, the connection fails and closes instead, as for any failed send.
    /// </summary>
    internal void Send(byte[] data)
    {
        if (!IsConnected || socket is null)
        {
            throw new InvalidOperationException("The connection is not open.");
        }

        if (Interlocked.Add(ref queuedBytes, data.Length) > sendQueueLimit)
        {
            Fail(new IOException($"More than {sendQueueLimit} bytes are waiting to be sent: the peer does not read."));
            return;
        }

        outgoing.Writer.TryWrite([.. data]);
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

    /// <summary>Marks the connection open and starts its writer; false once closing was asked.</summary>
    internal bool TryOpen()
    {
        Socket socket;
        lock (gate)
        {
            if (state != ConnectionState.Connecting || this.socket is null)
            {
                return false;
            }

            state = ConnectionState.Connected;
            socket = this.socket;
        }

        _ = Task.Run(() => WriteAsync(socket));
        return true;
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

        outgoing.Writer.TryComplete();
        socket?.Dispose();
    }

    private async Task WriteAsync(Socket socket)
    {
        try
        {
            await foreach (var data in outgoing.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                for (var sent = 0; sent < data.Length;)
                {
                    sent += await socket.SendAsync(data.AsMemory(sent), SocketFlags.None).ConfigureAwait(false);
                }

                Interlocked.Add(ref queuedBytes, -data.Length);
            }
        }
        catch (Exception exception) when (exception is SocketException or ObjectDisposedException)
        {
            if (!closingRequested && state != ConnectionState.Closed)
            {
                Fail(exception);
            }
        }
    }

    /// <summary>Keeps the first send failure and closes; the I/O thread then reports it and the close.</summary>
    private void Fail(Exception failure)
    {
        Interlocked.CompareExchange(ref sendFailure, failure, null);
        _ = CloseAsync();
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
