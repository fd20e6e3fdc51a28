using System.Net;
using System.Net.Sockets;

namespace Engine.Net;

/// <summary>
/// An asynchronous TCP client that cuts what it receives into packets with a fixed-header receive filter.
/// It holds one connection at a time; each connection connects and receives on its own I/O thread, where
/// every notification of that connection is raised, naming the connection. Packets of one read are raised
/// one by one, in arrival order, after the whole read went through the filter.
/// </summary>
public sealed class AsyncTcpClient<TPacket> : IDisposable
    where TPacket : IPacket
{
    /// <summary>The bytes that may wait to be sent unless <see cref="SendQueueLimit"/> says otherwise: 4 MiB.</summary>
    public const long DefaultSendQueueLimit = 4 * 1024 * 1024;

    private const int ReceiveBufferSize = 64 * 1024;

    private readonly Lock gate = new();
    private FixedHeaderReceiveFilter<TPacket>? filter;
    private volatile TcpConnection? current;
    private bool disposed;

    public event EventHandler<TcpConnectionEventArgs>? Connected;

    public event EventHandler<TcpConnectionEventArgs>? Closed;

    public event EventHandler<TcpErrorEventArgs>? Error;

    public event EventHandler<PacketEventArgs<TPacket>>? NewPackageReceived;

    /// <summary>Sends small packets at once instead of coalescing them; applies to later connects.</summary>
    public bool NoDelay { get; set; }

    /// <summary>
    /// How many bytes may wait to be sent; a send beyond it fails the connection with <see cref="Error"/> and
    /// <see cref="Closed"/>. Applies to later connects.
    /// </summary>
    public long SendQueueLimit { get; set; } = DefaultSendQueueLimit;

    /// <summary>The connection of the latest connect; it stays current after it closed, until the next connect.</summary>
    public TcpConnection? Current => current;

    public bool IsConnected => current?.IsConnected ?? false;

    public bool IsConnecting => current?.IsConnecting ?? false;

    public void Initialize(FixedHeaderReceiveFilter<TPacket> filter) => this.filter = filter ?? throw new ArgumentNullException(nameof(filter));

    /// <summary>
    /// Starts connecting on the new connection's I/O thread and returns the connection at once. A connection
    /// that is still open is closed first, and the filter is reset only after its receiving has ended.
    /// Success is reported by <see cref="Connected"/>, failure by <see cref="Error"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">A connect is pending, or no filter was given.</exception>
    public TcpConnection Connect(IPEndPoint remoteEndPoint)
    {
        ArgumentNullException.ThrowIfNull(remoteEndPoint);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var filter = this.filter ?? throw new InvalidOperationException("The client has no receive filter.");
            if (IsConnecting)
            {
                throw new InvalidOperationException("A connect is already pending.");
            }

            var previous = current;
            var connection = new TcpConnection(remoteEndPoint, SendQueueLimit);
            current = connection;
            new Thread(() => Run(connection, previous, filter)) { IsBackground = true, Name = "TCP client I/O" }.Start();
            return connection;
        }
    }

    /// <summary>Queues the bytes for the connection's writer and returns at once; a failed send is reported by <see cref="Error"/>.</summary>
    /// <exception cref="InvalidOperationException">The client is not connected.</exception>
    public void Send(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        (current ?? throw new InvalidOperationException("The client is not connected.")).Send(data);
    }

    /// <summary>Closes the current connection without waiting for it.</summary>
    public Task CloseAsync() => current?.CloseAsync() ?? Task.CompletedTask;

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
        }

        _ = CloseAsync();
    }

    private void Run(TcpConnection connection, TcpConnection? previous, FixedHeaderReceiveFilter<TPacket> filter)
    {
        try
        {
            previous?.CloseAsync().Wait();
            filter.Reset();
            var socket = Open(connection);
            if (socket is not null)
            {
                Serve(connection, socket, filter);
            }
        }
        finally
        {
            connection.Complete();
        }
    }

    private Socket? Open(TcpConnection connection)
    {
        var socket = new Socket(connection.RemoteEndPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = NoDelay };
        Exception? failure = null;
        try
        {
            if (connection.TryAttach(socket))
            {
                socket.Connect(connection.RemoteEndPoint);
                if (connection.TryOpen())
                {
                    return socket;
                }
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

    private void Serve(TcpConnection connection, Socket socket, FixedHeaderReceiveFilter<TPacket> filter)
    {
        try
        {
            Connected?.Invoke(this, new TcpConnectionEventArgs(connection));
            Receive(connection, socket, filter);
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
            if (connection.SendFailure is { } failure)
            {
                Error?.Invoke(this, new TcpErrorEventArgs(connection, failure));
            }

            Closed?.Invoke(this, new TcpConnectionEventArgs(connection));
        }
    }

    private void Receive(TcpConnection connection, Socket socket, FixedHeaderReceiveFilter<TPacket> filter)
    {
        var buffer = new byte[ReceiveBufferSize];
        var packets = new List<TPacket>();
        while (!connection.IsClosingRequested)
        {
            var received = socket.Receive(buffer, 0, buffer.Length, SocketFlags.None);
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
        connection.IsClosingRequested && exception is SocketException or ObjectDisposedException;
}
