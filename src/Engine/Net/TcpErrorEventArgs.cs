namespace Engine.Net;

/// <summary>A failure of a connection: connecting, receiving or resolving a packet.</summary>
public sealed class TcpErrorEventArgs(TcpConnection connection, Exception exception) : TcpConnectionEventArgs(connection)
{
    public Exception Exception { get; } = exception;
}
