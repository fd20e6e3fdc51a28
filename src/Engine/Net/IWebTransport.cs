namespace Engine.Net;

/// <summary>
/// Fetches the whole body behind a URL for a <see cref="WebRequest"/>. A failed fetch throws an
/// <see cref="HttpFailureException"/> (or an <see cref="ArgumentException"/> for a URL it does not serve).
/// </summary>
public interface IWebTransport
{
    Task<byte[]> GetBytesAsync(string url, CancellationToken cancellationToken);
}
