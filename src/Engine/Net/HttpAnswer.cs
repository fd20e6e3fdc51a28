namespace Engine.Net;

/// <summary>An answer below status 400 with its body still to be read. Disposing it closes the body and the answer.</summary>
public sealed class HttpAnswer : IDisposable
{
    private readonly IDisposable? owner;

    internal HttpAnswer(int statusCode, long? contentLength, Stream body, IDisposable? owner)
    {
        StatusCode = statusCode;
        ContentLength = contentLength;
        Body = body;
        this.owner = owner;
    }

    public int StatusCode { get; }

    /// <summary>The body length the server announced, if it announced one.</summary>
    public long? ContentLength { get; }

    /// <summary>
    /// The body. Its reads fail with <see cref="HttpFailureException"/>: <see cref="HttpFailure.Timeout"/> when one read
    /// takes longer than allowed, <see cref="HttpFailure.ReceiveFailure"/> when the connection breaks or the body ends
    /// before its announced length.
    /// </summary>
    public Stream Body { get; }

    public void Dispose()
    {
        Body.Dispose();
        owner?.Dispose();
    }
}
