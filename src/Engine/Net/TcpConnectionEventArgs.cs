namespace Engine.Net;

/// <summary>Names the connection that a TCP client notification belongs to.</summary>
public class TcpConnectionEventArgs(TcpConnection connection) : EventArgs
{
    public TcpConnection Connection { get; } = connection;
}
