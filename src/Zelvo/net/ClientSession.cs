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
    private readonly Action<Action> mPostToMainThread;
    private volatile string? mLastError;
    private volatile bool mIsDisposed;
    private volatile bool mIsManualClosing;
    private volatile bool mIsShort;
    private volatile IPEndPoint? mRemoteEndPoint;

    public ClientSession()
        : this(MainThreadFiber.Execute)
    {
    }

    internal ClientSession(Action<Action> postToMainThread)
    {
        mPostToMainThread = postToMainThread;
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

    public string? LastError => mLastError;

    public bool IsDisposed => mIsDisposed;

    public bool IsManualClosing => mIsManualClosing;

    /// <summary>Short-connection mode: the session closes itself after each received packet.</summary>
    public bool IsShort
    {
        get => mIsShort;
        set => mIsShort = value;
    }

    public IPEndPoint? RemoteEndPoint => mRemoteEndPoint;

    public bool IsConnected => !mIsDisposed && !mIsManualClosing && mClient.IsConnected;

    internal AsyncTcpClient<PackageInfo> Client => mClient;

    /// <summary>Starts connecting to a literal IP address (no host-name lookup) and returns at once.</summary>
    /// <exception cref="ObjectDisposedException">The session is disposed.</exception>
    /// <exception cref="FormatException"><paramref name="ip"/> is not an IP address.</exception>
    /// <exception cref="InvalidOperationException">A connect is pending, or the session is connected to another end point.</exception>
    public void BeginConnect(string ip, int port)
    {
        if (mIsDisposed)
        {
            throw new ObjectDisposedException(nameof(ClientSession));
        }

        var endPoint = new IPEndPoint(IPAddress.Parse(ip), port);
        if (mClient.IsConnecting || (IsConnected && !endPoint.Equals(mRemoteEndPoint)))
        {
            throw new InvalidOperationException();
        }

        mIsManualClosing = false;
        mRemoteEndPoint = endPoint;
        mClient.Connect(endPoint);
    }

    /// <summary>Closes the connection, or cancels the pending connect, at the scripts' request.</summary>
    public void Close() => Close(mClient.Current);

    /// <summary>Sends one ready packet; false when the session is disposed or the client refused it.</summary>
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
        mRemoteEndPoint = null;
    }

    private void Close(TcpConnection? connection)
    {
        if (connection is null || !(connection.IsConnected || connection.IsConnecting))
        {
            Log.Debug("[CilentSession] 主动关闭连接，但是连接已经被关闭", []);
            return;
        }

        mIsManualClosing = true;
        Log.Debug("[CilentSession] 主动关闭连接", []);
        _ = connection.CloseAsync();
        mLastError = null;
    }

    private void OnClientError(object? sender, TcpErrorEventArgs args) =>
        PostForCurrent(args.Connection, () =>
        {
            mLastError = args.Exception.Message;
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
                mRemoteEndPoint = null;
            }
        });

    private void OnClientPackageReceived(object? sender, PacketEventArgs<PackageInfo> args)
    {
        var connection = args.Connection;
        if (mClient.Current != connection)
        {
            return;
        }

        if (mIsManualClosing)
        {
            Log.Warning("[ClientSession]收到新包 {0}, 但是这个连接已经手动关闭了，断开，不解析", [mRemoteEndPoint]);
            _ = connection.CloseAsync();
            return;
        }

        PostForCurrent(connection, () => NewPackageReceived?.Invoke(args.Packet));
        if (mIsShort)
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

        mPostToMainThread(() =>
        {
            if (!mIsDisposed && mClient.Current == connection)
            {
                raise();
            }
        });
    }
}
