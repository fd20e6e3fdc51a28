namespace Engine.Net;

/// <summary>A failed HTTP request: its failure class and, for <see cref="HttpFailure.ProtocolError"/>, the answer's status code.</summary>
public sealed class HttpFailureException : Exception
{
    public HttpFailureException(HttpFailure failure, string message, int? statusCode = null, Exception? inner = null)
        : base(message, inner)
    {
        Failure = failure;
        StatusCode = statusCode;
    }

    public HttpFailure Failure { get; }

    /// <summary>The answer's status code when the server answered with 400 or higher; otherwise none.</summary>
    public int? StatusCode { get; }

    public string StatusName => Failure.Name();
}
