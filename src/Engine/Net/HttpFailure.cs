namespace Engine.Net;

/// <summary>The class of a failed HTTP request.</summary>
public enum HttpFailure
{
    /// <summary>The host name could not be resolved.</summary>
    NameResolution,

    /// <summary>No connection could be made (refused, unreachable, or the secure channel failed).</summary>
    Connect,

    /// <summary>
    /// The connection broke while the request was out or its answer was being received, or the body ended before its
    /// announced length. (The transport does not tell a broken write of the request from a broken read.)
    /// </summary>
    ReceiveFailure,

    /// <summary>The server closed the connection without answering the request.</summary>
    KeepAliveFailure,

    /// <summary>The answer or one read of its body took longer than allowed.</summary>
    Timeout,

    /// <summary>The server answered with a status of 400 or higher.</summary>
    ProtocolError,

    /// <summary>Anything else, a malformed answer included.</summary>
    Other,
}

public static class HttpFailureNames
{
    /// <summary>The printable name of a failure class, as log lines show it.</summary>
    public static string Name(this HttpFailure failure) => failure switch
    {
        HttpFailure.NameResolution => "NameResolutionFailure",
        HttpFailure.Connect => "ConnectFailure",
        HttpFailure.ReceiveFailure => "ReceiveFailure",
        HttpFailure.KeepAliveFailure => "KeepAliveFailure",
        HttpFailure.Timeout => "Timeout",
        HttpFailure.ProtocolError => "ProtocolError",
        _ => "UnknownError",
    };
}
