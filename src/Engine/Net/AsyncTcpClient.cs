using System.Net;
using System.Net.Sockets;

namespace Engine.Net;

/// <summary>
/// An asynchronous TCP client that cuts what it receives into packets with a fixed-header receive filter.
/// It holds one connection at a time. Every notification is raised on the client's own I/O threads and
/// names the connection it belongs to; packets of one read are raised one by one, in arrival order,
/// after the whole read went through the filter.
/// </summary>
public sealed class AsyncTcpClient<TPacket> : IDisposable
    where TPacket : IPacket
{
    private const int ReceiveBufferSize = 64 * 1024;

    private readonly Lock mGate = new();
    private FixedHeaderReceiveFilter<TPacket>? mFilter;
    private volatile TcpConnection? mCurrent;
    private bool mDisposed;

    public event EventHandler<TcpConnectionEventArgs>? Connected;

    public event EventHandler<TcpConnectionEventArgs>? Closed;

    public event EventHandler<TcpErrorEventArgs>? Error;

    public event EventHandler<PacketEventArgs<TPacket>>? NewPackageReceived;

    /// <summary>Sends small packets at once instead of coalescing them; applies to later connects.</summary>
    public bool NoDelay { get; set; }

    /// <summary>The connection of the latest connect; it stays current after it closed, until the next connect.</summary>
    public TcpConnection? Current => mCurrent;

    public bool IsConnected => mCurrent?.IsConnected ?? false;

    public bool IsConnecting => mCurrent?.IsConnecting ?? false;

    public void Initialize(FixedHeaderReceiveFilter<TPacket> filter) => mFilter = filter ?? throw new ArgumentNullException(nameof(filter));

    /// <summary>
    /// Starts connecting on the thread pool and returns the new connection at once. A connection that is
    /// still open is closed first, and the filter is reset only after its receiving has ended. Success is
    /// reported by <see cref="Connected"/>, failure by <see cref="Error"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">A connect is pending, or no filter was given.</exception>
    public TcpConnection Connect(IPEndPoint remoteEndPoint)
    {
        ArgumentNullException.ThrowIfNull(remoteEndPoint);
        lock (mGate)
        {
            ObjectDisposedException.ThrowIf(mDisposed, this);
            var filter = mFilter ?? throw new InvalidOperationException("The client has no receive filter.");
            if (IsConnecting)
            {
                throw new InvalidOperationException("A connect is already pending.");
            }

            var previous = mCurrent;
            var connection = new TcpConnection(remoteEndPoint);
            mCurrent = connection;
            _ = Task.Run(() => RunAsync(connection, previous, filter));
            return connection;
        }
    }

    /// <exception cref="InvalidOperationException">The client is not connected.</exception>
    /// <exception cref="SocketException">The socket refused the bytes.</exception>
    public void Send(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        (mCurrent ?? throw new InvalidOperationException("The client is not connected.")).Send(data);
    }

    /// <summary>Closes the current connection without waiting for it.</summary>
    public Task CloseAsync() => mCurrent?.CloseAsync() ?? Task.CompletedTask;

    public void Dispose()
    {
        lock (mGate)
        {
            mDisposed = true;
        }

        _ = CloseAsync();
    }

    private async Task RunAsync(TcpConnection connection, TcpConnection? previous, FixedHeaderReceiveFilter<TPacket> filter)
    {
        try
        {
            if (previous is not null)
            {
                await previous.CloseAsync().ConfigureAwait(false);
            }

            filter.Reset();
            var socket = await OpenAsync(connection).ConfigureAwait(false);
            if (socket is not null)
            {
                await ServeAsync(connection, socket, filter).ConfigureAwait(false);
            }
        }
        finally
        {
            connection.Complete();
        }
    }

    private async Task<Socket?> OpenAsync(TcpConnection connection)
    {
        var socket = new Socket(connection.RemoteEndPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = NoDelay };
        Exception? failure = null;
        try
        {
            await socket.ConnectAsync(connection.RemoteEndPoint, connection.ClosingToken).ConfigureAwait(false);
            if (connection.TryOpen(socket))
            {
                return socket;
            }
        }
        catch (Exception exception)
        {
            failure = IsCancellation(exception, connection) ? null : exception;
        }

        socket.Dispose();
        connection.MarkClosed();
        if (failure is not null)
        {
            Error?.Invoke(this, new TcpErrorEventArgs(connection, failure));
        }

        return null;
    }

    private async Task ServeAsync(TcpConnection connection, Socket socket, FixedHeaderReceiveFilter<TPacket> filter)
    {
        try
        {
            Connected?.Invoke(this, new TcpConnectionEventArgs(connection));
            await ReceiveAsync(connection, socket, filter).ConfigureAwait(false);
        }
        catch (Exception exception)
        {
            if (!IsCancellation(exception, connection))
            {
                Error?.Invoke(this, new TcpErrorEventArgs(connection, exception));
            }
        }
        finally
        {
            connection.MarkClosed();
            Closed?.Invoke(this, new TcpConnectionEventArgs(connection));
        }
    }

    private async Task ReceiveAsync(TcpConnection connection, Socket socket, FixedHeaderReceiveFilter<TPacket> filter)
    {
        var buffer = new byte[ReceiveBufferSize];
        var packets = new List<TPacket>();
        var closing = connection.ClosingToken;
        while (!closing.IsCancellationRequested)
        {
            var received = await socket.ReceiveAsync(buffer.AsMemory(), SocketFlags.None, closing).ConfigureAwait(false);
            if (received == 0 || !filter.Process(new ArraySegment<byte>(buffer, 0, received), packets))
            {
                return;
            }

            foreach (var packet in packets)
            {
                NewPackageReceived?.Invoke(this, new PacketEventArgs<TPacket>(connection, packet));
            }

            packets.Clear();
        }
    }

    private static bool IsCancellation(Exception exception, TcpConnection connection) =>
        connection.ClosingToken.IsCancellationRequested
        && exception is OperationCanceledException or SocketException or ObjectDisposedException;
}
