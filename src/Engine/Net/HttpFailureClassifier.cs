/*
 * Turns the transport error of a failed send into the failure class that EngineHttpClient throws,
 * going by the error code first and by the inner exceptions when that code is Unknown.
 */
using System.Net.Sockets;

namespace Engine.Net;

/// <summary>Maps the transport's request failures onto the failure classes.</summary>
internal static class HttpFailureClassifier
{
    public static HttpFailure Classify(HttpRequestException error) => error.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => HttpFailure.NameResolution,
        HttpRequestError.ConnectionError or HttpRequestError.SecureConnectionError or HttpRequestError.ProxyTunnelError => HttpFailure.Connect,
        HttpRequestError.ResponseEnded => HttpFailure.KeepAliveFailure,
        HttpRequestError.Unknown when HasSocketError(error) => HttpFailure.ReceiveFailure,
        _ => HttpFailure.Other,
    };

    private static bool HasSocketError(Exception error)
    {
        // Walks the whole chain, since the SocketException may sit below another exception such as
        // an IOException; without one, an Unknown error becomes Other.
        for (var inner = error.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (inner is SocketException)
            {
                return true;
            }
        }

        return false;
    }
}
