using System.Net;
using Engine.Net;
using Engine.Scripting;
using Zelvo;

namespace Nolvi.Net;

/// <summary>
/// The game's connection to one game server. Everything the TCP client reports on its own threads is
/// posted to the main thread, so scripts only see the session's events there. Notifications of an
/// earlier connection, and any after disposal, never reach the events.
/// </summary>
[ScriptFacing]
public class ClientSession : IDisposable
{
    private readonly NolviFilter mFilter;
    private readonly AsyncTcpClient<PackageInfo> mClient;
    private readonly Action<Action> postToMainThread;
    private volatile string? lastError;
    private volatile bool mIsDisposed;
    private volatile bool isManualClosing;
    private volatile bool isShort;
    private volatile IPEndPoint? remoteEndPoint;

    public ClientSession()
        : this(MainThreadFiber.Execute)
    {
    }

    internal ClientSession(Action<Action> postToMainThread)
    {
        this.postToMainThread = postToMainThread;
        mFilter = new NolviFilter();
        mClient = new AsyncTcpClient<PackageInfo> { NoDelay = true };
        mClient.Initialize(mFilter);
        mClient.Error += OnClientError;
        mClient.Connected += OnClientConnected;
        mClient.Closed += OnClientClosed;
        mClient.NewPackageReceived += OnClientPackageReceived;
    }

    ~ClientSession() => OnDispose();

    public event EventHandler? Closed;

    public event EventHandler? Connected;

    /// <summary>Raised with the client's <see cref="TcpErrorEventArgs"/>, which carry the failure.</summary>
    public event EventHandler? Error;

    public event Action<PackageInfo>? NewPackageReceived;

    public string? LastError => lastError;

    public bool IsDisposed => mIsDisposed;

    public bool IsManualClosing => isManualClosing;

    /// <summary>Short-connection mode: the session closes itself after each received packet.</summary>
    public bool IsShort
    {
        get => isShort;
        set => isShort = value;
    }

    public IPEndPoint? RemoteEndPoint => remoteEndPoint;

    public bool IsConnected => !mIsDisposed && !isManualClosing && mClient.IsConnected;

    /// <summary>How many bytes may wait to be sent before the connection is closed with an error; applies to later connects.</summary>
    public long SendQueueLimit
    {
        get => mClient.SendQueueLimit;
        set => mClient.SendQueueLimit = value;
    }

    internal AsyncTcpClient<PackageInfo> Client => mClient;

    /// <summary>Starts connecting to a literal IP address (no host-name lookup) and returns at once.</summary>
    /// <exception cref="ObjectDisposedException">The session is disposed.</exception>
    /// <exception cref="FormatException"><paramref name="ip"/> is not an IP address.</exception>
    /// <exception cref="InvalidOperationException">A connect is pending, or the session is connected to another end point.</exception>
    public void BeginConnect(string ip, int port)
    {
#pragma warning disable CA1513 // the exception names the class without its namespace, as callers expect
        if (mIsDisposed)
        {
            throw new ObjectDisposedException(nameof(ClientSession));
        }
#pragma warning restore CA1513

        var endPoint = new IPEndPoint(IPAddress.Parse(ip), port);
        if (mClient.IsConnecting || (IsConnected && !endPoint.Equals(remoteEndPoint)))
        {
            throw new InvalidOperationException();
        }

        isManualClosing = false;
        remoteEndPoint = endPoint;
        mClient.Connect(endPoint);
    }

    /// <summary>Closes the connection, or cancels the pending connect, at the scripts' request.</summary>
    public void Close() => Close(mClient.Current);

    /// <summary>
    /// Queues one ready packet for the connection's writer and returns at once; false when the session is disposed
    /// or not connected. A send that fails later, or too many bytes waiting, closes the connection with <see cref="Error"/>.
    /// </summary>
    public bool Send(byte[] data)
    {
        if (mIsDisposed)
        {
            return false;
        }

        try
        {
            mClient.Send(data);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        Log.Debug("[ClientSession] 释放会话", []);
        OnDispose();
        GC.SuppressFinalize(this);
    }

    protected void OnDispose()
    {
        if (mIsDisposed)
        {
            return;
        }

        Close();
        mIsDisposed = true;
        mClient.Dispose();
        // A disposed session posts no closed notification, so the end point is cleared here.
        remoteEndPoint = null;
    }

    private void Close(TcpConnection? connection)
    {
        if (connection is null || !(connection.IsConnected || connection.IsConnecting))
        {
            Log.Debug("[CilentSession] 主动关闭连接，但是连接已经被关闭", []);
            return;
        }

        isManualClosing = true;
        Log.Debug("[CilentSession] 主动关闭连接", []);
        _ = connection.CloseAsync();
        lastError = null;
    }

    private void OnClientError(object? sender, TcpErrorEventArgs args) =>
        PostForCurrent(args.Connection, () =>
        {
            lastError = args.Exception.Message;
            Error?.Invoke(this, args);
        });

    private void OnClientConnected(object? sender, TcpConnectionEventArgs args) =>
        PostForCurrent(args.Connection, () => Connected?.Invoke(this, args));

    private void OnClientClosed(object? sender, TcpConnectionEventArgs args) =>
        PostForCurrent(args.Connection, () =>
        {
            Closed?.Invoke(this, args);
            if (mClient.Current == args.Connection)
            {
                remoteEndPoint = null;
            }
        });

    private void OnClientPackageReceived(object? sender, PacketEventArgs<PackageInfo> args)
    {
        var connection = args.Connection;
        if (mClient.Current != connection)
        {
            return;
        }

        if (isManualClosing)
        {
            Log.Warning("[ClientSession]收到新包 {0}, 但是这个连接已经手动关闭了，断开，不解析", [remoteEndPoint]);
            _ = connection.CloseAsync();
            return;
        }

        PostForCurrent(connection, () => NewPackageReceived?.Invoke(args.Packet));
        if (isShort)
        {
            Close(connection);
        }
    }

    /// <summary>Posts <paramref name="raise"/> unless the session is disposed or another connection has started by the time it runs.</summary>
    private void PostForCurrent(TcpConnection connection, Action raise)
    {
        if (mIsDisposed)
        {
            return;
        }

        postToMainThread(() =>
        {
            if (!mIsDisposed && mClient.Current == connection)
            {
                raise();
            }
        });
    }
}
